/*
 * Builds the dialog that asks before quitting: a dimming shade, a centred panel, the question and
 * two buttons. Build returns the screen and passes the KEEP PLAYING button out, so the caller can
 * make the harmless choice the starting one. The dialog is not deactivated here; showing and
 * hiding it is up to the caller.
 */
using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The back screen: asks before the game closes, over whatever was showing.</summary>
public static class QuitDialog
{
    public static GameObject Build(GameObject root, out ButtonHandler stay)
    {
        GameObject screen = UiKit.Screen(root, "QuitDialog");
        UiKit.Shade(screen, "Shade", UiKit.Dim);
        var centre = new Vector2(0.5f, 0.5f);
        Image panel = UiKit.Panel(screen, "Panel", centre, Vector2.Zero, new Vector2(600f, 300f), centre);
        GameObject p = panel.GameObject;
        var top = new Vector2(0.5f, 1f);
        UiKit.Label(p, "Title", "END YOUR PATROL?", 38f, top, new Vector2(0f, -34f), new Vector2(540f, 52f), TextAnchor.MiddleCenter, bold: true);
        // Wrap is set straight on the returned label, since no other code here needs to keep it.
        UiKit.Label(p, "Body", "Your progress is saved. Do you want to quit the game?", 22f, top, new Vector2(0f, -96f), new Vector2(520f, 60f),
            TextAnchor.MiddleCenter, color: UiKit.TextMuted).Wrap = true;
        var bottom = new Vector2(0.5f, 0f);
        stay = UiKit.Button(p, BackscreenResume, "KEEP PLAYING", bottom, new Vector2(-135f, 36f), new Vector2(250f, 64f), ButtonStyle.Primary);
        // This is the same action as QUIT on the main menu, so a change to how BackscreenQuit is
        // handled affects both.
        UiKit.Button(p, BackscreenQuit, "QUIT", bottom, new Vector2(135f, 36f), new Vector2(250f, 64f), ButtonStyle.Danger);
        return screen;
    }
}
