namespace Bluelight.Game.Flow.Save;

/// <summary>
/// Defaults for the save scramble. The key lives here, not in the codec, so a build
/// can supply its own; existing saves only read back with the key they were written with.
/// </summary>
public sealed class SaveDataSettings
{
    public static SaveDataSettings Default { get; } = new();

    /// <summary>14 UTF-16 code units, one of them outside ASCII.</summary>
    public string EncryptionKey { get; init; } = "Tz§&qW9r2!Hx$6";

    public int IterationLimit { get; init; } = 500;
}
