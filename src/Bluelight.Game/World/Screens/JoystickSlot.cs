using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// A place for the on-screen joystick in one hand layout. There is only one joystick in the scene,
/// so the slot that is shown takes it over.
/// </summary>
public class JoystickSlot : Behaviour
{
    protected override void OnEnable()
    {
        Joystick_UI? stick = Joystick_UI.Instance;
        if (stick != null && stick.Scene == Scene && stick.Transform.Parent != Transform)
        {
            stick.ResetPosition();
            stick.Transform.SetParent(Transform, false);
        }
    }
}
