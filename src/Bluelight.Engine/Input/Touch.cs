using System.Numerics;

namespace Bluelight.Engine.Input;

/// <summary>One finger on the screen this frame. Finger 0 is the mouse while its left button is held.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    public int FingerId { get; }

    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement since the previous frame, window pixels.</summary>
    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }
}
