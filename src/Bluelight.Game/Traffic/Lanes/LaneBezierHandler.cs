using System.Numerics;
using Bluelight.Engine.Maths;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>
/// The curve of one lane: a straight line, a quadratic or a cubic Bezier from its start to its end. Plain data made
/// when the map's lanes are generated; the length and the six headings are cached then, so the per-frame queries
/// are a few multiplications.
/// </summary>
public sealed class LaneBezierHandler
{
    public const int DirectionSamples = 6;

    /// <summary>[0] start, [1] first control point, [2] second control point, [3] end.</summary>
    public readonly Vector3[] CachedPoints = new Vector3[4];

    /// <summary>Headings at t = 0, 0.2, 0.4, 0.6, 0.8 and 1.</summary>
    public readonly Quaternion[] CachedDir = new Quaternion[DirectionSamples];

    /// <summary>The yaw in degrees of each stored heading, and its forward direction on the ground.</summary>
    public readonly float[] CachedYaw = new float[DirectionSamples];

    public readonly Vector2[] CachedForward = new Vector2[DirectionSamples];

    public float CachedLength;

    public LaneBezierHandler(Vector3 start, Vector3 end)
    {
        CachedPoints[0] = start;
        CachedPoints[3] = end;
        UpdateCachedDirections();
    }

    public LaneBezierHandler(Vector3 start, Vector3 control, Vector3 end)
    {
        CachedPoints[0] = start;
        CachedPoints[1] = control;
        CachedPoints[3] = end;
        ControlPointCount = 1;
        UpdateCachedDirections();
    }

    public LaneBezierHandler(Vector3 start, Vector3 control1, Vector3 control2, Vector3 end)
    {
        CachedPoints[0] = start;
        CachedPoints[1] = control1;
        CachedPoints[2] = control2;
        CachedPoints[3] = end;
        ControlPointCount = 2;
        UpdateCachedDirections();
    }

    /// <summary>0 straight, 1 quadratic, 2 cubic.</summary>
    public int ControlPointCount { get; }

    public Vector3 GetPoint(int i) => CachedPoints[i];

    public Vector3 GetPosition(float t, bool useBezierCurve)
    {
        if (t == 0f)
        {
            return CachedPoints[0];
        }

        if (t == 1f)
        {
            return CachedPoints[3];
        }

        if (useBezierCurve && ControlPointCount >= 2)
        {
            return Bezier.GetPoint(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], t);
        }

        if (useBezierCurve && ControlPointCount == 1)
        {
            return Bezier.GetPoint(CachedPoints[0], CachedPoints[1], CachedPoints[3], t);
        }

        return CachedPoints[0] + (t * (CachedPoints[3] - CachedPoints[0]));
    }

    public float GetLength(int accuracy)
    {
        if (CachedLength > 0f)
        {
            return CachedLength;
        }

        CachedLength = ControlPointCount switch
        {
            >= 2 => Bezier.GetLength(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], accuracy),
            1 => Bezier.GetLength(CachedPoints[0], CachedPoints[1], CachedPoints[3], accuracy),
            _ => Vector3.Distance(CachedPoints[0], CachedPoints[3]),
        };
        return CachedLength;
    }

    public Vector3 GetVelocity(float t) => ControlPointCount switch
    {
        >= 2 => Bezier.GetFirstDerivative(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], t),
        1 => Bezier.GetFirstDerivative(CachedPoints[0], CachedPoints[1], CachedPoints[3], t),
        _ => CachedPoints[3] - CachedPoints[0],
    };

    /// <summary>The nearest of the six stored headings; no interpolation.</summary>
    public Quaternion GetDirection(float t) => CachedDir[DirectionIndex(t)];

    public static int DirectionIndex(float t) => Mathf.RoundToInt(Math.Clamp(t, 0f, 1f) * (DirectionSamples - 1));

    private void UpdateCachedDirections()
    {
        for (int i = 0; i < DirectionSamples; i++)
        {
            Vector3 v = GetVelocity(i / (float)(DirectionSamples - 1));
            CachedDir[i] = v.LengthSquared() > 1e-12f ? Rotation.LookRotation(Vector3.Normalize(v)) : Quaternion.Identity;
            Vector3 f = Vector3.Transform(Vector3.UnitZ, CachedDir[i]);
            CachedYaw[i] = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
            var flat = new Vector2(f.X, f.Z);
            CachedForward[i] = flat.LengthSquared() > 1e-12f ? Vector2.Normalize(flat) : Vector2.UnitY;
        }
    }
}
