using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// A round hill: a smooth cosine bump of <see cref="Height"/> over <see cref="Radius"/>. Hills are kept clear of
/// roads; the ground is the highest hill at a point. The scene builder samples <see cref="HeightAt"/> into a mesh.
/// </summary>
public readonly record struct Hill(Vector2 Center, float Radius, float Height)
{
    public float HeightAt(float x, float z)
    {
        var dx = x - Center.X;
        var dz = z - Center.Y;
        var d2 = dx * dx + dz * dz;
        if (d2 >= Radius * Radius)
        {
            return 0f;
        }
        var d = MathF.Sqrt(d2) / Radius;
        return Height * 0.5f * (1f + MathF.Cos(MathF.PI * d));
    }
}
