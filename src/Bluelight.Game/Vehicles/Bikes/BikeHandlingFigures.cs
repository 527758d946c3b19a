namespace Bluelight.Game.Vehicles;

/// <summary>What the proving ground measured for one motorbike.</summary>
public sealed record BikeHandlingFigures
{
    public int VehicleId { get; init; }

    public float ZeroToSixtySeconds { get; init; }

    public float TopSpeedMph { get; init; }

    public float SixtyToZeroMetres { get; init; }

    /// <summary>Settled lean in a steady turn at 60 mph, degrees, and the lean it aims for.</summary>
    public float TurnRollDegrees { get; init; }

    public float TurnLeanTargetDegrees { get; init; }

    public float TurnLateralG { get; init; }

    public bool TurnFell { get; init; }

    /// <summary>Metres flown off the ramp at 45 mph (−1: never landed).</summary>
    public float JumpDistance { get; init; }

    public bool JumpFell { get; init; }

    public override string ToString()
        => FormattableString.Invariant(
            $"bike {VehicleId}: 0-60 {ZeroToSixtySeconds:0.00} s, top {TopSpeedMph:0.0} mph, 60-0 {SixtyToZeroMetres:0.0} m, ")
        + FormattableString.Invariant(
            $"turn at 60 mph roll {TurnRollDegrees:0.0} deg (target {TurnLeanTargetDegrees:0.0}) {TurnLateralG:0.00} g{(TurnFell ? " FELL" : string.Empty)}, jump {JumpDistance:0.0} m{(JumpFell ? " FELL" : string.Empty)}");
}
