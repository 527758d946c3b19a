using System.Numerics;

namespace Bluelight.Game.Traffic;

/// <summary>
/// A waypoint path as plain data: nodes to drive through in order, each with a rotation facing along the
/// path, and the paths that may follow the last node. Built once per map at load; no scene object per node.
/// On the wrapping city a path may run past the edge: its nodes stay in one unbroken frame, and whoever
/// steers towards a node takes its nearest copy.
/// </summary>
public sealed class WaypointPath
{
    private static readonly WaypointPath[] NoFollowOns = Array.Empty<WaypointPath>();

    private readonly Vector3[] _nodes;
    private readonly Quaternion[] _rotations;
    private WaypointPath[] _followOns = NoFollowOns;

    public WaypointPath(int id, string name, Vector3[] nodes, Quaternion[] rotations, WaypointPathKind kind)
    {
        Id = id;
        Name = name;
        _nodes = nodes;
        _rotations = rotations.Length == nodes.Length ? rotations : new Quaternion[nodes.Length];
        Kind = kind;
    }

    /// <summary>Index in its network's path list.</summary>
    public int Id { get; }

    public string Name { get; }

    public WaypointPathKind Kind { get; }

    public int Count => _nodes.Length;

    /// <summary>Node positions in driving order.</summary>
    public ReadOnlySpan<Vector3> Nodes => _nodes;

    /// <summary>The paths that may follow the last node; empty only for a path that leads nowhere.</summary>
    public IReadOnlyList<WaypointPath> FollowOns => _followOns;

    /// <summary>Road segment of a lane path, or -1 for turns and chase routes.</summary>
    public int SegmentId { get; init; } = -1;

    /// <summary>Lane paths: driven From→To on the segment.</summary>
    public bool Forward { get; init; }

    public int Lane { get; init; }

    /// <summary>Speed limit of the road this path runs on, km/h.</summary>
    public float RoadSpeedLimit { get; init; } = 40f;

    public Vector3 Position(int node) => _nodes[Math.Clamp(node, 0, _nodes.Length - 1)];

    public Quaternion Rotation(int node) => _rotations[Math.Clamp(node, 0, _rotations.Length - 1)];

    /// <summary>The node's right-hand side on the ground.</summary>
    public Vector3 Right(int node) => Vector3.Transform(Vector3.UnitX, Rotation(node));

    public Vector3 Forwards(int node) => Vector3.Transform(Vector3.UnitZ, Rotation(node));

    internal void SetFollowOns(WaypointPath[] followOns) => _followOns = followOns;
}
