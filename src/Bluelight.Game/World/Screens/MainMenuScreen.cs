/*
 * Builds the main menu under the given root: a column of buttons on the left, and the dashboard
 * and shift totals on the right. Build returns the screen and passes the PLAY button out
 * separately, so the caller can use it as a starting selection. Each button carries a ButtonType
 * that says what a press means; no press is handled here. The dashboard text is also registered
 * with the GameManager, which is how later writes can reach it.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Shift;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The main menu: the title, the menu buttons, the statistics dashboard and the shift totals.</summary>
public static class MainMenuScreen
{
    /// <summary>Shown until the dashboard operations write the player's record.</summary>
    public const string EmptyDashboard = "<color=yellow>0.0</color> miles patrolled\n\nTop speed: <color=yellow>-</color>\n\nFavourite vehicle: <color=yellow>-</color>";

    /// <summary>
    /// The game must already have its TXT_DashboardTexts list, because Build adds to it without a
    /// check.
    /// </summary>
    public static GameObject Build(GameObject root, GameManager game, out ButtonHandler play)
    {
        GameObject screen = UiKit.Screen(root, "MainMenuScreen");
        var topLeft = new Vector2(0f, 1f);

        UiKit.LightBar(screen, "LightBar", topLeft, new Vector2(84f, -58f), new Vector2(200f, 12f));
        UiKit.Label(screen, "Title", "BLUELIGHT PATROL", 68f, topLeft, new Vector2(80f, -78f), new Vector2(760f, 84f), TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(screen, "Tagline", "Patrol the streets. Scan the plates. Pull them over.", 22f, topLeft, new Vector2(84f, -160f), new Vector2(700f, 30f),
            TextAnchor.MiddleLeft, color: UiKit.TextMuted);

        // The rows are 54 high and 62 apart, which leaves a gap of 8. Row n sits at y - n * step,
        // so QUIT, row 6, is at -206 - 372 = -578. A new row in the middle means renumbering the
        // ones below it.
        var size = new Vector2(360f, 54f);
        float y = -206f;
        const float step = 62f;
        // MenuOptions.Attach gathers buttons in the order they were built, so keep the creation
        // order the same as the order on screen.
        play = UiKit.Button(screen, GoLevelSelect, "PLAY", topLeft, new Vector2(84f, y), size, ButtonStyle.Primary, fontSize: 30f);
        UiKit.Button(screen, ShowBikeSelect, "GARAGE", topLeft, new Vector2(84f, y - step), size);
        UiKit.Button(screen, ChangeControls, "CONTROLS", topLeft, new Vector2(84f, y - (2 * step)), size);
        UiKit.Button(screen, ShowSettings, "SETTINGS", topLeft, new Vector2(84f, y - (3 * step)), size);
        UiKit.Button(screen, ShowAboutDialog, "ABOUT", topLeft, new Vector2(84f, y - (4 * step)), size);
        UiKit.Button(screen, MoreGames, "MORE GAMES", topLeft, new Vector2(84f, y - (5 * step)), size);
        UiKit.Button(screen, BackscreenQuit, "QUIT", topLeft, new Vector2(84f, y - (6 * step)), size, ButtonStyle.Danger);

        // The list is added to, not replaced, and the pause screen adds its own dashboard to it as
        // well. Building this screen twice would leave two entries from it.
        game.TXT_DashboardTexts.Add(Dashboard.Build(screen, Vector2.One, new Vector2(-80f, -40f), Vector2.One));
        ShiftPanel.Build(screen, "ShiftTotals", "ALL SHIFTS", ShiftPanelSource.Totals, new Vector2(1f, 0f), new Vector2(-80f, 74f), new Vector2(1f, 0f));

        UiKit.Label(screen, "Hints", "ENTER  play     ESC  quit     H  keyboard help", 17f, new Vector2(1f, 0f), new Vector2(-80f, 34f), new Vector2(560f, 26f),
            TextAnchor.MiddleRight, color: UiKit.TextMuted);
        return screen;
    }
}
