/*
 * Evaluates lane curves with functions that keep no state; LaneBezierHandler picks the three-point
 * or four-point overload by its control point count. Points and derivatives come from closed
 * formulas, while both GetLength methods step through GetPoint and add up the chords. The curve's
 * end is the last Vector3 argument, so p2 is the end of a quadratic but a control point of a
 * cubic.
 */
using System.Numerics;
using Bluelight.Engine.Diagnostics;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>Quadratic and cubic Bezier points, derivatives and polyline lengths.</summary>
public static class Bezier
{
    public const string AccuracyError = "GetLength accuracy must be higher than 1!";

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return (u * u * p0) + (2f * u * t * p1) + (t * t * p2);
    }

    /// <summary>
    /// Not unit length: it is the change in position per unit of t, so t = 0 gives 2 * (p1 - p0).
    /// </summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t)
        => (2f * (1f - t) * (p1 - p0)) + (2f * t * (p2 - p1));

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return (3f * u * u * (p1 - p0)) + (6f * u * t * (p2 - p1)) + (3f * t * t * (p3 - p2));
    }

    /// <summary>
    /// Accuracy counts sample points, both ends included: 10 gives 9 chords, whose sum slightly
    /// undercuts a bent curve.
    /// </summary>
    public static float GetLength(Vector3 p0, Vector3 p1, Vector3 p2, int accuracy, DebugLog? log = null)
    {
        if (accuracy < 2)
        {
            log?.LogError(AccuracyError);
            return 0f;
        }

        float total = 0f;
        Vector3 last = p0;
        for (int i = 1; i < accuracy; i++)
        {
            // The cast avoids integer division, and dividing by accuracy - 1 puts the last sample
            // at t = 1.
            Vector3 p = GetPoint(p0, p1, p2, (float)i / (accuracy - 1));
            total += Vector3.Distance(last, p);
            last = p;
        }

        return total;
    }

    public static float GetLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int accuracy, DebugLog? log = null)
    {
        // One point makes no chord, so the length is 0; the error is reported only if a log was
        // passed.
        if (accuracy < 2)
        {
            log?.LogError(AccuracyError);
            return 0f;
        }

        float total = 0f;
        Vector3 last = p0;
        for (int i = 1; i < accuracy; i++)
        {
            Vector3 p = GetPoint(p0, p1, p2, p3, (float)i / (accuracy - 1));
            total += Vector3.Distance(last, p);
            last = p;
        }

        return total;
    }
}
