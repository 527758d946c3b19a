using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>
/// Does a car waiting at one mouth of a junction stand in the path of a car crossing it? A car waits with its middle
/// on its lane's end and its nose in the junction; where roads meet at a sharp angle a lane through the junction can
/// pass right in front of that nose, and the mouths there must be drawn further back.
/// </summary>
public static class JunctionMouthClearance
{
    /// <summary>Half the width and half the length of the largest lane vehicle, with a little room.</summary>
    public static readonly Vector2 CarHalf = new(1.0f, 2.7f);

    private const int Samples = 24;

    public static bool IsCrowded(Road junction, WorldWrap wrap)
    {
        List<Lane> lanes = junction.Lanes;
        for (int a = 0; a < junction.LaneCount; a++)
        {
            Vector3 mouth = lanes[a].Bezier.CachedPoints[0];
            if (SeenBefore(lanes, a, wrap))
            {
                continue;
            }

            Box waiting = Box.At(mouth, lanes[a].Bezier.GetVelocity(0f));
            for (int b = 0; b < junction.LaneCount; b++)
            {
                LaneBezierHandler path = lanes[b].Bezier;
                if (Vector3.DistanceSquared(wrap.NearestCopy(mouth, path.CachedPoints[0]), mouth) < 0.25f)
                {
                    continue; // out of the same mouth: it drives off ahead of the one waiting
                }

                for (int i = 0; i <= Samples; i++)
                {
                    float t = i / (float)Samples;
                    if (waiting.Overlaps(Box.At(wrap.NearestCopy(mouth, path.GetPosition(t, true)), path.GetVelocity(t))))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    // Junction lanes out of one mouth share their start: the mouth is checked once.
    private static bool SeenBefore(List<Lane> lanes, int a, WorldWrap wrap)
    {
        Vector3 mouth = lanes[a].Bezier.CachedPoints[0];
        for (int k = 0; k < a; k++)
        {
            if (Vector3.DistanceSquared(wrap.NearestCopy(mouth, lanes[k].Bezier.CachedPoints[0]), mouth) < 0.25f)
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct Box(Vector2 Centre, Vector2 Forward)
    {
        public static Box At(Vector3 p, Vector3 heading)
        {
            var f = new Vector2(heading.X, heading.Z);
            float len = f.Length();
            return new Box(new Vector2(p.X, p.Z), len > 1e-6f ? f / len : Vector2.UnitY);
        }

        private Vector2 Right => new(Forward.Y, -Forward.X);

        // No side of either box separates them.
        public bool Overlaps(Box o)
        {
            Vector2 d = o.Centre - Centre;
            if (d.LengthSquared() > 4f * CarHalf.LengthSquared())
            {
                return false;
            }

            return !Separates(Right, o, d) && !Separates(Forward, o, d) && !Separates(o.Right, o, d) && !Separates(o.Forward, o, d);
        }

        private bool Separates(Vector2 axis, Box o, Vector2 d)
        {
            float ra = (CarHalf.X * MathF.Abs(Vector2.Dot(Right, axis))) + (CarHalf.Y * MathF.Abs(Vector2.Dot(Forward, axis)));
            float rb = (CarHalf.X * MathF.Abs(Vector2.Dot(o.Right, axis))) + (CarHalf.Y * MathF.Abs(Vector2.Dot(o.Forward, axis)));
            return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
        }
    }
}
