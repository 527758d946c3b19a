using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;

namespace Bluelight.Game.World.Screens;

/// <summary>Shows the marker of the steering method in use whenever the control settings open.</summary>
public class ControlMarkers : Behaviour
{
    protected override void OnEnable()
    {
        GameManager? gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }

        bool tilt = gm.SelectedControlMethod == ControlMethods.Tilt;
        gm.GO_ControlToggles[0]?.SetActive(!tilt);
        gm.GO_ControlToggles[1]?.SetActive(tilt);
    }
}
