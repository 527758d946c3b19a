namespace Bluelight.Game.Vehicles;

/// <summary>What the proving ground measured for one patrol car (speeds in mph where the name says so).</summary>
public sealed record HandlingFigures
{
    public int VehicleId { get; init; }

    public float FixedStep { get; init; }

    /// <summary>Seconds from rest to 60 mph at full throttle.</summary>
    public float ZeroToSixtySeconds { get; init; }

    /// <summary>Highest speed after a long full-throttle run, mph.</summary>
    public float TopSpeedMph { get; init; }

    /// <summary>Seconds from rest to 99% of the top speed.</summary>
    public float TopSpeedSeconds { get; init; }

    /// <summary>Metres from 60 mph to a stop under full braking.</summary>
    public float SixtyToZeroMetres { get; init; }

    /// <summary>Full lock at 30 mph held for four seconds: the largest body slip angle, degrees.</summary>
    public float FullLockSideslipDegrees { get; init; }

    /// <summary>Cornering acceleration in that turn, g.</summary>
    public float FullLockLateralG { get; init; }

    /// <summary>The car turned past 90° of slip or faced backwards along its path.</summary>
    public bool FullLockSpun { get; init; }

    /// <summary>Handbrake with half lock at 20 m/s for one second: the largest body slip angle, degrees.</summary>
    public float HandbrakeSideslipDegrees { get; init; }

    /// <summary>Jump from a 1.5 m ramp at 25 m/s: times all four wheels left the ground again after touching down.</summary>
    public int JumpBounces { get; init; }

    /// <summary>Largest pitch or roll after touching down, degrees.</summary>
    public float JumpLandingTiltDegrees { get; init; }

    /// <summary>Metres flown from the ramp's lip to the first touchdown.</summary>
    public float JumpDistance { get; init; }

    /// <summary>The car ended the wall run on the near side of the wall.</summary>
    public bool WallHeld { get; init; }

    /// <summary>Speed when it met the wall, mph.</summary>
    public float WallImpactMph { get; init; }

    /// <summary>Deepest dent the wall left in the body, metres.</summary>
    public float WallDent { get; init; }

    /// <summary>Lowest point of the body's origin during the runs, metres (the ground is at 0).</summary>
    public float LowestBodyHeight { get; init; }

    /// <summary>Seconds after being set down until the body slept (−1: never).</summary>
    public float SleepSeconds { get; init; }

    /// <summary>Largest body speed during the last half second before sleep, m/s (the jitter).</summary>
    public float RestJitter { get; init; }

    public override string ToString()
        => FormattableString.Invariant(
            $"car {VehicleId} dt {FixedStep:0.####}: 0-60 {ZeroToSixtySeconds:0.00} s, top {TopSpeedMph:0.0} mph ({TopSpeedSeconds:0} s), 60-0 {SixtyToZeroMetres:0.0} m, ")
        + FormattableString.Invariant(
            $"full lock 30 mph slip {FullLockSideslipDegrees:0.0} deg {FullLockLateralG:0.00} g{(FullLockSpun ? " SPUN" : string.Empty)}, handbrake slip {HandbrakeSideslipDegrees:0.0} deg, ")
        + FormattableString.Invariant(
            $"jump {JumpDistance:0.0} m bounces {JumpBounces} tilt {JumpLandingTiltDegrees:0.0} deg, wall {(WallHeld ? "held" : "PASSED")} at {WallImpactMph:0} mph dent {WallDent:0.00} m, lowest {LowestBodyHeight:0.00} m, sleep {SleepSeconds:0.00} s jitter {RestJitter:0.0000} m/s");
}
