/*
 * Lays out the garage's selection screen and fills the widget fields of the GarageOperations it is
 * given. Build calls BuildStats, BuildVehicleRow and BuildPlayButton in turn, and each stores its
 * widgets in that object so the garage can update them later. Names come from
 * PoliceVehicleCatalog, with entry 0 as the starting vehicle. The play and back handlers are also
 * handed out to the caller.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow.Garage;
using Bluelight.Game.Interface;
using Bluelight.Game.World.Models;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The vehicle selection screen over the garage showroom: the vehicle's name with its acceleration and
/// top-speed bars, the row of numbered vehicle buttons (<c>GarageVehicleSelect_1</c> … <c>_6</c>), the
/// play button that names the chosen vehicle, and a way back. Fills the garage operations' widget fields.
/// </summary>
public static class GarageScreenBuilder
{
    private const float ButtonWidth = 146f;

    /// <summary>
    /// Size of the vehicle name inside the caption's rich text; the number above it uses the
    /// label's own size of 30.
    /// </summary>
    private const int NameSize = 13;
    private const float ButtonHeight = 86f;
    private const float ButtonGap = 9f;

    /// <summary>
    /// The garage's CLR_ colours are read while the buttons are built, so they must have their
    /// values before this is called.
    /// </summary>
    public static GameObject Build(GameObject root, GarageOperations garage, out ButtonHandler play, out ButtonHandler back)
    {
        GameObject screen = UiKit.Screen(root, "VehicleSelectScreen");
        // The title sits beside BACK: the middle of the view belongs to the showroom's own sign.
        var topLeft = new Vector2(0f, 1f);
        back = UiKit.Button(screen, GoMainMenu, "BACK", topLeft, new Vector2(40f, -40f), new Vector2(180f, 56f), ButtonStyle.Danger);
        UiKit.LightBar(screen, "LightBar", topLeft, new Vector2(244f, -38f), new Vector2(120f, 8f));
        UiKit.Label(screen, "Title", "GARAGE", 40f, topLeft, new Vector2(240f, -50f), new Vector2(240f, 50f), TextAnchor.MiddleLeft, bold: true);

        BuildStats(screen, garage);
        BuildVehicleRow(screen, garage);
        play = BuildPlayButton(screen, garage);

        // The vertical position follows from the button row: 40 + 86 + 14 = 140, which puts the
        // hint 14 units above the buttons. Changing ButtonHeight moves it along.
        UiKit.Label(screen, "TurnHint", "LEFT / RIGHT  change vehicle      Hold the mouse to one side of where you pressed to turn it", 17f,
            new Vector2(0f, 0f), new Vector2(40f, 40f + ButtonHeight + 14f), new Vector2(860f, 26f), TextAnchor.MiddleLeft,
            color: UiKit.TextMuted, pivot: new Vector2(0f, 0f));
        return screen;
    }

    private static void BuildStats(GameObject screen, GarageOperations garage)
    {
        var left = new Vector2(0f, 0.5f);
        Image panel = UiKit.Panel(screen, "StatsPanel", left, new Vector2(40f, 40f), new Vector2(400f, 230f), left);
        GameObject p = panel.GameObject;
        var corner = new Vector2(0f, 1f);
        // Falls back to an empty name when the catalogue returns null for entry 0.
        garage.TXT_garageVehnameStat = UiKit.Label(p, "VehicleName", PoliceVehicleCatalog.Get(0)?.Name ?? string.Empty, 34f, corner,
            new Vector2(28f, -22f), new Vector2(350f, 46f), TextAnchor.MiddleLeft, bold: true);
        UiKit.Rule(p, "Rule", corner, new Vector2(28f, -74f), new Vector2(110f, 4f), UiKit.PoliceBlue);
        garage.SLD_garageAccel = Bar(p, "AccelerationBar", "ACCELERATION", -96f, UiKit.PoliceBlue);
        garage.SLD_garageSpeed = Bar(p, "TopSpeedBar", "TOP SPEED", -158f, UiKit.PoliceRed);
    }

    /// <summary>
    /// Places a caption at y and its bar 30 units lower, both measured from the panel's top-left
    /// corner. For the acceleration bar, y is -96 and the bar sits at -126, above the next caption
    /// at -158.
    /// </summary>
    private static Slider Bar(GameObject panel, string name, string caption, float y, Color fill)
    {
        var corner = new Vector2(0f, 1f);
        UiKit.Label(panel, name + "Caption", caption, 17f, corner, new Vector2(28f, y), new Vector2(340f, 24f), TextAnchor.MiddleLeft, color: UiKit.TextMuted);
        Widget w = UiKit.Box(panel, name, corner, new Vector2(28f, y - 30f), new Vector2(344f, 18f));
        Slider bar = w.GameObject.AddComponent<Slider>();
        bar.Color = new Color(0f, 0f, 0f, 0.55f);
        bar.FillColor = fill;
        bar.CornerRadius = 9f;
        bar.FillInset = 2f;
        // The range is 0 to 1, so whoever sets the value has to scale acceleration and speed to a
        // fraction first.
        bar.MinValue = 0f;
        bar.MaxValue = 1f;
        return bar;
    }

    /// <summary>
    /// Makes one button for each catalogue entry, keeping the array index equal to the catalogue
    /// index, while the object name and the visible number count from 1.
    /// </summary>
    private static void BuildVehicleRow(GameObject screen, GarageOperations garage)
    {
        var buttons = new GameObject[PoliceVehicleCatalog.Count];
        var corner = new Vector2(0f, 0f);
        for (int i = 0; i < buttons.Length; i++)
        {
            string name = PoliceVehicleCatalog.Get(i)?.Name ?? string.Empty;
            // Each button starts 155 units after the one before, its width of 146 plus the gap of
            // 9: 40, 195, 350 and so on. Six of them end at 961, so a longer catalogue or a wider
            // button pushes the row towards the play button on the right.
            var at = new Vector2(40f + (i * (ButtonWidth + ButtonGap)), 40f);
            Widget w = UiKit.Box(screen, "GarageVehicleSelect_" + (i + 1), corner, at, new Vector2(ButtonWidth, ButtonHeight), corner);
            Image plate = FlatPlate(w.GameObject, garage.CLR_garagecontainerCanvasUI);
            plate.OutlineColor = new Color(0.55f, 0.68f, 1f, 0.35f);
            ButtonHandler handler = w.GameObject.AddComponent<ButtonHandler>();
            // Every vehicle button has the same action, so the action alone does not say which
            // vehicle was pressed; the numbered object name and the place in the array do.
            handler.ButtonActionType = GarageVehicleSelect;
            // Sized so the longest name fits: no caption shrinks, so every one has the same size.
            Text label = UiKit.FillLabel(w.GameObject, "Caption", (i + 1) + "\n<size=" + NameSize + ">" + name.ToUpperInvariant() + "</size>", 30f,
                TextAnchor.MiddleCenter, bold: true, margin: 6f);
            label.Wrap = false;
            label.ShrinkToFit = true;
            buttons[i] = w.GameObject;
        }

        // Stored after the loop, so the garage gets an array with each slot filled.
        garage.GO_GarageCarButtons = buttons;
    }

    private static ButtonHandler BuildPlayButton(GameObject screen, GarageOperations garage)
    {
        var corner = new Vector2(1f, 0f);
        Widget w = UiKit.Box(screen, "GaragePlay", corner, new Vector2(-40f, 40f), new Vector2(260f, ButtonHeight + 40f), corner);
        Image plate = FlatPlate(w.GameObject, garage.CLR_greenCanvasUI);
        plate.OutlineColor = new Color(0.75f, 1f, 0.8f, 0.6f);
        plate.OutlineWidth = 2f;
        ButtonHandler play = w.GameObject.AddComponent<ButtonHandler>();
        play.ButtonActionType = SelectBike1;
        // Uses catalogue entry 0 like the stats panel, so both name the same vehicle until another
        // is chosen.
        Text caption = UiKit.FillLabel(w.GameObject, "Caption", GarageOperations.PlayCaption(PoliceVehicleCatalog.Get(0)?.Name ?? string.Empty), 34f,
            TextAnchor.MiddleCenter, bold: true, margin: 10f);
        caption.Wrap = false;
        caption.ShrinkToFit = true;

        // The garage needs all three: the handler for the action, the plate for its colour and the
        // caption for the vehicle's name.
        garage.BTh_garagePlay = play;
        garage.IMG_garagePlayBT = plate;
        garage.TXT_garageVehnamePlay = caption;
        return play;
    }

    // A one-colour plate: the garage colours the highlighted button's image directly.
    private static Image FlatPlate(GameObject go, Color color)
    {
        Image plate = go.AddComponent<Image>();
        // The plate has to take the pointer for the ButtonHandler that the callers add to the same
        // object.
        plate.RaycastTarget = true;
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = 14f;
        plate.Color = color;
        // A default for the vehicle buttons; the play button widens it to 2 after this returns.
        // Both callers set the outline colour themselves.
        plate.OutlineWidth = 1.5f;
        return plate;
    }
}
