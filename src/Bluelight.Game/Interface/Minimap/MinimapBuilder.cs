/*
 * Assembles the widgets of two map views and wires them to one MinimapController. Build creates
 * the controller first, because the corner and full builders then store their layers and root
 * objects in its fields. Both views hang under the in-game screen and are left inactive once
 * complete. The full view also gets a legend and a close button, placed by fixed offsets that
 * depend on one another, so moving one piece usually means moving its neighbours.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.World.Screens;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>
/// Builds the corner map (under the speed panel, clear of the buttons, the driving controls and the scanner's
/// cards) and the full map over the in-game screen, and the controller that runs them.
/// </summary>
public static class MinimapBuilder
{
    /// <summary>Diameter of the corner map's ground, canvas units.</summary>
    public const float CornerSize = 192f;

    /// <summary>Edge of the full map's ground, canvas units.</summary>
    public const float FullSize = 560f;

    /// <summary>
    /// Used as an anchor, given as a fraction of the parent with y running upwards: (0, 1) is the
    /// top left corner.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The controller lives under managers and not under the screen, so hiding either map root does
    /// not deactivate the controller's own object.
    /// </summary>
    public static MinimapController Build(GameObject managers, GameObject ingameScreen)
    {
        MinimapController controller = managers.CreateChild("MinimapController").AddComponent<MinimapController>();
        BuildCorner(controller, ingameScreen);
        BuildFull(controller, ingameScreen);
        return controller;
    }

    private static void BuildCorner(MinimapController controller, GameObject screen)
    {
        var topLeft = new Vector2(0f, 1f);
        // The backing is 14 units wider than the ground, which leaves a rim of 7 units round it:
        // 206 against 192.
        float ring = CornerSize + 14f;

        // Under the dashcam's date, left of the screen's middle: the stick below and the buttons on the right stay clear.
        Widget root = UiKit.Box(screen, "Minimap", topLeft, new Vector2(28f, -236f), new Vector2(ring, ring), topLeft);
        Image back = root.GameObject.AddComponent<Image>();
        back.Shape = ImageShape.Circle;
        back.Color = UiKit.PanelTop;
        back.UseGradient = true;
        back.GradientColor = UiKit.PanelBottom;
        back.OutlineColor = new Color(0.55f, 0.7f, 1f, 0.55f);
        back.OutlineWidth = 2f;
        // The whole ring takes taps, and the MinimapTap added next carries them to the controller.
        // Closes is left unset here, unlike on the close button.
        back.RaycastTarget = true;
        root.GameObject.AddComponent<MinimapTap>().Controller = controller;

        Image map = Picture(root.GameObject, "MinimapGround", CornerSize, ImageShape.Circle);
        controller.Corner = new MinimapLayer(map, round: true, arrowSize: 26f, blipScale: 1f);

        // Half of CornerSize, 96 units, puts the marker's centre on the rim of the ground, at the
        // top. The controller keeps the widget in NorthMarker.
        Widget north = UiKit.Box(root.GameObject, "North", Centre, new Vector2(0f, CornerSize * 0.5f), new Vector2(22f, 22f));
        Image plate = north.GameObject.AddComponent<Image>();
        plate.Shape = ImageShape.Circle;
        plate.Color = new Color(0.05f, 0.08f, 0.15f, 0.95f);
        plate.OutlineColor = new Color(0.55f, 0.7f, 1f, 0.7f);
        plate.OutlineWidth = 1.5f;
        UiKit.FillLabel(north.GameObject, "Caption", "N", 13f, TextAnchor.MiddleCenter, bold: true);
        controller.NorthMarker = north;

        // The key that opens the full map, on a tab at the foot of the ring.
        Image tab = UiKit.Panel(root.GameObject, "MapKeyTab", new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(74f, 24f), new Vector2(0.5f, 0f));
        // Half of the tab's height of 24, so its ends are fully round.
        tab.CornerRadius = 12f;
        // The tab does not catch taps itself, though it overlaps the ring's lower edge.
        tab.RaycastTarget = false;
        Text key = UiKit.FillLabel(tab.GameObject, "Caption", "<b>M</b>  MAP", 13f, TextAnchor.MiddleCenter);
        key.Color = UiKit.TextMuted;

        root.GameObject.SetActive(false);
        controller.CornerRoot = root.GameObject;
    }

    /// <summary>
    /// The map and its headings are shifted 200 units left of centre to make room for the legend.
    /// The frame is 572 wide, so it ends at 86 right of centre, and the legend begins at 310 - 150
    /// = 160.
    /// </summary>
    private static void BuildFull(MinimapController controller, GameObject screen)
    {
        GameObject root = UiKit.Screen(screen, "FullMap");
        Image shade = root.AddComponent<Image>();
        shade.Color = new Color(0.01f, 0.02f, 0.05f, 0.93f);
        // The shade is a raycast target across the full map's root, so it can catch pointer input
        // outside the map and the button.
        shade.RaycastTarget = true;

        var top = new Vector2(0.5f, 1f);
        UiKit.LightBar(root, "LightBar", top, new Vector2(-200f, -22f), new Vector2(120f, 8f));
        controller.FullTitle = UiKit.Label(root, "Title", "CITY MAP", 30f, top, new Vector2(-200f, -46f), new Vector2(600f, 40f), TextAnchor.MiddleCenter,
            bold: true);
        UiKit.Label(root, "Paused", "GAME PAUSED", 14f, top, new Vector2(-200f, -72f), new Vector2(600f, 20f), TextAnchor.MiddleCenter,
            color: UiKit.TextMuted);

        Widget frame = UiKit.Box(root, "FullMapFrame", Centre, new Vector2(-200f, -22f), new Vector2(FullSize + 12f, FullSize + 12f));
        Image edge = frame.GameObject.AddComponent<Image>();
        edge.Shape = ImageShape.RoundedRectangle;
        edge.CornerRadius = 18f;
        edge.Color = UiKit.PanelTop;
        edge.OutlineColor = new Color(0.55f, 0.7f, 1f, 0.45f);
        edge.OutlineWidth = 2f;
        Image map = Picture(frame.GameObject, "FullMapGround", FullSize, ImageShape.RoundedRectangle);
        // The frame shows 6 units beyond the ground on each side, so an inner radius of 12 against
        // the frame's 18 keeps the two corner curves parallel.
        map.CornerRadius = 12f;
        controller.Full = new MinimapLayer(map, round: false, arrowSize: 28f, blipScale: 1.15f);

        BuildLegend(root, controller);
        root.SetActive(false);
        controller.FullRoot = root;
    }

    /// <summary>
    /// Rows are 40 units apart, from -58 down to -258, measured from the panel's top left corner.
    /// Symbols are centred on x = 37 and captions start at 66. A further row needs a taller panel,
    /// and then the close button has to move down too.
    /// </summary>
    private static void BuildLegend(GameObject root, MinimapController controller)
    {
        Image panel = UiKit.Panel(root, "Legend", Centre, new Vector2(310f, 20f), new Vector2(300f, 330f));
        GameObject p = panel.GameObject;
        var tl = new Vector2(0f, 1f);
        UiKit.Label(p, "Heading", "ON THE MAP", 18f, tl, new Vector2(24f, -18f), new Vector2(250f, 26f), TextAnchor.MiddleLeft, bold: true,
            color: UiKit.TextMuted, pivot: tl);

        // The box is placed by its top left corner, so 22 plus half of 30 brings the arrow to the
        // symbols' centre line at 37.
        Widget youBox = UiKit.Box(p, "You", tl, new Vector2(22f, -58f), new Vector2(30f, 30f), tl);
        youBox.GameObject.AddComponent<Image>().Texture = MinimapArrow.Texture;
        Caption(p, "YouCaption", "You", -58f);
        Key(p, "Scanned", MinimapPalette.Scanned, 10f, false, "Scanned, no offences", -98f);
        Key(p, "Offender", MinimapPalette.Offender, 11f, false, "Scanned, offences", -138f);
        Key(p, "StoppedKey", MinimapPalette.Stopped, 14f, true, "Pulled over", -178f);
        Key(p, "RunnerKey", MinimapPalette.Runner, 16f, true, "Suspect fleeing", -218f);
        // Three dots 9 apart, starting at 25 and 6 wide, span 25 to 49 and so centre on 37 as
        // well. Their height is set to sit beside the middle of the caption at -258.
        for (int i = 0; i < 3; i++)
        {
            Widget dot = UiKit.Box(p, "RouteKey", tl, new Vector2(25f + (i * 9f), -271f), new Vector2(6f, 6f), tl);
            Image d = dot.GameObject.AddComponent<Image>();
            d.Shape = ImageShape.Circle;
            d.Color = MinimapPalette.Route;
        }

        Caption(p, "RouteCaption", "Suspect's route", -258f);

        CloseButton(root, controller);
    }

    // CLOSE under the legend; it answers the tap itself, so it needs no button action of its own.
    private static void CloseButton(GameObject root, MinimapController controller)
    {
        // Box and plate share this size. The button is centred at the legend's x, and its top edge
        // at -160 lies 15 units below the legend's bottom edge at -145.
        var size = new Vector2(300f, 60f);
        Widget w = UiKit.Box(root, "FullMapClose", Centre, new Vector2(310f, -190f), size);
        Image plate = UiKit.Plate(w.GameObject, ButtonStyle.Primary, size);
        UiKit.AddLook(w.GameObject, plate);
        UiKit.FillLabel(w.GameObject, "Caption", "CLOSE  <size=16>(M)</size>", 24f, TextAnchor.MiddleCenter, bold: true, margin: 8f);
        MinimapTap tap = w.GameObject.AddComponent<MinimapTap>();
        tap.Controller = controller;
        // Marks this tap as the closing one; the corner map uses the same component without it.
        tap.Closes = true;
    }

    /// <summary>
    /// Adds one legend row, a dot and its caption. The y is the top of the 30-unit caption, so the
    /// dot is centred 15 lower, and dots of different sizes stay in line. A ringed dot gets a
    /// thicker, whiter outline than the others.
    /// </summary>
    private static void Key(GameObject panel, string name, Color colour, float size, bool ringed, string caption, float y)
    {
        var tl = new Vector2(0f, 1f);
        Widget w = UiKit.Box(panel, name, tl, new Vector2(37f, y - 15f), new Vector2(size, size), new Vector2(0.5f, 0.5f));
        Image dot = w.GameObject.AddComponent<Image>();
        dot.Shape = ImageShape.Circle;
        dot.Color = colour;
        dot.OutlineColor = ringed ? new Color(1f, 1f, 1f, 0.9f) : MinimapPalette.BlipEdge;
        dot.OutlineWidth = ringed ? 2f : 1.5f;
        Caption(panel, name + "Caption", caption, y);
    }

    /// <summary>
    /// The text box runs from 66 to 286, inside the legend's width of 300. Its top left pivot makes
    /// y the row's upper edge, which Key relies on.
    /// </summary>
    private static void Caption(GameObject panel, string name, string text, float y)
        => UiKit.Label(panel, name, text, 18f, new Vector2(0f, 1f), new Vector2(66f, y), new Vector2(220f, 30f), TextAnchor.MiddleLeft,
            pivot: new Vector2(0f, 1f));

    /// <summary>
    /// Makes the image that a MinimapLayer is built on, centred in its parent. No texture is
    /// assigned here, and the caller sets any corner radius afterwards.
    /// </summary>
    private static Image Picture(GameObject parent, string name, float size, ImageShape shape)
    {
        Widget w = UiKit.Box(parent, name, Centre, Vector2.Zero, new Vector2(size, size));
        Image img = w.GameObject.AddComponent<Image>();
        img.Shape = shape;
        img.Color = Color.White;
        return img;
    }
}
