/*
 * A tagged value: each Of overload fills the field matching its kind and leaves the others zero or
 * null, so equal values compare equal as records.
 */
namespace Bluelight.Engine.Storage;

/// <summary>One stored preference: an int, a float or a string.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);

    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);

    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);

    /// <summary>
    /// Invariant culture keeps the decimal point independent of the machine's locale.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Text ?? string.Empty,
    };
}
