using System.Numerics;

namespace Bluelight.Game.Vehicles;

/// <summary>Two-bone reach: where the middle joint goes for a root-to-end reach, bent towards a pole.</summary>
public static class TwoBone
{
    /// <summary>
    /// The elbow or knee for bones of lengths <paramref name="a"/> (root to middle) and <paramref name="c"/>
    /// (middle to end) reaching from <paramref name="root"/> to <paramref name="end"/>. Out of reach the limb
    /// straightens towards the end; a zero length or a zero reach gives a finite answer, never NaN.
    /// </summary>
    public static Vector3 SolveMiddle(Vector3 root, Vector3 end, Vector3 pole, float a, float c)
    {
        Vector3 to = end - root;
        float d = to.Length();
        Vector3 poleDir = pole.LengthSquared() > 1e-8f ? Vector3.Normalize(pole) : -Vector3.UnitY;
        if (d < 1e-4f || a <= 1e-4f || c <= 1e-4f)
        {
            return root + (poleDir * Math.Max(a, 0f));
        }

        Vector3 dir = to / d;
        if (d >= a + c)
        {
            return root + (dir * a);
        }

        d = Math.Max(d, MathF.Abs(a - c) + 1e-4f);
        float x = ((a * a) - (c * c) + (d * d)) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(0f, (a * a) - (x * x)));
        Vector3 bend = poleDir - (Vector3.Dot(poleDir, dir) * dir);
        bend = bend.LengthSquared() < 1e-8f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitX) + new Vector3(0f, 1e-6f, 0f)) : Vector3.Normalize(bend);
        return root + (dir * x) + (bend * h);
    }
}
