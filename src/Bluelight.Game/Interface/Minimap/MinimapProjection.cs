using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>
/// From the ground to a map on screen: the centre's point sits in the middle, <see cref="Heading"/> points up, and
/// each metre is <see cref="UnitsPerMetre"/> canvas units. Distances go through the wrap helper, so on the city a
/// car just across the seam shows beside the player and not a map's width away.
/// </summary>
public readonly struct MinimapProjection
{
    private readonly WorldWrap? _wrap;
    private readonly Vector2 _right;
    private readonly Vector2 _forward;

    public MinimapProjection(Vector3 centre, float heading, float unitsPerMetre, WorldWrap? wrap)
    {
        Centre = centre;
        Heading = heading;
        UnitsPerMetre = unitsPerMetre;
        _wrap = wrap;
        float r = heading * (MathF.PI / 180f);
        _forward = new Vector2(MathF.Sin(r), MathF.Cos(r));
        _right = new Vector2(_forward.Y, -_forward.X);
    }

    public Vector3 Centre { get; }

    /// <summary>Yaw in degrees that points up the map (0 is north, +z).</summary>
    public float Heading { get; }

    public float UnitsPerMetre { get; }

    /// <summary>Canvas units from the map's middle, x right, y up.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        Vector3 d = _wrap != null ? _wrap.Delta(Centre, world) : world - Centre;
        var flat = new Vector2(d.X, d.Z);
        return new Vector2(Vector2.Dot(flat, _right), Vector2.Dot(flat, _forward)) * UnitsPerMetre;
    }

    /// <summary>Where north (+z) points on the map, a unit direction (x right, y up).</summary>
    public Vector2 North => new(-_forward.X, _forward.Y);
}
