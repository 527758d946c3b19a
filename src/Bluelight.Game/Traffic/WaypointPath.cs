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
    private readonly float[] _cornerRadius;
    private WaypointPath[] _followOns = NoFollowOns;
    private WaypointPath[] _crossing = NoFollowOns;

    public WaypointPath(int id, string name, Vector3[] nodes, Quaternion[] rotations, WaypointPathKind kind)
    {
        Id = id;
        Name = name;
        _nodes = nodes;
        _rotations = rotations.Length == nodes.Length ? rotations : new Quaternion[nodes.Length];
        Kind = kind;
        _cornerRadius = CornerRadii(nodes);
    }

    /// <summary>Radius beyond which the path never bends, metres (a straight node reports it).</summary>
    public const float StraightRadius = 10000f;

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

    /// <summary>Turns: the junction they cross, or -1.</summary>
    public int JunctionId { get; init; } = -1;

    /// <summary>Turns through the same junction from another lane whose line crosses or joins this one's.</summary>
    public IReadOnlyList<WaypointPath> Crossing => _crossing;

    /// <summary>True when <paramref name="other"/> is a turn that crosses or joins this one.</summary>
    public bool Crosses(WaypointPath other)
    {
        WaypointPath[] c = _crossing;
        for (int i = 0; i < c.Length; i++)
        {
            if (c[i] == other)
            {
                return true;
            }
        }

        return false;
    }

    public Vector3 Position(int node) => _nodes[Math.Clamp(node, 0, _nodes.Length - 1)];

    public Quaternion Rotation(int node) => _rotations[Math.Clamp(node, 0, _rotations.Length - 1)];

    /// <summary>The node's right-hand side on the ground.</summary>
    public Vector3 Right(int node) => Vector3.Transform(Vector3.UnitX, Rotation(node));

    public Vector3 Forwards(int node) => Vector3.Transform(Vector3.UnitZ, Rotation(node));

    /// <summary>How tightly the path bends at a node: the radius of the circle through it and its neighbours.</summary>
    public float CornerRadius(int node) => _cornerRadius[Math.Clamp(node, 0, _cornerRadius.Length - 1)];

    // Heading change at each inner node over the mean of its two legs.
    private static float[] CornerRadii(Vector3[] nodes)
    {
        var r = new float[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            r[i] = StraightRadius;
            if (i == 0 || i == nodes.Length - 1)
            {
                continue;
            }

            var a = new Vector2(nodes[i].X - nodes[i - 1].X, nodes[i].Z - nodes[i - 1].Z);
            var b = new Vector2(nodes[i + 1].X - nodes[i].X, nodes[i + 1].Z - nodes[i].Z);
            float la = a.Length(), lb = b.Length();
            if (la < 1e-3f || lb < 1e-3f)
            {
                continue;
            }

            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f));
            if (angle > 1e-3f)
            {
                r[i] = MathF.Min(StraightRadius, 0.5f * (la + lb) / angle);
            }
        }

        return r;
    }

    internal void SetFollowOns(WaypointPath[] followOns) => _followOns = followOns;

    internal void SetCrossing(WaypointPath[] crossing) => _crossing = crossing;
}
