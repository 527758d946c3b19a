namespace Bluelight.Engine.Physics;

/// <summary>
/// Tyre grip against slip: rising to (ExtremumSlip, ExtremumValue), falling to (AsymptoteSlip,
/// AsymptoteValue) and flat beyond; the whole curve is scaled by Stiffness. The value times the
/// wheel's load is the friction force.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip { get; set; }

    public float ExtremumValue { get; set; }

    public float AsymptoteSlip { get; set; }

    public float AsymptoteValue { get; set; }

    public float Stiffness { get; set; }

    /// <summary>The default rolling-direction curve (0.4, 1, 0.8, 0.5, 1).</summary>
    public static WheelFrictionCurve DefaultForward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };

    /// <summary>The default sideways curve (0.2, 1, 0.5, 0.75, 1).</summary>
    public static WheelFrictionCurve DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Grip coefficient at a slip (its sign is ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float es = Math.Max(ExtremumSlip, 1e-4f);
        float ev = Math.Max(ExtremumValue, 0f);
        float av = Math.Max(AsymptoteValue, 0f);
        float stiffness = Math.Max(Stiffness, 0f);
        float value;
        if (!float.IsFinite(s))
        {
            value = av;
        }
        else if (s < es)
        {
            float t = s / es;
            value = ev * t * (2f - t);
        }
        else
        {
            float span = AsymptoteSlip - es;
            if (span <= 1e-4f || s >= AsymptoteSlip)
            {
                value = av;
            }
            else
            {
                float t = (s - es) / span;
                value = ev + ((av - ev) * t * t * (3f - (2f * t)));
            }
        }

        return value * stiffness;
    }

    /// <summary>
    /// Grip per unit of slip up to a slip (the curve's secant, never below its value at the extremum),
    /// so a tyre below its peak gives way in proportion to the load on it.
    /// </summary>
    internal readonly float GripPerSlip(float slip)
    {
        float es = Math.Max(ExtremumSlip, 1e-4f);
        float s = float.IsFinite(slip) ? Math.Clamp(MathF.Abs(slip), 1e-3f * es, es) : es;
        return Evaluate(s) / s;
    }

    /// <summary>The highest value of the curve (scaled).</summary>
    internal readonly float Peak => Math.Max(Math.Max(ExtremumValue, AsymptoteValue), 0f) * Math.Max(Stiffness, 0f);
}
