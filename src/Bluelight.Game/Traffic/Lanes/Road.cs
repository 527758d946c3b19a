namespace Bluelight.Game.Traffic.Lanes;

/// <summary>A group of lanes: the lanes of one road segment, or all the lanes through one junction.</summary>
public sealed class Road
{
    public int LaneCount;

    /// <summary>-1 for an ordinary road; the junction's id for a junction's lanes.</summary>
    public int IntersectionID = -1;

    public bool RoadClosed;

    public List<Lane> Lanes = new();

    public void AddLane(Lane lane)
    {
        Lanes.Add(lane);
        LaneCount = Lanes.Count;
    }
}
