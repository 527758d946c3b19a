/*
 * Builds the report card and connects its texts to a ShiftPanelRefresh, which supplies the
 * figures; Build itself writes only fixed captions. The tiles come from ShiftPanel.Tiles, the same
 * grid the smaller shift panels use, at a larger size. The CONTINUE button goes back to the caller
 * through the out parameter.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow.Shift;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The report card shown between leaving the level and the main menu: the verdict, the figures, and on to the menu.</summary>
public static class ShiftReportScreen
{
    /// <summary>
    /// Object name of the CONTINUE button, kept in one constant so that a lookup by name can't
    /// drift from what Build uses.
    /// </summary>
    public const string ContinueName = "ShiftReportContinue";

    public static GameObject Build(GameObject root, out ButtonHandler next)
    {
        GameObject screen = UiKit.Screen(root, "ShiftReportScreen");
        UiKit.Shade(screen, "Shade", UiKit.Dim);
        var centre = new Vector2(0.5f, 0.5f);
        Image panel = UiKit.Panel(screen, "Card", centre, Vector2.Zero, new Vector2(800f, 600f), centre);
        GameObject p = panel.GameObject;
        var top = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        UiKit.LightBar(p, "LightBar", top, new Vector2(0f, -26f), new Vector2(170f, 10f));
        UiKit.Label(p, "Title", "SHIFT REPORT", 40f, top, new Vector2(0f, -46f), new Vector2(700f, 52f), TextAnchor.MiddleCenter, bold: true);
        Text subtitle = UiKit.Label(p, "Subtitle", string.Empty, 18f, top, new Vector2(0f, -98f), new Vector2(700f, 26f), TextAnchor.MiddleCenter, bold: true,
            color: UiKit.TextMuted);

        // The verdict sits on a blue band, like a stamp on the card.
        Image band = UiKit.Panel(p, "RatingBand", top, new Vector2(0f, -136f), new Vector2(720f, 104f), top);
        band.Color = new Engine.Rendering.Color(0.08f, 0.2f, 0.48f, 0.9f);
        band.GradientColor = new Engine.Rendering.Color(0.04f, 0.1f, 0.28f, 0.9f);
        band.CornerRadius = 14f;
        GameObject b = band.GameObject;
        Text rating = UiKit.Label(b, "RatingTitle", string.Empty, 38f, top, new Vector2(0f, -10f), new Vector2(680f, 48f), TextAnchor.MiddleCenter, bold: true,
            color: new Engine.Rendering.Color(1f, 0.85f, 0.25f));
        Text line = UiKit.Label(b, "RatingLine", string.Empty, 19f, top, new Vector2(0f, -60f), new Vector2(680f, 30f), TextAnchor.MiddleCenter);

        // Unlike the panels from ShiftPanel.Build, this one also sets RatingTitle and RatingLine,
        // since only the card has a verdict band. The texts start empty and rely on this component
        // for their content.
        ShiftPanelRefresh refresh = p.AddComponent<ShiftPanelRefresh>();
        refresh.Source = ShiftPanelSource.Last;
        refresh.Subtitle = subtitle;
        refresh.RatingTitle = rating;
        refresh.RatingLine = line;
        // Four columns of 170 make 680, the card's 800 less 60 on each side. Two rows of 92 from
        // -268 end at -452, just above the rule at -458, so the card has room for eight tiles; a
        // third row would run into the chases line.
        refresh.Tiles = ShiftPanel.Tiles(p, new Vector2(60f, -268f), 170f, 92f, 44f, 16f);
        UiKit.Rule(p, "ChaseRule", topLeft, new Vector2(60f, -458f), new Vector2(680f, 1f), UiKit.PanelEdge);
        refresh.ChaseLine = UiKit.Label(p, "ChaseLine", string.Empty, 20f, topLeft, new Vector2(60f, -468f), new Vector2(680f, 30f), TextAnchor.MiddleLeft);

        next = UiKit.Button(p, GoMainMenu, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(0f, 38f), new Vector2(320f, 58f), ButtonStyle.Primary,
            pivot: new Vector2(0.5f, 0f), objectName: ContinueName, fontSize: 28f);
        // Only a caption: no key handling is attached here, so it has to be kept in step with what
        // the keys do.
        UiKit.Label(p, "Hints", "ENTER  continue     ESC  main menu", 15f, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(400f, 22f),
            TextAnchor.MiddleCenter, color: UiKit.TextMuted);
        return screen;
    }
}
