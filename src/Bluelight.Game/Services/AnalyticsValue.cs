/*
 * Tags a value with its kind and fills only the matching slot, leaving the others null or zero, so
 * Kind must be checked before a slot is read. The implicit conversions all go through the Of
 * overloads, which pick the kind.
 */
using System.Globalization;

namespace Bluelight.Game.Services;

/// <summary>One parameter value; numbers stay numbers in the log.</summary>
public readonly struct AnalyticsValue
{
    private AnalyticsValue(AnalyticsValueKind kind, string? text, long integer, double number)
    {
        Kind = kind;
        Text = text;
        Integer = integer;
        Number = number;
    }

    public AnalyticsValueKind Kind { get; }

    public string? Text { get; }

    public long Integer { get; }

    public double Number { get; }

    public static AnalyticsValue Of(string value) => new(AnalyticsValueKind.Text, value, 0, 0);

    public static AnalyticsValue Of(long value) => new(AnalyticsValueKind.Integer, null, value, 0);

    /// <summary>
    /// NaN and infinities are stored as 0, so Number is finite.
    /// </summary>
    public static AnalyticsValue Of(double value) => new(AnalyticsValueKind.Float, null, 0, double.IsFinite(value) ? value : 0);

    public static implicit operator AnalyticsValue(string value) => Of(value);

    public static implicit operator AnalyticsValue(int value) => Of(value);

    public static implicit operator AnalyticsValue(long value) => Of(value);

    /// <summary>
    /// Widening to double exposes float rounding: 0.1f prints as 0.10000000149011612.
    /// </summary>
    public static implicit operator AnalyticsValue(float value) => Of(value);

    public static implicit operator AnalyticsValue(double value) => Of(value);

    /// <summary>
    /// A default struct has kind Text with null Text, hence the empty-string fallback.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Text => Text ?? string.Empty,
        AnalyticsValueKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        _ => Number.ToString("R", CultureInfo.InvariantCulture),
    };
}
