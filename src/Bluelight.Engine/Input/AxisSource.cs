namespace Bluelight.Engine.Input;

/// <summary>What drives a named axis.</summary>
public enum AxisSource
{
    /// <summary>Positive and negative keys, smoothed by sensitivity and gravity.</summary>
    Keys,

    /// <summary>A controller stick or trigger, with a dead zone.</summary>
    Gamepad,

    /// <summary>A value the game sets by name (touch controls, tilt).</summary>
    Virtual,
}
