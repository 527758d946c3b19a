using Bluelight.Engine.Scene;

namespace Bluelight.Game.Flow.Garage;

/// <summary>Rewrites the dashboard whenever a copy of it comes into view, whichever way its menu was reached.</summary>
public sealed class DashboardRefresh : Behaviour
{
    protected override void OnEnable()
    {
        GameManager? gm = GameManager.Instance;
        if (gm != null && gm.Scene == Scene)
        {
            gm.DashboardShow();
        }
    }
}
