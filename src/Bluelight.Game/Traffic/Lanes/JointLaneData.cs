namespace Bluelight.Game.Traffic.Lanes;

/// <summary>A lane of the active map by road and lane index: where a vehicle may go on at a lane's end.</summary>
public readonly struct JointLaneData
{
    public readonly int RoadID;
    public readonly int LaneID;

    public JointLaneData(int InRoadID, int InLaneID)
    {
        RoadID = InRoadID;
        LaneID = InLaneID;
    }
}
