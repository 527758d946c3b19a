/*
 * Builds the loading screen's tree of objects under the given root and returns its top object.
 * Build makes one pass from back to front: the opaque backdrop, the centred title block, the
 * progress track with its fill, then the tip near the bottom edge. The fill image is handed to a
 * LoadingProgress component, the one link through which the bar can be driven later. Nothing here
 * hides the screen, so the caller decides when it shows.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>Shown during the level entry: the title, a filling bar and a patrol tip.</summary>
public static class LoadingScreen
{
    public static GameObject Build(GameObject root)
    {
        GameObject screen = UiKit.Screen(root, "LoadingScreen");
        Image shade = UiKit.Shade(screen, "Backdrop", new Color(0.02f, 0.03f, 0.07f, 1f));
        shade.UseGradient = true;
        shade.GradientColor = new Color(0.01f, 0.01f, 0.03f, 1f);

        var centre = new Vector2(0.5f, 0.5f);
        UiKit.LightBar(screen, "LightBar", centre, new Vector2(0f, 150f), new Vector2(220f, 12f), centre);
        UiKit.Label(screen, "Title", "BLUELIGHT PATROL", 64f, centre, new Vector2(0f, 90f), new Vector2(900f, 80f), TextAnchor.MiddleCenter, bold: true, pivot: centre);
        UiKit.Label(screen, "Heading", "HEADING OUT ON PATROL", 24f, centre, new Vector2(0f, 20f), new Vector2(700f, 34f), TextAnchor.MiddleCenter, color: UiKit.TextMuted, pivot: centre);

        Widget track = UiKit.Box(screen, "ProgressTrack", centre, new Vector2(0f, -40f), new Vector2(640f, 16f), centre);
        Image trackImg = track.GameObject.AddComponent<Image>();
        trackImg.Shape = ImageShape.RoundedRectangle;
        trackImg.CornerRadius = 8f;
        trackImg.Color = new Color(1f, 1f, 1f, 0.1f);
        // The fill is a child of the track and stretches over it, so the track's 640 by 16 sets
        // its full extent. Both use a corner radius of 8, half the height, which rounds the ends
        // completely; change height and radius together.
        Widget fill = Widget.Create(track.GameObject, "ProgressFill");
        fill.Stretch();
        Image fillImg = fill.GameObject.AddComponent<Image>();
        fillImg.Shape = ImageShape.RoundedRectangle;
        fillImg.CornerRadius = 8f;
        fillImg.Color = UiKit.PoliceBlue;
        fillImg.UseGradient = true;
        fillImg.GradientColor = UiKit.PoliceBlueDark;
        // The component lives on the screen object, not on the bar, and knows the bar through Fill
        // alone.
        LoadingProgress progress = screen.AddComponent<LoadingProgress>();
        progress.Fill = fillImg;

        Text tip = UiKit.Label(screen, "Tip", "Tip: turn on the scanner, then use the siren to pull a suspect over.", 20f,
            new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 60f), TextAnchor.MiddleCenter, color: UiKit.TextMuted);
        tip.Wrap = true;
        return screen;
    }
}
