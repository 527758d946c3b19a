using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Everything a map's scene is built from, as plain data: roads, blocks and buildings, parks, water, sand,
/// bridges, piers, hills, ramps, lamps, trees, props, landmarks, the spawn point, and the road places that the
/// police code uses (tow spawn points, chase routes). Made by <see cref="MapCatalog"/>; read-only.
/// <para>
/// Roads lie at y = 0 except where <see cref="RoadSegment.Elevation"/> lifts them (bridges). Every placed object
/// carries its base height. On the wrapping map all placements lie inside the square
/// [-<see cref="HalfSize"/>, <see cref="HalfSize"/>) and none straddles the edge.
/// </para>
/// </summary>
public sealed class MapLayout
{
    // The surface queries walk these arrays directly: no enumerator, no allocation.
    private readonly MapArea[] _waters;
    private readonly MapArea[] _sands;
    private readonly BridgeSpan[] _bridges;
    private readonly Pier[] _piers;
    private readonly Hill[] _hills;
    private readonly RampPlacement[] _ramps;

    internal MapLayout(MapLayoutBuilder b)
    {
        Id = b.Id;
        Name = b.Name;
        Size = b.Size;
        Wraps = b.Wraps;
        Seed = b.Seed;
        Roads = b.Roads ?? new RoadNetworkBuilder(b.Wraps ? b.Size : 0f).Build();
        SpawnPosition = b.SpawnPosition;
        SpawnHeading = b.SpawnHeading;
        Blocks = b.Blocks.ToArray();
        Buildings = b.Buildings.ToArray();
        Parks = b.Parks.ToArray();
        _waters = b.Waters.ToArray();
        _sands = b.Sands.ToArray();
        _bridges = b.Bridges.ToArray();
        _piers = b.Piers.ToArray();
        _hills = b.Hills.ToArray();
        _ramps = b.Ramps.ToArray();
        Lamps = b.Lamps.ToArray();
        Trees = b.Trees.ToArray();
        Props = b.Props.ToArray();
        Landmarks = b.Landmarks.ToArray();
        TowSpawnPoints = b.TowSpawnPoints.ToArray();
        ChaseRoutes = b.ChaseRoutes.ToArray();
    }

    /// <summary>Map id: 0 the city, 1 the coast.</summary>
    public int Id { get; }
    public string Name { get; }

    /// <summary>Edge of the square map in metres, centred on the origin.</summary>
    public float Size { get; }
    public float HalfSize => Size * 0.5f;

    /// <summary>Opposite edges join (map 0 only).</summary>
    public bool Wraps { get; }
    public ulong Seed { get; }

    public RoadNetwork Roads { get; }

    /// <summary>Where the player's vehicle is placed: on a lane, at road height.</summary>
    public Vector3 SpawnPosition { get; }

    /// <summary>Yaw of the spawn in degrees (0 faces +z), along the lane.</summary>
    public float SpawnHeading { get; }

    public IReadOnlyList<CityBlock> Blocks { get; }
    public IReadOnlyList<BuildingPlacement> Buildings { get; }
    public IReadOnlyList<MapArea> Parks { get; }
    public IReadOnlyList<MapArea> Waters => _waters;
    public IReadOnlyList<MapArea> Sands => _sands;
    public IReadOnlyList<BridgeSpan> Bridges => _bridges;
    public IReadOnlyList<Pier> Piers => _piers;
    public IReadOnlyList<Hill> Hills => _hills;
    public IReadOnlyList<RampPlacement> Ramps => _ramps;
    public IReadOnlyList<StreetLamp> Lamps { get; }
    public IReadOnlyList<TreePlacement> Trees { get; }
    public IReadOnlyList<PropPlacement> Props { get; }
    public IReadOnlyList<Landmark> Landmarks { get; }

    /// <summary>Lane places, spread over the map, where towed cars can come back into traffic.</summary>
    public IReadOnlyList<RoadLocation> TowSpawnPoints { get; }

    /// <summary>Closed loops of roads for fleeing cars.</summary>
    public IReadOnlyList<RoadRoute> ChaseRoutes { get; }

    /// <summary>Wraps a position into the map square on the wrapping map; unchanged otherwise.</summary>
    public Vector3 WrapPosition(Vector3 position) => Wraps
        ? new Vector3(MapGeometry.WrapCoordinate(position.X, Size), position.Y, MapGeometry.WrapCoordinate(position.Z, Size))
        : position;

    /// <summary>Height of the open-air terrain (hills) alone, ignoring water, roads and objects.</summary>
    public float TerrainHeight(float x, float z)
    {
        Normalise(ref x, ref z);
        var h = 0f;
        foreach (var hill in _hills)
        {
            h = MathF.Max(h, hill.HeightAt(x, z));
        }
        return h;
    }

    /// <summary>
    /// Height of the solid surface you would stand on: hills, the bed under water, bridge decks and their ramps,
    /// piers, ramps and slopes. Buildings are not counted.
    /// </summary>
    public float GroundHeight(float x, float z)
    {
        Normalise(ref x, ref z);
        var p = new Vector2(x, z);
        var h = TerrainHeight(x, z);
        foreach (var w in _waters)
        {
            if (w.Rect.Contains(p))
            {
                h = MathF.Min(h, w.BottomY);
            }
        }
        foreach (var bridge in _bridges)
        {
            var s = Roads.Segments[bridge.SegmentId];
            var t = s.ClosestT(p, out var d);
            if (d <= s.OuterHalfWidth && t > bridge.StartT && t < bridge.EndT)
            {
                h = MathF.Max(h, s.PointAt(t).Y);
            }
        }
        foreach (var pier in _piers)
        {
            if (pier.Deck.Contains(p))
            {
                h = MathF.Max(h, pier.DeckY);
            }
        }
        foreach (var r in _ramps)
        {
            var s = r.SurfaceAt(x, z);
            if (s >= 0f)
            {
                h = MathF.Max(h, r.Position.Y + s);
            }
        }
        return h;
    }

    /// <summary>True inside a water area; <paramref name="surfaceY"/> is its surface height.</summary>
    public bool TryGetWater(float x, float z, out float surfaceY)
    {
        Normalise(ref x, ref z);
        var p = new Vector2(x, z);
        foreach (var w in _waters)
        {
            if (w.Rect.Contains(p))
            {
                surfaceY = w.SurfaceY;
                return true;
            }
        }
        surfaceY = 0f;
        return false;
    }

    public bool IsWater(float x, float z) => TryGetWater(x, z, out _);

    public bool IsSand(float x, float z)
    {
        Normalise(ref x, ref z);
        var p = new Vector2(x, z);
        foreach (var s in _sands)
        {
            if (s.Rect.Contains(p))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>First landmark of a kind, or false.</summary>
    public bool TryGetLandmark(string kind, out Landmark landmark)
    {
        for (var i = 0; i < Landmarks.Count; i++)
        {
            if (Landmarks[i].Kind == kind)
            {
                landmark = Landmarks[i];
                return true;
            }
        }
        landmark = default;
        return false;
    }

    private void Normalise(ref float x, ref float z)
    {
        if (Wraps)
        {
            x = MapGeometry.WrapCoordinate(x, Size);
            z = MapGeometry.WrapCoordinate(z, Size);
        }
    }
}
