namespace Bluelight.Game.Vehicles;

/// <summary>
/// The patrol car's engine: a torque curve over the revs, a slipping clutch that holds the revs up when
/// pulling away, and a soft rev limiter. Revs follow the driven wheels through the gearbox.
/// </summary>
public sealed class CarEngine
{
    public float IdleRpm = 850f;

    /// <summary>Revs of the most torque.</summary>
    public float PeakTorqueRpm = 4200f;

    /// <summary>Rev limiter.</summary>
    public float MaxRpm = 6500f;

    /// <summary>Most torque at the crank, N·m.</summary>
    public float PeakTorque = 300f;

    /// <summary>Share of the peak torque at idle and at the limiter.</summary>
    public float IdleTorqueShare = 0.7f;

    public float LimiterTorqueShare = 0.82f;

    /// <summary>Revs the slipping clutch holds at full throttle when pulling away.</summary>
    public float LaunchRpm = 3200f;

    /// <summary>Time constant of the revs following their target, seconds.</summary>
    public float RevResponse = 0.06f;

    /// <summary>Current revs.</summary>
    public float Rpm { get; private set; } = 850f;

    /// <summary>Torque at <paramref name="rpm"/> at full throttle: rising from idle to the peak, falling to the limiter.</summary>
    public float TorqueAt(float rpm)
    {
        float idle = IdleRpm;
        float peak = Math.Max(PeakTorqueRpm, idle + 1f);
        float max = Math.Max(MaxRpm, peak + 1f);
        float r = Math.Clamp(rpm, idle, max);
        float share;
        if (r <= peak)
        {
            float t = (r - idle) / (peak - idle);
            share = IdleTorqueShare + ((1f - IdleTorqueShare) * t * (2f - t));
        }
        else
        {
            float t = (r - peak) / (max - peak);
            share = 1f - ((1f - LimiterTorqueShare) * t * t);
        }

        return PeakTorque * share;
    }

    /// <summary>Power at full throttle in watts.</summary>
    public float PowerAt(float rpm) => TorqueAt(rpm) * rpm * (MathF.PI / 30f);

    /// <summary>
    /// Moves the revs towards what the wheels and clutch ask and returns the crank torque for this step.
    /// <paramref name="wheelRpm"/> is the driven wheels' revs through the gearbox; <paramref name="clutchSlip"/>
    /// lets the revs rise above them when pulling away; <paramref name="connected"/> is false during a shift.
    /// </summary>
    public float Step(float dt, float wheelRpm, float throttle, bool clutchSlip, bool connected)
    {
        float t = Math.Clamp(MathF.Abs(throttle), 0f, 1f);
        float target = Math.Max(MathF.Abs(wheelRpm), IdleRpm);
        if (!connected || clutchSlip)
        {
            // Free revs rise with the pedal; a slipping clutch keeps them near the launch revs.
            float free = IdleRpm + (t * ((clutchSlip ? LaunchRpm : MaxRpm * 0.7f) - IdleRpm));
            target = Math.Max(target, free);
        }

        target = Math.Min(target, MaxRpm + 150f);
        float k = dt >= RevResponse ? 1f : dt / Math.Max(RevResponse, 1e-4f);
        float rpm = Rpm + ((target - Rpm) * k);
        Rpm = float.IsFinite(rpm) ? rpm : IdleRpm;

        if (!connected || t <= 0f)
        {
            return 0f;
        }

        // Soft limiter: the torque fades out over the last 150 rpm.
        float limiter = Math.Clamp((MaxRpm + 150f - Math.Max(Rpm, MathF.Abs(wheelRpm))) / 150f, 0f, 1f);
        return TorqueAt(Rpm) * t * limiter;
    }

    public void Reset() => Rpm = IdleRpm;

    /// <summary>A copy with the same settings and revs (for a copied car).</summary>
    public CarEngine Clone() => (CarEngine)MemberwiseClone();
}
