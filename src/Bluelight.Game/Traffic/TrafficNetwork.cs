using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Traffic;

/// <summary>
/// A map's city-traffic data: the lane, turn and U-turn paths, the chase loops with their entry points, and
/// the points where towed cars come back. Built once per map (see <see cref="TrafficNetworkBuilder"/>) and
/// read-only afterwards; shared by every scene that shows the map.
/// </summary>
public sealed class TrafficNetwork
{
    private readonly WaypointPath[] _paths;
    private readonly WaypointPath[] _lanePaths;
    private readonly WaypointPath[] _chaseRoutes;
    private readonly WaypointPoint[] _chasePoints;
    private readonly WaypointPoint[] _spawnPoints;
    private readonly Dictionary<(int Segment, bool Forward, int Lane), WaypointPath> _byLane;

    internal TrafficNetwork(MapLayout layout, WaypointPath[] paths, WaypointPath[] chaseRoutes, WaypointPoint[] chasePoints,
        WaypointPoint[] spawnPoints, float safeDistanceForSpawn)
    {
        Layout = layout;
        _paths = paths;
        _chaseRoutes = chaseRoutes;
        _chasePoints = chasePoints;
        _spawnPoints = spawnPoints;
        SafeDistanceForSpawn = safeDistanceForSpawn;
        Wrap = new WorldWrap { Enabled = layout.Wraps, Size = layout.Size };
        _byLane = new Dictionary<(int, bool, int), WaypointPath>();
        var lanes = new List<WaypointPath>();
        foreach (var p in paths)
        {
            if (p.Kind == WaypointPathKind.Lane)
            {
                lanes.Add(p);
                _byLane[(p.SegmentId, p.Forward, p.Lane)] = p;
            }
        }

        _lanePaths = lanes.ToArray();
    }

    public MapLayout Layout { get; }

    /// <summary>Every path, chase routes included.</summary>
    public IReadOnlyList<WaypointPath> Paths => _paths;

    /// <summary>The paths along the roads (not the turns), where cars are placed.</summary>
    public IReadOnlyList<WaypointPath> LanePaths => _lanePaths;

    public IReadOnlyList<WaypointPath> ChaseRoutes => _chaseRoutes;

    /// <summary>Entry points of the chase routes; each belongs to one route.</summary>
    public IReadOnlyList<WaypointPoint> ChaseRoutePoints => _chasePoints;

    /// <summary>Where towed cars come back into traffic.</summary>
    public IReadOnlyList<WaypointPoint> TrafficCarSpawnPoints => _spawnPoints;

    /// <summary>A towed car never comes back nearer the player than this, metres.</summary>
    public float SafeDistanceForSpawn { get; }

    public bool Wraps => Layout.Wraps;

    public float WrapSize => Layout.Wraps ? Layout.Size : 0f;

    /// <summary>
    /// How far right of a lane path's centre a vehicle of the given half width stands at the kerb, its near side
    /// just over the kerb line; null off a lane path (turns, chase routes).
    /// </summary>
    public float? KerbOffset(WaypointPath path, float vehicleHalfWidth)
    {
        IReadOnlyList<RoadSegment> segments = Layout.Roads.Segments;
        if (path.Kind != WaypointPathKind.Lane || path.SegmentId < 0 || path.SegmentId >= segments.Count)
        {
            return null;
        }

        RoadSegment s = segments[path.SegmentId];
        return MathF.Max(0f, s.HalfWidth - s.LaneOffset(path.Lane) - vehicleHalfWidth + KerbOverhang);
    }

    /// <summary>How far a car stopped at the kerb stands over the kerb line, metres (short of the sidewalk's lamps).</summary>
    public const float KerbOverhang = 0.35f;

    /// <summary>The lane path of a segment's lane, or null.</summary>
    public WaypointPath? LanePath(int segmentId, bool forward, int lane)
        => _byLane.TryGetValue((segmentId, forward, lane), out var p) ? p : null;

    /// <summary>Index of the path node nearest <paramref name="position"/> (wrap-aware on the city).</summary>
    public int NearestNode(WaypointPath path, Vector3 position)
    {
        var best = 0;
        var bestD = float.MaxValue;
        var nodes = path.Nodes;
        for (var i = 0; i < nodes.Length; i++)
        {
            var d = FlatDistanceSquared(position, nodes[i]);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The map's wrap, for distances and directions across the seam.</summary>
    public WorldWrap Wrap { get; }

    /// <summary>Ground-plane distance, across the seam when that is nearer.</summary>
    public float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(FlatDistanceSquared(a, b));

    private float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var d = Wrap.Delta(a, b);
        return (d.X * d.X) + (d.Z * d.Z);
    }
}
