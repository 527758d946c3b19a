namespace Bluelight.Game.Traffic.Lanes;

/// <summary>A vehicle's place on the lane it is on; the lane owns it, and a lane change makes a new one.</summary>
public sealed class AIVehicleLaneData
{
    public AIVehicleLaneData(int InVehicleID, float InVehicleProgress, float InSpeed)
    {
        Reset(InVehicleID, InVehicleProgress, InSpeed);
    }

    public int VehicleID;

    public float VehicleProgress;

    /// <summary>0..1 in normal running; 1 is 15 m/s along the lane.</summary>
    public float VehicleSpeed;

    /// <summary>Detail level 0..3; 4 until first evaluated.</summary>
    public int CalculationMode;

    public float TimeUntilNextProgressCheck;

    public float TimeUntilNextDistanceCheck;

    public float TimeUntilHornCanBeUsedAgain;

    public TrafficLaneManager.BlockageType LastBlockageReason;

    /// <summary>Fills the record as the constructor would (records are reused, not reallocated).</summary>
    public void Reset(int vehicleId, float progress, float speed)
    {
        VehicleID = vehicleId;
        VehicleProgress = progress;
        VehicleSpeed = speed;
        CalculationMode = 4;
        TimeUntilNextProgressCheck = 0f;
        TimeUntilNextDistanceCheck = 0f;
        TimeUntilHornCanBeUsedAgain = 0f;
        LastBlockageReason = TrafficLaneManager.BlockageType.None;
    }
}
