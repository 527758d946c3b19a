/*
 * Builds the interface's basic pieces: roots, boxes, panels, shades, texts, buttons, light bars
 * and rules. Each method creates a widget under the given parent, places or stretches it, adds its
 * components and returns one of them, so a caller can restyle the piece or hang more under its
 * object. Placed pieces go through Box, while those that fill their parent use Stretch. Button is
 * the one with an inner order: Plate paints the background first, then AddLook copies the painted
 * colours. The only shared state is the read-only palette.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The look of the game's interface in one place: dark translucent panels, police blue and red
/// accents, big readable buttons. Every screen is built from these pieces.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// Top and bottom colours of the panel gradient. Both have alpha below 1, so what lies behind a
    /// panel shows through faintly.
    /// </summary>
    public static readonly Color PanelTop = new(0.06f, 0.09f, 0.16f, 0.88f);
    public static readonly Color PanelBottom = new(0.03f, 0.045f, 0.09f, 0.9f);
    public static readonly Color PanelEdge = new(0.45f, 0.6f, 1f, 0.28f);
    public static readonly Color PoliceBlue = new(0.13f, 0.45f, 1f);
    public static readonly Color PoliceBlueDark = new(0.06f, 0.24f, 0.66f);
    public static readonly Color PoliceRed = new(0.93f, 0.18f, 0.22f);
    public static readonly Color PoliceRedDark = new(0.55f, 0.07f, 0.1f);
    /// <summary>
    /// Plate's fallback style uses this pair; the primary and danger styles take the blue and red
    /// pairs above, which LightBar shares in part, so a change to PoliceBlue or PoliceRed shows in
    /// both places.
    /// </summary>
    public static readonly Color ButtonTop = new(0.16f, 0.21f, 0.32f, 0.95f);
    public static readonly Color ButtonBottom = new(0.09f, 0.12f, 0.2f, 0.95f);
    public static readonly Color TextMain = new(0.96f, 0.97f, 1f);
    public static readonly Color TextMuted = new(0.68f, 0.75f, 0.88f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Dim = new(0.01f, 0.02f, 0.05f, 0.62f);

    /// <summary>A full-screen screen root (shown and hidden by the screen manager).</summary>
    public static GameObject Screen(GameObject parent, string name)
    {
        Widget w = Widget.Create(parent, name);
        w.Stretch();
        return w.GameObject;
    }

    /// <summary>An empty widget placed at an anchor of its parent.</summary>
    public static Widget Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Widget w = Widget.Create(parent, name);
        // A null pivot is passed on as it is, which leaves the choice to Place. Callers that need
        // a certain edge or corner to sit on the anchor must give a pivot.
        w.Place(anchor, position, size, pivot);
        return w;
    }

    /// <summary>A dark rounded panel with a faint blue edge.</summary>
    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Widget w = Box(parent, name, anchor, position, size, pivot);
        Image img = w.GameObject.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = 18f;
        img.Color = PanelTop;
        // TerminalKit.Window replaces the two colours but never sets this flag itself, so its
        // gradient depends on the flag being on here.
        img.UseGradient = true;
        img.GradientColor = PanelBottom;
        img.OutlineColor = PanelEdge;
        img.OutlineWidth = 1.5f;
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>A full-screen shade that also keeps taps from reaching what lies below.</summary>
    public static Image Shade(GameObject parent, string name, Color color)
    {
        Widget w = Widget.Create(parent, name);
        w.Stretch();
        Image img = w.GameObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>
    /// Places a text in a box of fixed size. Here size is the font size and box is the widget's
    /// width and height, unlike the other methods, where size is the widget's extent.
    /// </summary>
    public static Text Label(GameObject parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, Color? color = null, Vector2? pivot = null)
    {
        Widget w = Box(parent, name, anchor, position, box, pivot);
        Text t = w.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Bold = bold;
        // The palette colour is not a compile-time constant, so it can't be the parameter's
        // default; null stands for it instead.
        t.Color = color ?? TextMain;
        t.ShadowColor = Shadow;
        t.ShadowOffset = new Vector2(1.5f, -1.5f);
        return t;
    }

    /// <summary>A text that fills its parent with a margin.</summary>
    public static Text FillLabel(GameObject parent, string name, string value, float size, TextAnchor align, bool bold = false, float margin = 0f)
    {
        Widget w = Widget.Create(parent, name);
        // The same margin goes on all four sides, so the text area follows the parent's size and
        // loses twice the margin each way: 8 in a 220 by 60 button leaves 204 by 44.
        w.Stretch(margin, margin, margin, margin);
        Text t = w.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Bold = bold;
        t.Color = TextMain;
        t.ShadowColor = Shadow;
        return t;
    }

    /// <summary>
    /// A button whose object is named after its action, with the player-facing caption on a child label.
    /// </summary>
    public static ButtonHandler Button(GameObject parent, ButtonHandler.ButtonType action, string caption, Vector2 anchor, Vector2 position,
        Vector2 size, ButtonStyle style = ButtonStyle.Normal, Vector2? pivot = null, string? objectName = null, float fontSize = 26f)
    {
        // Without an objectName, two buttons with the same action under one parent get the same
        // name, so a lookup by name can't tell them apart.
        Widget w = Box(parent, objectName ?? action.ToString(), anchor, position, size, pivot);
        Image plate = Plate(w.GameObject, style, size);
        ButtonHandler handler = w.GameObject.AddComponent<ButtonHandler>();
        handler.ButtonActionType = action;
        // Must follow Plate, because the colours are read from the finished plate.
        AddLook(w.GameObject, plate);
        // TerminalKit.KeyButton finds this child by the name "Caption" to make room for its key
        // cap, so renaming it here breaks that lookup.
        Text label = FillLabel(w.GameObject, "Caption", caption, fontSize, TextAnchor.MiddleCenter, bold: true, margin: 8f);
        label.ShrinkToFit = true;
        label.Wrap = false;
        return handler;
    }

    /// <summary>The plate of a button in its style; raycast target so the whole rectangle takes the tap.</summary>
    public static Image Plate(GameObject go, ButtonStyle style, Vector2 size)
    {
        Image plate = go.AddComponent<Image>();
        plate.RaycastTarget = true;
        plate.UseGradient = true;
        switch (style)
        {
            case ButtonStyle.Primary:
                plate.Shape = ImageShape.RoundedRectangle;
                plate.CornerRadius = 14f;
                plate.Color = PoliceBlue;
                plate.GradientColor = PoliceBlueDark;
                plate.OutlineColor = new Color(0.7f, 0.85f, 1f, 0.6f);
                plate.OutlineWidth = 2f;
                break;
            case ButtonStyle.Danger:
                plate.Shape = ImageShape.RoundedRectangle;
                plate.CornerRadius = 14f;
                plate.Color = PoliceRed;
                plate.GradientColor = PoliceRedDark;
                plate.OutlineColor = new Color(1f, 0.7f, 0.7f, 0.5f);
                plate.OutlineWidth = 2f;
                break;
            case ButtonStyle.Round:
                // Only an exactly square size becomes a circle. Otherwise the radius is half the
                // shorter side, which gives a pill: 200 by 60 gets a radius of 30.
                plate.Shape = size.X == size.Y ? ImageShape.Circle : ImageShape.RoundedRectangle;
                plate.CornerRadius = Math.Min(size.X, size.Y) * 0.5f;
                plate.Color = new Color(0.1f, 0.14f, 0.24f, 0.82f);
                plate.GradientColor = new Color(0.05f, 0.07f, 0.13f, 0.82f);
                plate.OutlineColor = new Color(0.6f, 0.75f, 1f, 0.55f);
                plate.OutlineWidth = 2f;
                break;
            // Normal lands here, as does any style without a case of its own, so a new style still
            // gets a complete plate.
            default:
                plate.Shape = ImageShape.RoundedRectangle;
                plate.CornerRadius = 14f;
                plate.Color = ButtonTop;
                plate.GradientColor = ButtonBottom;
                plate.OutlineColor = new Color(0.55f, 0.68f, 1f, 0.35f);
                plate.OutlineWidth = 1.5f;
                break;
        }

        return plate;
    }

    /// <summary>
    /// Records the plate's present colours as the button's normal look. They are copied once, so a
    /// plate recoloured afterwards no longer matches what ButtonLook holds.
    /// </summary>
    public static void AddLook(GameObject go, Image plate)
    {
        ButtonLook look = go.AddComponent<ButtonLook>();
        look.Plate = plate;
        look.Normal = plate.Color;
        look.NormalBottom = plate.GradientColor;
    }

    /// <summary>A red and blue light bar, flashing; the game's signature accent.</summary>
    public static Widget LightBar(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Widget bar = Box(parent, name, anchor, position, size, pivot);
        Widget red = Widget.Create(bar.GameObject, "Red");
        red.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1f));
        // The anchors span the left half and the negative delta trims 3 units off its width. With
        // the pivot on the outer edge, the trim falls at the middle: a bar 180 wide gives two
        // halves of 87 with a gap of 6.
        red.SizeDelta = new Vector2(-3f, 0f);
        red.Pivot = new Vector2(0f, 0.5f);
        Image redImg = Pill(red.GameObject, PoliceRed, size.Y);
        Widget blue = Widget.Create(bar.GameObject, "Blue");
        // Mirrors the red half: right half of the bar, pivot on the right edge, so its trim also
        // falls at the middle.
        blue.SetAnchors(new Vector2(0.5f, 0f), Vector2.One);
        blue.SizeDelta = new Vector2(-3f, 0f);
        blue.Pivot = new Vector2(1f, 0.5f);
        Image blueImg = Pill(blue.GameObject, PoliceBlue, size.Y);
        LightBarBlink blink = bar.GameObject.AddComponent<LightBarBlink>();
        // The blinker works on these two images, so both halves must exist before it is wired up.
        blink.Red = redImg;
        blink.Blue = blueImg;
        return bar;
    }

    /// <summary>A thin accent line under a heading.</summary>
    public static Image Rule(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Vector2? pivot = null)
    {
        Widget w = Box(parent, name, anchor, position, size, pivot);
        // The line's thickness is size.Y, which also sets the rounding of its ends.
        return Pill(w.GameObject, color, size.Y);
    }

    private static Image Pill(GameObject go, Color color, float height)
    {
        Image img = go.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        // Half the height rounds the ends fully; the height is passed in because the object may be
        // stretched, as the light bar's halves are.
        img.CornerRadius = height * 0.5f;
        img.Color = color;
        return img;
    }
}
