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
        shade.Color = new Color(0.02f, 0.035f, 0.08f, 0.78f);
        shade.UseGradient = true;
        shade.GradientColor = new Color(0.01f, 0.015f, 0.035f, 0.93f);

        // A soft band of blue and red light along the bottom, like a patrol car's glow at night.
        Widget glowBlue = Widget.Create(w.GameObject, "GlowBlue");
        glowBlue.SetAnchors(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(0.5f, 0f));
        glowBlue.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        glowBlue.SizeDelta = new System.Numerics.Vector2(0f, 140f);
        Image blue = glowBlue.GameObject.AddComponent<Image>();
        blue.Color = new Color(0.1f, 0.3f, 0.9f, 0f);
        blue.UseGradient = true;
        blue.GradientColor = new Color(0.1f, 0.3f, 0.9f, 0.22f);

        Widget glowRed = Widget.Create(w.GameObject, "GlowRed");
        glowRed.SetAnchors(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(1f, 0f));
        glowRed.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        glowRed.SizeDelta = new System.Numerics.Vector2(0f, 140f);
        Image red = glowRed.GameObject.AddComponent<Image>();
        red.Color = new Color(0.9f, 0.12f, 0.15f, 0f);
        red.UseGradient = true;
        red.GradientColor = new Color(0.9f, 0.12f, 0.15f, 0.2f);
        return w.GameObject;
    }
}
