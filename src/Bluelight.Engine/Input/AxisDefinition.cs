namespace Bluelight.Engine.Input;

/// <summary>
/// One entry of the axis table. Several entries may share a name (keys and a stick); the axis then
/// reads whichever entry is furthest from zero.
/// </summary>
public sealed class AxisDefinition
{
    private static readonly KeyCode[] NoKeys = [];

    public AxisDefinition(string name, AxisSource source)
    {
        Name = name;
        Source = source;
    }

    public string Name { get; }

    public AxisSource Source { get; }

    public KeyCode[] PositiveKeys { get; set; } = NoKeys;

    public KeyCode[] NegativeKeys { get; set; } = NoKeys;

    /// <summary>The stick or trigger read by a <see cref="AxisSource.Gamepad"/> entry.</summary>
    public GamepadAxis GamepadAxis { get; set; }

    /// <summary>Controller slot to read; -1 reads every pad and keeps the largest value.</summary>
    public int Pad { get; set; } = -1;

    /// <summary>Units per second the value falls back to zero once no key is held.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Units per second the value moves towards a held key's target.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Values closer to zero than this read as zero (sticks rescale the rest to 0..1).</summary>
    public float Dead { get; set; } = 0.001f;

    /// <summary>Pressing the opposite direction jumps to zero first instead of gliding through it.</summary>
    public bool Snap { get; set; }

    public bool Invert { get; set; }

    /// <summary>Smoothed value this frame.</summary>
    public float Value { get; internal set; }

    /// <summary>Unsmoothed value this frame (-1, 0 or 1 for keys).</summary>
    public float RawValue { get; internal set; }

    public static AxisDefinition FromKeys(string name, KeyCode[] negative, KeyCode[] positive, float gravity = 3f, float sensitivity = 3f, bool snap = true)
        => new(name, AxisSource.Keys)
        {
            NegativeKeys = negative,
            PositiveKeys = positive,
            Gravity = gravity,
            Sensitivity = sensitivity,
            Snap = snap,
        };

    public static AxisDefinition FromGamepad(string name, GamepadAxis axis, float dead = 0.19f, int pad = -1)
        => new(name, AxisSource.Gamepad) { GamepadAxis = axis, Dead = dead, Pad = pad };

    public static AxisDefinition FromVirtual(string name) => new(name, AxisSource.Virtual);

    internal void Reset()
    {
        Value = 0f;
        RawValue = 0f;
    }
}
