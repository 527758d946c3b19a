namespace Bluelight.Game.Traffic.Lanes;

/// <summary>The lane network of one map.</summary>
public sealed class MapTrafficData
{
    public int RoadCount;

    public List<Road> RoadData = new();

    /// <summary>Edge of the wrapping square, or 0 when the map does not wrap.</summary>
    public float WrapSize;

    public void AddRoad(Road road)
    {
        RoadData.Add(road);
        RoadCount = RoadData.Count;
    }
}
