/*
 * Builds the pause menu under the given root: a panel of buttons at the left edge, with the
 * dashboard and the current shift's figures at the right. Build returns the screen and passes
 * RESUME out separately, so the caller can start the selection there. The buttons only carry their
 * ButtonType, and the dashboard text is registered with the GameManager for later writes.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Shift;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The pause menu: resume, respawn, controls, settings and leave, with the dashboard and the shift so far beside it.</summary>
public static class PauseScreen
{
    public static GameObject Build(GameObject root, GameManager game, out ButtonHandler resume)
    {
        GameObject screen = UiKit.Screen(root, "PauseScreen");
        var left = new Vector2(0f, 0.5f);
        Image panel = UiKit.Panel(screen, "Panel", left, new Vector2(80f, 0f), new Vector2(440f, 512f));
        GameObject p = panel.GameObject;
        var top = new Vector2(0.5f, 1f);
        UiKit.LightBar(p, "LightBar", top, new Vector2(0f, -28f), new Vector2(150f, 10f));
        UiKit.Label(p, "Title", "PAUSED", 44f, top, new Vector2(0f, -50f), new Vector2(380f, 56f), TextAnchor.MiddleCenter, bold: true);

        // Each row is 60 high and 72 below the last, from -130 to -418, which leaves gaps of 12.
        // The panel's height of 512 is fixed, so another row needs a taller panel.
        var size = new Vector2(360f, 60f);
        resume = UiKit.Button(p, UnPauseGame, "RESUME", top, new Vector2(0f, -130f), size, ButtonStyle.Primary, fontSize: 28f);
        // The caption says RESPAWN, but the action sent is FlipVehicle; search for that name to
        // find what a press does.
        UiKit.Button(p, FlipVehicle, "RESPAWN", top, new Vector2(0f, -202f), size);
        UiKit.Button(p, ChangeControls, "CONTROLS", top, new Vector2(0f, -274f), size);
        UiKit.Button(p, ShowSettings, "SETTINGS", top, new Vector2(0f, -346f), size);
        UiKit.Button(p, GoMainMenu, "MAIN MENU", top, new Vector2(0f, -418f), size, ButtonStyle.Danger);

        game.TXT_DashboardTexts.Add(Dashboard.Build(screen, Vector2.One, new Vector2(-80f, -40f), Vector2.One));
        // The source is Current here and Totals on the main menu; otherwise the two panels differ
        // only in name and heading.
        ShiftPanel.Build(screen, "ShiftPanel", "THIS SHIFT", ShiftPanelSource.Current, new Vector2(1f, 0f), new Vector2(-80f, 74f), new Vector2(1f, 0f));
        return screen;
    }
}
