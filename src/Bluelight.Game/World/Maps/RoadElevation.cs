namespace Bluelight.Game.World.Maps;

/// <summary>
/// Height added to a segment's centreline, as a function of the curve parameter t: 0 up to
/// <see cref="RiseStart"/>, a smooth climb to <see cref="Height"/> at <see cref="RiseEnd"/>, level to
/// <see cref="FallStart"/>, and a smooth descent back to 0 at <see cref="FallEnd"/>. A bridge deck with its two
/// approach ramps is one such profile. The default value is a flat road.
/// </summary>
public readonly record struct RoadElevation(float RiseStart, float RiseEnd, float FallStart, float FallEnd, float Height)
{
    public static RoadElevation Flat => default;

    public bool IsFlat => Height == 0f;

    public float HeightAt(float t)
    {
        if (Height == 0f || t <= RiseStart || t >= FallEnd)
        {
            return 0f;
        }
        if (t < RiseEnd)
        {
            return Height * MapGeometry.SmoothStep((t - RiseStart) / MathF.Max(RiseEnd - RiseStart, 1e-6f));
        }
        if (t <= FallStart)
        {
            return Height;
        }
        return Height * MapGeometry.SmoothStep((FallEnd - t) / MathF.Max(FallEnd - FallStart, 1e-6f));
    }

    /// <summary>d(height)/dt.</summary>
    public float SlopeAt(float t)
    {
        if (Height == 0f || t <= RiseStart || t >= FallEnd || (t >= RiseEnd && t <= FallStart))
        {
            return 0f;
        }
        if (t < RiseEnd)
        {
            var span = MathF.Max(RiseEnd - RiseStart, 1e-6f);
            var x = (t - RiseStart) / span;
            return Height * 6f * x * (1f - x) / span;
        }
        var fall = MathF.Max(FallEnd - FallStart, 1e-6f);
        var y = (FallEnd - t) / fall;
        return -Height * 6f * y * (1f - y) / fall;
    }
}
