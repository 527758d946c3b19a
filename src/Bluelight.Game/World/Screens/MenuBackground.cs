using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>The full-screen shade behind the menus; the map shows faintly through it.</summary>
public static class MenuBackground
{
    public static GameObject Build(GameObject root)
    {
        Widget w = Widget.Create(root, "MenuBackground");
        w.Stretch();
        Image shade = w.GameObject.AddComponent<Image>();
        shade.Color = new Color(0.02f, 0.035f, 0.08f, 0.7f);
        shade.UseGradient = true;
        shade.GradientColor = new Color(0.01f, 0.015f, 0.035f, 0.9f);

        // A thin red and blue line along the bottom edge, the light bar's colours.
        var half = new System.Numerics.Vector2(0.5f, 0f);
        Widget red = Widget.Create(w.GameObject, "EdgeRed");
        red.SetAnchors(System.Numerics.Vector2.Zero, half);
        red.Pivot = System.Numerics.Vector2.Zero;
        red.SizeDelta = new System.Numerics.Vector2(0f, 5f);
        red.GameObject.AddComponent<Image>().Color = new Color(0.93f, 0.18f, 0.22f, 0.85f);
        Widget blue = Widget.Create(w.GameObject, "EdgeBlue");
        blue.SetAnchors(half, new System.Numerics.Vector2(1f, 0f));
        blue.Pivot = half;
        blue.SizeDelta = new System.Numerics.Vector2(0f, 5f);
        blue.GameObject.AddComponent<Image>().Color = new Color(0.13f, 0.45f, 1f, 0.85f);
        return w.GameObject;
    }
}
