/*
 * Builds the object tree of the settings screen and wires it to a SettingsMenu, which does the
 * work once the screen is shown. Build lays out the title, the panel and BACK, and calls BuildRow
 * once for each entry of Rows. BuildRow gives the row a Choice, a Switch or a VolumeSlider and
 * leaves the texts, plates and sliders in the menu's fields, where SettingsMenu.Refresh fills them
 * from the settings. Pointer puts a SettingsRowPointer on each row box, arrow, switch and slider
 * strip, which carries mouse input back to the menu's Select and Change.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The settings screen: one panel of rows (window size, full screen, sound, master and music volume,
/// graphics quality, control method), each with its name, a short note and its control, and BACK.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Distance from the top of one row to the top of the next; the row's box is 4 shorter, which
    /// leaves the gap between rows.
    /// </summary>
    private const float RowHeight = 51f;
    private const float PanelWidth = 900f;
    /// <summary>
    /// Measured inside the row's box, which is 876 wide (900 - 24), so the control column from 470
    /// to 850 ends 26 short of its right edge.
    /// </summary>
    private const float ControlX = 470f;
    private const float ControlWidth = 380f;

    /// <summary>
    /// Indexed by the number of a SettingsRowId, so the order here must match the enum. An entry
    /// too many would run past the menu's arrays, which have one place per enum value; one too few
    /// would leave the last setting without a row.
    /// </summary>
    private static readonly (string Name, string Note)[] Rows =
    [
        ("WINDOW SIZE", "Used while not in full screen"),
        ("FULL SCREEN", "F11 switches it at any time"),
        ("SOUND", "Every sound of the game on or off"),
        ("MASTER VOLUME", "Everything you hear"),
        ("MUSIC VOLUME", "The menu music"),
        ("GRAPHICS QUALITY", "Automatic picks from your graphics card"),
        ("CONTROL METHOD", "Keys and controllers always work; tilt needs a motion sensor"),
        ("MINIMAP", "The map in the corner while you drive; M opens the full map"),
        ("TIME OF DAY", "A day lasts 24 minutes, or keep one hour"),
    ];

    /// <summary>
    /// The menu's Ring stays unset here: until SettingsMenu.AddRows is called, the mouse still
    /// changes values, but no row lights up and the left and right keys do nothing.
    /// </summary>
    public static GameObject Build(GameObject root, out ButtonHandler back)
    {
        GameObject screen = UiKit.Screen(root, "SettingsScreen");
        var top = new Vector2(0.5f, 1f);
        UiKit.LightBar(screen, "LightBar", top, new Vector2(0f, -56f), new Vector2(180f, 10f));
        UiKit.Label(screen, "Title", "SETTINGS", 48f, top, new Vector2(0f, -80f), new Vector2(900f, 60f), TextAnchor.MiddleCenter, bold: true);

        // Nine rows give 9 × 51 + 24 = 483; the 24 is the margin above and below the rows.
        float panelHeight = (Rows.Length * RowHeight) + 24f;
        Image panel = UiKit.Panel(screen, "Panel", top, new Vector2(0f, -136f), new Vector2(PanelWidth, panelHeight));

        // Added before the rows, because each row stores its parts in this menu as it is built.
        SettingsMenu menu = screen.AddComponent<SettingsMenu>();
        for (int i = 0; i < Rows.Length; i++)
        {
            // Offsets grow downwards from the panel's top: row 0 is at -12, row 1 at -63 and row 8
            // at -420.
            BuildRow(panel.GameObject, menu, (SettingsRowId)i, -12f - (i * RowHeight));
        }

        // GoMainMenu is only the starting action: SettingsMenu.OnEnable sets it again each time,
        // to PauseGame if the game is paused.
        back = UiKit.Button(screen, GoMainMenu, "BACK", new Vector2(0f, 0f), new Vector2(60f, 40f), new Vector2(220f, 60f), objectName: "SettingsBack");
        menu.Back = back;

        UiKit.Label(screen, "Keys", "<b>\u2191 \u2193</b> choose  \u00B7  <b>\u2190 \u2192</b> change  \u00B7  <b>ENTER</b> switch  \u00B7  <b>ESC</b> back", 18f, new Vector2(0.5f, 0f),
            new Vector2(0f, 58f), new Vector2(640f, 26f), TextAnchor.MiddleCenter, color: UiKit.TextMuted);
        return screen;
    }

    private static void BuildRow(GameObject panel, SettingsMenu menu, SettingsRowId row, float y)
    {
        var topLeft = new Vector2(0f, 1f);
        Widget box = UiKit.Box(panel, "Row" + row, topLeft, new Vector2(12f, y), new Vector2(PanelWidth - 24f, RowHeight - 4f));
        Image highlight = box.GameObject.AddComponent<Image>();
        highlight.Shape = ImageShape.RoundedRectangle;
        highlight.CornerRadius = 12f;
        highlight.OutlineWidth = 1.5f;
        // Fully clear, yet still a raycast target, so a press anywhere on the row can select it.
        // The ring gets this same image as the row's highlight through AddRows.
        highlight.Color = new Color(0f, 0f, 0f, 0f);
        highlight.RaycastTarget = true;
        Pointer(box.GameObject, menu, row, 0, changesValue: false);
        menu.Highlights[(int)row] = highlight;

        (string name, string note) = Rows[(int)row];
        UiKit.Label(box.GameObject, "Name", name, 22f, topLeft, new Vector2(18f, -3f), new Vector2(420f, 28f), TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(box.GameObject, "Note", note, 15f, topLeft, new Vector2(18f, -29f), new Vector2(440f, 18f), TextAnchor.MiddleLeft, color: UiKit.TextMuted);

        switch (row)
        {
            case SettingsRowId.FullScreen:
                menu.FullScreenSwitch = Switch(box.GameObject, menu, row, "SettingsFullScreen");
                break;
            case SettingsRowId.Sound:
                menu.SoundSwitch = Switch(box.GameObject, menu, row, "SettingsSound");
                break;
            case SettingsRowId.Minimap:
                menu.MinimapSwitch = Switch(box.GameObject, menu, row, "SettingsMinimap");
                break;
            case SettingsRowId.MasterVolume:
                // The menu subscribes to the slider in its Awake and skips it if this field is
                // still null at that moment.
                menu.MasterSlider = VolumeSlider(box.GameObject, menu, row, "SettingsMasterVolume");
                break;
            case SettingsRowId.MusicVolume:
                menu.MusicSlider = VolumeSlider(box.GameObject, menu, row, "SettingsMusicVolume");
                break;
            // Window size, graphics quality, control method and time of day, which step through a
            // list of values.
            default:
                Choice(box.GameObject, menu, row, "Settings" + row);
                break;
        }
    }

    // "<  value  >": the arrows step the value, the value reads out in the middle.
    private static void Choice(GameObject row, SettingsMenu menu, SettingsRowId id, string name)
    {
        var left = new Vector2(0f, 0.5f);
        Arrow(row, menu, id, name + "Previous", "\u2190", -1, ControlX);
        // The right arrow starts at 470 + 380 - 44 = 806 and so ends at 850, the edge of the
        // control column. The value between the arrows runs from 520 to 800, 6 clear of each.
        Arrow(row, menu, id, name + "Next", "\u2192", 1, ControlX + ControlWidth - 44f);
        Text value = UiKit.Label(row, "Value", string.Empty, 21f, left, new Vector2(ControlX + 50f, 0f), new Vector2(ControlWidth - 100f, 40f),
            TextAnchor.MiddleCenter, bold: true, pivot: left);
        // Long values such as "AUTOMATIC (MEDIUM)" have to stay on one line between the arrows, so
        // the text shrinks instead of wrapping.
        value.ShrinkToFit = true;
        value.Wrap = false;
        menu.Values[(int)id] = value;
    }

    private static void Arrow(GameObject row, SettingsMenu menu, SettingsRowId id, string name, string caption, int step, float x)
    {
        var left = new Vector2(0f, 0.5f);
        var size = new Vector2(44f, 40f);
        Widget w = UiKit.Box(row, name, left, new Vector2(x, 0f), size, left);
        Image plate = UiKit.Plate(w.GameObject, ButtonStyle.Normal, size);
        plate.CornerRadius = 10f;
        UiKit.AddLook(w.GameObject, plate);
        UiKit.FillLabel(w.GameObject, "Caption", caption, 22f, TextAnchor.MiddleCenter, bold: true);
        Pointer(w.GameObject, menu, id, step, changesValue: true);
    }

    // An ON/OFF switch: the plate turns police blue while on.
    private static Image Switch(GameObject row, SettingsMenu menu, SettingsRowId id, string name)
    {
        var left = new Vector2(0f, 0.5f);
        var size = new Vector2(130f, 40f);
        // Centred in the control column: 470 + (380 - 130) / 2 = 595, which puts its middle at
        // 660, in line with the middle of the Choice values.
        Widget w = UiKit.Box(row, name, left, new Vector2(ControlX + ((ControlWidth - size.X) * 0.5f), 0f), size, left);
        Image plate = UiKit.Plate(w.GameObject, ButtonStyle.Normal, size);
        plate.CornerRadius = 20f;
        UiKit.AddLook(w.GameObject, plate);
        // The caption doubles as the row's value text, so Refresh overwrites "ON" with the real
        // state. The returned plate is what Refresh recolours.
        menu.Values[(int)id] = UiKit.FillLabel(w.GameObject, "Caption", "ON", 20f, TextAnchor.MiddleCenter, bold: true);
        Pointer(w.GameObject, menu, id, 0, changesValue: true);
        return plate;
    }

    private static Slider VolumeSlider(GameObject row, SettingsMenu menu, SettingsRowId id, string name)
    {
        var left = new Vector2(0f, 0.5f);

        // A taller invisible strip around the bar takes the pointer, so the thin bar is easy to hit.
        Widget w = UiKit.Box(row, name, left, new Vector2(ControlX, 0f), new Vector2(ControlWidth - 80f, 36f), left);
        // Two sliders work as a pair: this clear one takes the pointer and is the one the menu
        // knows, while the bar inside it only draws the value.
        Slider slider = w.GameObject.AddComponent<Slider>();
        slider.Interactable = true;
        slider.RaycastTarget = true;
        slider.Color = new Color(0f, 0f, 0f, 0f);
        slider.FillColor = new Color(0f, 0f, 0f, 0f);
        // A click must not reach Change here: step 0 on a volume row raises it by a tenth, so a
        // click that set 50% would end at 60%.
        Pointer(w.GameObject, menu, id, 0, changesValue: false);

        Widget barBox = UiKit.Box(w.GameObject, "Bar", left, Vector2.Zero, new Vector2(ControlWidth - 80f, 14f), left);
        Slider bar = barBox.GameObject.AddComponent<Slider>();
        bar.Color = new Color(0.02f, 0.04f, 0.1f, 0.9f);
        bar.FillColor = UiKit.PoliceBlue;
        bar.CornerRadius = 7f;
        bar.FillInset = 2f;

        // The knob rides on the end of the fill.
        Widget knob = Widget.Create(barBox.GameObject, "Knob");
        knob.SetAnchors(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        knob.Pivot = new Vector2(0.5f, 0.5f);
        knob.SizeDelta = new Vector2(24f, 24f);
        Image dot = knob.GameObject.AddComponent<Image>();
        dot.Shape = ImageShape.Circle;
        dot.Color = UiKit.TextMain;
        dot.OutlineColor = UiKit.PoliceBlueDark;
        dot.OutlineWidth = 2f;
        // The only link from the strip to the visible bar and knob. Both anchors get the same x,
        // so the knob sits at that fraction of the bar's width: at 0.4 it is 120 along the 300.
        slider.ValueChanged += v =>
        {
            bar.Value = v;
            knob.SetAnchors(new Vector2(v, 0.5f), new Vector2(v, 0.5f));
        };

        Text value = UiKit.Label(row, "Value", "100%", 20f, left, new Vector2(ControlX + ControlWidth - 70f, 0f), new Vector2(70f, 36f),
            TextAnchor.MiddleRight, bold: true, pivot: left);
        menu.Values[(int)id] = value;
        return slider;
    }

    /// <summary>
    /// Step is passed to Change as it is: -1 or 1 from an arrow, 0 from a switch. With changesValue
    /// false a press still selects the row, but a click changes nothing.
    /// </summary>
    private static void Pointer(GameObject go, SettingsMenu menu, SettingsRowId row, int step, bool changesValue)
    {
        SettingsRowPointer p = go.AddComponent<SettingsRowPointer>();
        p.Menu = menu;
        p.Row = row;
        p.Step = step;
        p.ChangesValue = changesValue;
    }
}
