using Bluelight.Engine.Scene;

namespace Bluelight.Game.Interface;

/// <summary>The short haptic pulse after an action.</summary>
internal static class Haptics
{
    public static void Pulse(Component from)
    {
    }
}
