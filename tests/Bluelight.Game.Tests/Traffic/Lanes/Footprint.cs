/*
 * Reduces a vehicle to a flat, oriented rectangle on the X/Z plane so traffic tests can ask
 * whether two vehicles overlap. Of measures a live vehicle, a caller may also fill the record
 * directly, and Overlaps compares two of them through Separates. Both must lie in the same copy of
 * a wrapping map, because the comparison itself knows nothing of the wrap.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Tests.Traffic.Lanes;

/// <summary>A vehicle's ground footprint from its first body box, shrunk by a tolerance all round.</summary>
internal readonly record struct Footprint(string Name, Vector2 Centre, Vector2 Right, Vector2 Forward, Vector2 Half)
{
    public const float Tolerance = 0.25f;

    public static Footprint Of(string name, Transform t, WorldWrap wrap, Vector3 player)
    {
        BoxCollider box = t.GameObject.GetComponent<BoxCollider>()!;
        Vector3 centre = wrap.NearestCopy(player, t.TransformPoint(box.Center));
        Vector3 r = t.Right, f = t.Forward;
        var right = Vector2.Normalize(new Vector2(r.X, r.Z));
        var forward = Vector2.Normalize(new Vector2(f.X, f.Z));
        // A box 1.96 m wide gives 0.98 - 0.25 = 0.73; the floor of 0.1 keeps a tiny box from going
        // negative.
        var half = new Vector2(MathF.Max(0.1f, (box.Size.X * 0.5f) - Tolerance), MathF.Max(0.1f, (box.Size.Z * 0.5f) - Tolerance));
        return new Footprint(name, new Vector2(centre.X, centre.Z), right, forward, half);
    }

    /// <summary>Two footprints overlap when no side of either separates them.</summary>
    public bool Overlaps(in Footprint b)
    {
        Vector2 d = b.Centre - Centre;
        // Centres more than 20 m apart (400 is the square) are settled without projecting
        // anything.
        if (d.LengthSquared() > 400f)
        {
            return false;
        }

        return !Separates(Right, b, d) && !Separates(Forward, b, d) && !Separates(b.Right, b, d) && !Separates(b.Forward, b, d);
    }

    /// <summary>
    /// Each half extent is projected on the axis; a gap exists when the centres lie further apart
    /// than both reaches together.
    /// </summary>
    private bool Separates(Vector2 axis, in Footprint b, Vector2 d)
    {
        float ra = (Half.X * MathF.Abs(Vector2.Dot(Right, axis))) + (Half.Y * MathF.Abs(Vector2.Dot(Forward, axis)));
        float rb = (b.Half.X * MathF.Abs(Vector2.Dot(b.Right, axis))) + (b.Half.Y * MathF.Abs(Vector2.Dot(b.Forward, axis)));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }
}
