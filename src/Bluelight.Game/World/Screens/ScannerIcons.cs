using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The two looks of the scanner button's icon around its lamp: a plain lens ring, and until the player first
/// switches the scanner on a lit ring with pings spreading from it and a "NEW" tag.
/// </summary>
public static class ScannerIcons
{
    public const string AnimatedName = "ANPR_AnimatedIcon";
    public const string StaticName = "ANPR_StaticIcon";

    private static readonly Vector2 Lamp = new(0f, 16f);

    /// <summary>Builds both on the button; returns (animated, static), the static one shown.</summary>
    public static (GameObject Animated, GameObject Static) Build(GameObject button)
    {
        var centre = new Vector2(0.5f, 0.5f);
        GameObject still = Ring(button, StaticName, 38f, new Color(0.62f, 0.72f, 0.9f, 0.9f), 2.5f).GameObject;

        Widget holder = UiKit.Box(button, AnimatedName, centre, Vector2.Zero, new Vector2(96f, 96f), centre);
        var ping = holder.GameObject.AddComponent<ScannerIconPing>();
        ping.Rings = new Widget?[] { Ring(holder.GameObject, "Ping1", 40f, ping.Colour, 3f), Ring(holder.GameObject, "Ping2", 40f, ping.Colour, 3f) };
        Ring(holder.GameObject, "Lens", 38f, ping.Colour, 3f);

        Widget tag = UiKit.Box(holder.GameObject, "NewTag", new Vector2(1f, 1f), new Vector2(6f, 4f), new Vector2(44f, 22f), new Vector2(1f, 1f));
        Image plate = tag.GameObject.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = 11f;
        plate.Color = new Color(0.86f, 0.12f, 0.16f, 1f);
        plate.RaycastTarget = false;
        Text word = UiKit.FillLabel(tag.GameObject, "Caption", "NEW", 14f, TextAnchor.MiddleCenter, bold: true);
        word.Color = Color.White;

        holder.GameObject.SetActive(false);
        return (holder.GameObject, still);
    }

    private static Widget Ring(GameObject parent, string name, float diameter, Color colour, float width)
    {
        Widget w = UiKit.Box(parent, name, new Vector2(0.5f, 0.5f), Lamp, new Vector2(diameter, diameter), new Vector2(0.5f, 0.5f));
        Image ring = w.GameObject.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Color = Color.Clear;
        ring.OutlineColor = colour;
        ring.OutlineWidth = width;
        ring.RaycastTarget = false;
        return w;
    }
}
