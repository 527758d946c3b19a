using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The police-terminal look shared by the stop dialog, the database page and the chase display: a near-black
/// blue window with a lit header, section headings with a rule, picture frames and key caps on buttons.
/// </summary>
public static class TerminalKit
{
    public static readonly Color WindowColour = new(0.025f, 0.045f, 0.085f, 1f);
    public static readonly Color WindowBottom = new(0.015f, 0.025f, 0.05f, 1f);
    public static readonly Color Edge = new(0.32f, 0.56f, 1f, 0.7f);
    public static readonly Color Header = new(0.07f, 0.16f, 0.36f, 1f);
    public static readonly Color HeaderBottom = new(0.04f, 0.09f, 0.22f, 1f);
    public static readonly Color Heading = new(0.5f, 0.74f, 1f);
    public static readonly Color DataColour = new(0.9f, 0.95f, 1f);
    public static readonly Color Field = new(0.05f, 0.09f, 0.16f, 1f);
    public static readonly Color Stripe = new(0.08f, 0.13f, 0.22f, 1f);
    public static readonly Color Amber = new(1f, 0.78f, 0.25f);

    /// <summary>A terminal window centred on its parent, with its header; content goes under the returned panel.</summary>
    public static GameObject Window(GameObject parent, string name, Vector2 size, string title, string tag)
    {
        Image panel = UiKit.Panel(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        panel.Color = WindowColour;
        panel.GradientColor = WindowBottom;
        panel.OutlineColor = Edge;
        panel.OutlineWidth = 2f;
        panel.CornerRadius = 14f;
        GameObject p = panel.GameObject;

        var top = new Vector2(0.5f, 1f);
        Widget head = UiKit.Box(p, "Header", top, new Vector2(0f, -2f), new Vector2(size.X - 4f, 62f), new Vector2(0.5f, 1f));
        Image headImg = head.GameObject.AddComponent<Image>();
        headImg.Shape = ImageShape.RoundedRectangle;
        headImg.CornerRadius = 12f;
        headImg.Color = Header;
        headImg.UseGradient = true;
        headImg.GradientColor = HeaderBottom;
        UiKit.LightBar(head.GameObject, "LightBar", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(70f, 12f), new Vector2(0f, 0.5f));
        UiKit.Label(head.GameObject, "Title", title, 28f, new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(size.X * 0.6f, 44f),
            TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        UiKit.Label(head.GameObject, "Tag", tag, 17f, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(size.X * 0.35f, 30f),
            TextAnchor.MiddleRight, bold: true, color: Amber, pivot: new Vector2(1f, 0.5f));
        UiKit.Rule(p, "HeaderRule", top, new Vector2(0f, -66f), new Vector2(size.X - 40f, 2f), Edge, new Vector2(0.5f, 1f));
        return p;
    }

    /// <summary>A small heading with a rule under it, placed from its top left.</summary>
    public static Text Section(GameObject parent, string name, string caption, Vector2 topLeft, float width)
    {
        var tl = new Vector2(0f, 1f);
        Text t = UiKit.Label(parent, name, caption, 17f, tl, topLeft, new Vector2(width, 26f), TextAnchor.MiddleLeft, bold: true, color: Heading, pivot: tl);
        UiKit.Rule(parent, name + "Rule", tl, topLeft + new Vector2(0f, -28f), new Vector2(width, 2f), new Color(0.32f, 0.56f, 1f, 0.35f), tl);
        return t;
    }

    /// <summary>A data text block from its top left: rich text, no shadow clutter, lines as they come.</summary>
    public static Text Data(GameObject parent, string name, Vector2 topLeft, Vector2 size, float fontSize, TextAnchor align = TextAnchor.UpperLeft)
    {
        var tl = new Vector2(0f, 1f);
        Text t = UiKit.Label(parent, name, string.Empty, fontSize, tl, topLeft, size, align, bold: true, color: DataColour, pivot: tl);
        t.RichText = true;
        t.Wrap = false;
        t.LineSpacing = 1.15f;
        return t;
    }

    /// <summary>A dark frame for a picture, from its top left; the picture goes under the returned object.</summary>
    public static Image Frame(GameObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var tl = new Vector2(0f, 1f);
        Widget w = UiKit.Box(parent, name, tl, topLeft, size, tl);
        Image img = w.GameObject.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = 8f;
        img.Color = Field;
        img.OutlineColor = Edge;
        img.OutlineWidth = 2f;
        return img;
    }

    /// <summary>A picture filling <paramref name="frame"/> inside a margin.</summary>
    public static Image Picture(GameObject frame, string name, float margin)
    {
        Widget w = Widget.Create(frame, name);
        w.Stretch(margin, margin, margin, margin);
        Image img = w.GameObject.AddComponent<Image>();
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>An action button with the key that does the same drawn as a key cap at its left.</summary>
    public static ButtonHandler KeyButton(GameObject parent, ButtonHandler.ButtonType action, string caption, string key, Vector2 anchor,
        Vector2 position, Vector2 size, ButtonStyle style, Vector2? pivot = null)
    {
        ButtonHandler b = UiKit.Button(parent, action, caption, anchor, position, size, style, pivot, fontSize: 24f);
        float capW = key.Length > 1 ? 58f : 38f;
        Widget cap = UiKit.Box(b.GameObject, "KeyHint", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(capW, 34f), new Vector2(0f, 0.5f));
        Image capImg = cap.GameObject.AddComponent<Image>();
        capImg.Shape = ImageShape.RoundedRectangle;
        capImg.CornerRadius = 7f;
        capImg.Color = new Color(0f, 0f, 0f, 0.35f);
        capImg.OutlineColor = new Color(1f, 1f, 1f, 0.55f);
        capImg.OutlineWidth = 1.5f;
        Text k = UiKit.FillLabel(cap.GameObject, "Key", key, key.Length > 1 ? 15f : 19f, TextAnchor.MiddleCenter, bold: true);
        k.ShrinkToFit = true;
        Widget label = b.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Widget>()!;
        label.Stretch(capW + 18f, 4f, 10f, 4f);
        return b;
    }
}
