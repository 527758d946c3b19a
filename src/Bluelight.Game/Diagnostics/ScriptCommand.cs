using Bluelight.Engine.Input;

namespace Bluelight.Game.Diagnostics;

/// <summary>One parsed line of an input script.</summary>
public sealed class ScriptCommand
{
    /// <summary>Seconds on the frame clock at which the command runs.</summary>
    public double Time { get; init; }

    public int Line { get; init; }

    public ScriptCommandKind Kind { get; init; }

    public KeyCode Key { get; init; }

    /// <summary>The controller control: a button, or an axis when <see cref="IsAxis"/>.</summary>
    public GamepadButton PadButton { get; init; }

    public GamepadAxis PadAxis { get; init; }

    public bool IsAxis { get; init; }

    /// <summary>Widget name, controller name or file path.</summary>
    public string Text { get; init; } = string.Empty;

    /// <summary>Positions as window fractions (tap uses the first two) and the axis value.</summary>
    public float X1 { get; init; }

    public float Y1 { get; init; }

    public float X2 { get; init; }

    public float Y2 { get; init; }

    /// <summary>Drag duration in seconds, or the axis value.</summary>
    public float Value { get; init; }
}
