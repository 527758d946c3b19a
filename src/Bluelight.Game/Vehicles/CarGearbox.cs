namespace Bluelight.Game.Vehicles;

/// <summary>
/// An automatic gearbox: forward gears chosen by the revs (up at <see cref="ShiftUpRpm"/>, down at a
/// throttle-dependent point with hysteresis), reverse when the driver asks to back up from a near stop,
/// and a short shift during which no drive reaches the wheels.
/// </summary>
public sealed class CarGearbox
{
    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] Ratios = { 4.03f, 3.07f, 2.34f, 1.79f, 1.36f, 1.04f };

    public float ReverseRatio = 3.6f;

    public float FinalDrive = 3.5f;

    /// <summary>Share of the torque that reaches the wheels.</summary>
    public float Efficiency = 0.9f;

    public float ShiftUpRpm = 6200f;

    /// <summary>Down-shift revs when coasting and at full throttle.</summary>
    public float ShiftDownRpmLight = 2000f;

    public float ShiftDownRpmFull = 3600f;

    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime = 0.15f;

    /// <summary>Below this speed (m/s) a reverse request selects reverse, and forward throttle leaves it.</summary>
    public float DirectionChangeSpeed = 1.5f;

    /// <summary>Current gear: −1 reverse, 1.. forward.</summary>
    public int Gear { get; private set; } = 1;

    public bool IsShifting => ShiftTimer > 0f;

    public float ShiftTimer { get; private set; }

    public int ForwardGears => Ratios.Length;

    /// <summary>Ratio from the wheels to the crank in <paramref name="gear"/>, final drive included (0 for none).</summary>
    public float TotalRatio(int gear)
    {
        if (gear < 0)
        {
            return ReverseRatio * FinalDrive;
        }

        return gear >= 1 && gear <= Ratios.Length ? Ratios[gear - 1] * FinalDrive : 0f;
    }

    public float CurrentRatio => TotalRatio(Gear);

    /// <summary>
    /// Picks the gear for this step. <paramref name="wheelRpm"/> is the driven wheels' revs (signed, forward
    /// positive); <paramref name="throttle"/> is −1..1 with negative for reverse. Returns true when the
    /// gear changed.
    /// </summary>
    public bool Step(float dt, float wheelRpm, float throttle, float forwardSpeed)
    {
        if (ShiftTimer > 0f)
        {
            ShiftTimer = Math.Max(0f, ShiftTimer - dt);
        }

        if (throttle < 0f && Gear > 0 && forwardSpeed < DirectionChangeSpeed)
        {
            return Select(-1);
        }

        if (throttle > 0f && Gear < 0 && forwardSpeed > -DirectionChangeSpeed)
        {
            return Select(1);
        }

        if (Gear < 0 || ShiftTimer > 0f)
        {
            return false;
        }

        float rpm = MathF.Abs(wheelRpm) * TotalRatio(Gear);
        if (Gear < Ratios.Length && rpm >= ShiftUpRpm && throttle > 0f)
        {
            return Select(Gear + 1);
        }

        if (Gear > 1)
        {
            float t = Math.Clamp(throttle, 0f, 1f);
            float down = ShiftDownRpmLight + ((ShiftDownRpmFull - ShiftDownRpmLight) * t);
            float lowerRpm = MathF.Abs(wheelRpm) * TotalRatio(Gear - 1);
            if (rpm < down && lowerRpm < ShiftUpRpm - 600f)
            {
                return Select(Gear - 1);
            }
        }

        return false;
    }

    public void Reset()
    {
        Gear = 1;
        ShiftTimer = 0f;
    }

    /// <summary>A copy with its own ratio list (for a copied car).</summary>
    public CarGearbox Clone()
    {
        var copy = (CarGearbox)MemberwiseClone();
        copy.Ratios = (float[])Ratios.Clone();
        return copy;
    }

    private bool Select(int gear)
    {
        if (gear == Gear)
        {
            return false;
        }

        Gear = gear;
        ShiftTimer = ShiftTime;
        return true;
    }
}
