using System.Numerics;

namespace Bluelight.Game.Traffic;

/// <summary>
/// A placed point on a waypoint path (a tow spawn point or a chase route's entry): its pose, the path it
/// belongs to and the node it stands on, so a car placed here can start driving that path.
/// </summary>
public sealed class WaypointPoint
{
    public WaypointPoint(WaypointPath path, int node)
    {
        Path = path;
        Node = Math.Clamp(node, 0, Math.Max(path.Count - 1, 0));
        Position = path.Position(Node);
        Rotation = path.Rotation(Node);
    }

    public WaypointPath Path { get; }

    public int Node { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }
}
