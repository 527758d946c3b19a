namespace Bluelight.Game.World.Maps;

/// <summary>
/// A chain of connected segments, e.g. a chase route. A loop ends where it started. Routes made by the map
/// builders never cross the wrap seam, so their nodes form one unbroken path.
/// </summary>
public sealed class RoadRoute
{
    private readonly RouteStep[] _steps;

    public RoadRoute(string name, RouteStep[] steps, bool isLoop, float length)
    {
        Name = name;
        _steps = steps;
        IsLoop = isLoop;
        Length = length;
    }

    public string Name { get; }
    public IReadOnlyList<RouteStep> Steps => _steps;
    public bool IsLoop { get; }

    /// <summary>Plan length in metres.</summary>
    public float Length { get; }
}
