using System.Numerics;
using Bluelight.Engine.UI;
using Bluelight.Game.World;

namespace Bluelight.Game.Diagnostics;

/// <summary>Where a script or a test taps to press a widget by its name or caption.</summary>
public static class ClickTargets
{
    /// <summary>The centre of the topmost visible interactive widget so named, in window pixels; null when none.</summary>
    public static Vector2? Find(GameSession session, string name)
    {
        UISystem? ui = session.Scene.Services.Get<UISystem>();
        if (ui == null)
        {
            return null;
        }

        // Screens opened since the frame's layout have no rectangles yet.
        ui.Layout(ui.WindowWidth, ui.WindowHeight);
        return ui.FindClickable(name)?.ScreenCenter;
    }
}
