namespace Bluelight.Game.Traffic.Lanes;

/// <summary>A group of lanes: the lanes of one road segment, or all the lanes through one junction.</summary>
public sealed class Road
{
    public int LaneCount;

    /// <summary>-1 for an ordinary road; the junction's id for a junction's lanes.</summary>
    public int IntersectionID = -1;

    public bool RoadClosed;

    public List<Lane> Lanes = new();

    /// <summary>Vehicles active on all its lanes, so a frame can pass over the many empty roads at once.</summary>
    public int TotalActiveAIVehicles;

    public void AddLane(Lane lane)
    {
        lane.Owner = this;
        Lanes.Add(lane);
        LaneCount = Lanes.Count;
    }
}
