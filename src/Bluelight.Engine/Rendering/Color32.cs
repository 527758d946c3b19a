/*
 * Packs a colour into four bytes and converts from the float form by rounding and clamping, so
 * channels above 1 are cut to 255. Shade and the conversion share ToByte, while Lerp rounds on its
 * own.
 */
namespace Bluelight.Engine.Rendering;

/// <summary>A colour with byte channels: the layout of vertex colours and texture pixels.</summary>
public readonly struct Color32 : IEquatable<Color32>
{
    public readonly byte R;
    public readonly byte G;
    public readonly byte B;
    public readonly byte A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 White => new(255, 255, 255);

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Adding 0.5 before the truncating cast rounds to nearest: halfway from 0 to 255 is 127.5,
        // stored as 128. Byte differences are computed as int, so falling channels work too.
        return new Color32(
            (byte)(a.R + ((b.R - a.R) * t) + 0.5f),
            (byte)(a.G + ((b.G - a.G) * t) + 0.5f),
            (byte)(a.B + ((b.B - a.B) * t) + 0.5f),
            (byte)(a.A + ((b.A - a.A) * t) + 0.5f));
    }

    /// <summary>Scales the colour channels (not alpha), saturating at 255.</summary>
    public Color32 Shade(float k)
        => new(ToByte(R * k / 255f), ToByte(G * k / 255f), ToByte(B * k / 255f), A);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);

    /// <summary>
    /// Each channel fills its own eight bits, so different colours get different hashes.
    /// </summary>
    public override int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);

    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";

    /// <summary>
    /// Clamps before narrowing, since a bare byte cast would wrap 300 to 44.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
