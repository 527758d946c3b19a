using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// A place for the on-screen joystick in one hand layout. There is only one joystick in the scene,
/// so the slot that is shown takes it over; with the tilt controls no slot is shown and neither is it.
/// </summary>
public class JoystickSlot : Behaviour
{
    /// <summary>The joystick; it may not have woken yet when its first slot shows.</summary>
    public Joystick_UI? Stick;

    protected override void OnEnable()
    {
        Joystick_UI? stick = Stick;
        if (stick != null && !stick.IsDestroyed && stick.Transform.Parent != Transform)
        {
            stick.ResetPosition();
            stick.Transform.SetParent(Transform, false);
        }
    }
}
