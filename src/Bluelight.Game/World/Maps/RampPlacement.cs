using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// A solid ramp or slope standing on the ground at <see cref="Position"/> (centre of its base). You drive up it
/// along <see cref="Heading"/> (yaw, degrees); <see cref="Width"/> is across, <see cref="Length"/> along.
/// </summary>
public readonly record struct RampPlacement(Vector3 Position, float Width, float Length, float Height, float Heading, RampKind Kind)
{
    public MapRect Footprint => new(new Vector2(Position.X, Position.Z), new Vector2(Width * 0.5f, Length * 0.5f), Heading);

    /// <summary>Height of the surface above <see cref="Position"/>.Y at a world point, or -1 outside.</summary>
    public float SurfaceAt(float x, float z)
    {
        var f = Footprint;
        var l = f.ToLocal(new Vector2(x, z));
        if (MathF.Abs(l.X) > f.HalfSize.X || MathF.Abs(l.Y) > f.HalfSize.Y)
        {
            return -1f;
        }
        var v = l.Y / Length + 0.5f;
        if (Kind == RampKind.Ramp)
        {
            return Height * v;
        }
        return Height * MathF.Min(1f, MathF.Min(v, 1f - v) * 3f);
    }
}
