using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Mutable lists of a layout under construction, plus the placement rules both maps share: nothing on a road or
/// in water, no two solid things overlapping, nothing straddling the wrap seam.
/// </summary>
internal sealed class MapLayoutBuilder
{
    private readonly PlacementGrid _solids = new(48f);

    public MapLayoutBuilder(int id, string name, float size, bool wraps, ulong seed)
    {
        Id = id;
        Name = name;
        Size = size;
        Wraps = wraps;
        Seed = seed;
    }

    public int Id { get; }
    public string Name { get; }
    public float Size { get; }
    public bool Wraps { get; }
    public ulong Seed { get; }
    public float HalfSize => Size * 0.5f;

    public RoadNetwork? Roads { get; set; }
    public Vector3 SpawnPosition { get; set; }
    public float SpawnHeading { get; set; }

    public List<CityBlock> Blocks { get; } = new();
    public List<BuildingPlacement> Buildings { get; } = new();
    public List<MapArea> Parks { get; } = new();
    public List<MapArea> Waters { get; } = new();
    public List<MapArea> Sands { get; } = new();
    public List<BridgeSpan> Bridges { get; } = new();
    public List<Pier> Piers { get; } = new();
    public List<Hill> Hills { get; } = new();
    public List<RampPlacement> Ramps { get; } = new();
    public List<StreetLamp> Lamps { get; } = new();
    public List<TreePlacement> Trees { get; } = new();
    public List<PropPlacement> Props { get; } = new();
    public List<Landmark> Landmarks { get; } = new();
    public List<RoadLocation> TowSpawnPoints { get; } = new();
    public List<RoadRoute> ChaseRoutes { get; } = new();

    private RoadNetwork Net => Roads ?? throw new InvalidOperationException("Roads must be built before placing objects.");

    public MapLayout Build() => new(this);

    /// <summary>
    /// Moves a rect into the map square (wrapping map) and says whether it lies wholly inside: on the wrapping map a
    /// rect across the seam would exist on one side only for physics, so it is refused.
    /// </summary>
    public bool TryFit(ref MapRect rect)
    {
        if (Wraps)
        {
            rect = rect with { Center = WrapFlat(rect.Center) };
        }
        rect.GetBounds(out var min, out var max);
        var h = HalfSize;
        return min.X >= -h && min.Y >= -h && max.X < h && max.Y < h;
    }

    public Vector2 WrapFlat(Vector2 p) =>
        Wraps ? new Vector2(MapGeometry.WrapCoordinate(p.X, Size), MapGeometry.WrapCoordinate(p.Y, Size)) : p;

    public bool OverlapsAny(List<MapArea> areas, in MapRect rect, float margin)
    {
        foreach (var a in areas)
        {
            if (a.Rect.Overlaps(rect, margin))
            {
                return true;
            }
        }
        return false;
    }

    public bool InAny(List<MapArea> areas, Vector2 p, float margin)
    {
        foreach (var a in areas)
        {
            if (a.Rect.Contains(p, margin))
            {
                return true;
            }
        }
        return false;
    }

    public float TerrainAt(Vector2 p)
    {
        var h = 0f;
        foreach (var hill in Hills)
        {
            h = MathF.Max(h, hill.HeightAt(p.X, p.Y));
        }
        return h;
    }

    /// <summary>Adds a building when its footprint keeps off roads (by <paramref name="roadMargin"/>), water, sand, parks, hills and other solids.</summary>
    public bool TryAddBuilding(BuildingPlacement building, float roadMargin = 1f)
    {
        var rect = building.Footprint;
        if (!TryFit(ref rect))
        {
            return false;
        }
        if (Net.RectClearance(rect, roadMargin + 2f) < roadMargin)
        {
            return false;
        }
        if (OverlapsAny(Waters, rect, 4f) || OverlapsAny(Sands, rect, 2f) || OverlapsAny(Parks, rect, 1f))
        {
            return false;
        }
        if (_solids.Overlaps(rect, 2f) || OnHill(rect))
        {
            return false;
        }
        _solids.Add(rect);
        Buildings.Add(building with { Footprint = rect });
        return true;
    }

    /// <summary>Adds a ramp or slope on open ground (parks and sand allowed).</summary>
    /// <summary>
    /// Tries up to 60 random spots in a rectangle for <paramref name="count"/> ramps or slopes; a slope's length
    /// and height are drawn up to the given maxima, so each map can keep its own scale.
    /// </summary>
    public void TryRamps(MapRandom rng, Vector2 min, Vector2 max, int count, RampKind kind, float slopeLengthMax, float slopeHeightMax)
    {
        var placed = 0;
        for (var attempt = 0; attempt < 60 && placed < count; attempt++)
        {
            var p = new Vector2(rng.Range(min.X, max.X), rng.Range(min.Y, max.Y));
            var ramp = kind == RampKind.Ramp
                ? new RampPlacement(new Vector3(p.X, 0f, p.Y), rng.Range(5f, 8f), rng.Range(8f, 13f), rng.Range(1.4f, 2.6f), rng.Range(0f, 360f), kind)
                : new RampPlacement(new Vector3(p.X, 0f, p.Y), rng.Range(10f, 16f), rng.Range(20f, slopeLengthMax), rng.Range(2f, slopeHeightMax), rng.Range(0f, 360f), kind);
            if (TryAddRamp(ramp))
            {
                placed++;
            }
        }
    }

    public bool TryAddRamp(RampPlacement ramp)
    {
        var rect = ramp.Footprint;
        if (!TryFit(ref rect))
        {
            return false;
        }
        if (Net.RectClearance(rect, 6f) < 4f || OverlapsAny(Waters, rect, 6f) || _solids.Overlaps(rect, 4f) || OnHill(rect))
        {
            return false;
        }
        _solids.Add(rect);
        Ramps.Add(ramp with { Position = new Vector3(rect.Center.X, 0f, rect.Center.Y) });
        return true;
    }

    /// <summary>Adds a tree off the pavement and out of the water, not inside a solid.</summary>
    public bool TryAddTree(Vector2 p, float height, float crown, TreeKind kind)
    {
        p = WrapFlat(p);
        if (!InsideSquare(p, crown) || InAny(Waters, p, crown + 1f) || _solids.Overlaps(Square(p, 0.6f), crown * 0.6f))
        {
            return false;
        }
        if (Net.EdgeClearance(p, 4f) < 1f)
        {
            return false;
        }
        _solids.Add(Square(p, 0.6f));
        Trees.Add(new TreePlacement(new Vector3(p.X, TerrainAt(p), p.Y), height, crown, kind));
        return true;
    }

    /// <summary>
    /// Adds a prop at ground height <paramref name="y"/>. Props may stand on sidewalks but never on a carriageway,
    /// and over water only on a raised deck.
    /// </summary>
    public bool TryAddProp(Vector2 p, float y, float heading, PropKind kind, float radius = 0.5f)
    {
        p = WrapFlat(p);
        if (!InsideSquare(p, radius) || (y < 0.5f && InAny(Waters, p, 0.5f)) || _solids.Overlaps(Square(p, radius), 0.3f))
        {
            return false;
        }
        if (Net.EdgeClearance(p, 6f, includeSidewalks: false) < radius + 0.2f)
        {
            return false;
        }
        _solids.Add(Square(p, radius));
        Props.Add(new PropPlacement(new Vector3(p.X, y, p.Y), heading, kind));
        return true;
    }

    public bool TryAddLamp(Vector2 p, float y, float heading, float height)
    {
        p = WrapFlat(p);
        if (!InsideSquare(p, 0.3f) || (y < 0.5f && InAny(Waters, p, 0.5f)) || _solids.Overlaps(Square(p, 0.3f), 0.5f))
        {
            return false;
        }
        if (Net.EdgeClearance(p, 6f, includeSidewalks: false) < 0.4f)
        {
            return false;
        }
        _solids.Add(Square(p, 0.3f));
        Lamps.Add(new StreetLamp(new Vector3(p.X, y, p.Y), heading, height));
        return true;
    }

    /// <summary>Lamps along a segment, <paramref name="spacing"/> apart, on alternating sides, none in the junctions.</summary>
    public void PlaceLamps(RoadSegment s, float spacing, float junctionGap, float height)
    {
        var usable = s.Length - 2f * junctionGap;
        if (usable <= 0f)
        {
            return;
        }
        var n = (int)(usable / spacing);
        var first = junctionGap + (usable - n * spacing) * 0.5f;
        for (var k = 0; k <= n; k++)
        {
            var t = s.TAtDistance(first + k * spacing);
            var side = ((k + s.Id) & 1) == 0 ? 1f : -1f;
            var c = s.PointAt(t);
            var r = s.RightAt(t) * side;
            var p = new Vector2(c.X + r.X * (s.HalfWidth + s.SidewalkWidth * 0.65f), c.Z + r.Z * (s.HalfWidth + s.SidewalkWidth * 0.65f));
            TryAddLamp(p, c.Y, MapGeometry.Heading(-r.X, -r.Z), s.Kind == RoadKind.Highway ? height + 2f : height);
        }
    }

    /// <summary>
    /// A row of trees along a street, just outside its sidewalks, on alternating sides <paramref name="spacing"/>
    /// metres apart; spots taken by buildings, lamps or props are skipped.
    /// </summary>
    public void PlaceStreetTrees(RoadSegment s, float spacing, MapRandom rng)
    {
        var gap = 14f;
        for (var d = gap + rng.Range(0f, spacing * 0.5f); d < s.Length - gap; d += spacing)
        {
            var t = s.TAtDistance(d);
            var side = (((int)(d / spacing) + s.Id) & 1) == 0 ? 1f : -1f;
            var c = s.PointAt(t);
            var r = s.RightAt(t) * side * (s.OuterHalfWidth + 2.2f);
            TryAddTree(new Vector2(c.X + r.X, c.Z + r.Z), rng.Range(6f, 9f), rng.Range(2.2f, 3f), TreeKind.Broadleaf);
        }
    }

    /// <summary>
    /// Lifts every segment that crosses water onto a bridge deck <paramref name="deckHeight"/> high, with ramps of
    /// <paramref name="rampLength"/> metres on both banks, and records the span.
    /// </summary>
    public void AddBridges(float deckHeight, float rampLength)
    {
        var candidates = new List<MapArea>();
        foreach (var s in Net.Segments)
        {
            // Only the water near the segment is sampled against.
            candidates.Clear();
            var pad = new Vector2(s.OuterHalfWidth + 4f);
            var sMin = WrapFlat((s.BoundsMin + s.BoundsMax) * 0.5f) - (s.BoundsMax - s.BoundsMin) * 0.5f - pad;
            var sMax = sMin + (s.BoundsMax - s.BoundsMin) + 2f * pad;
            foreach (var w in Waters)
            {
                w.Rect.GetBounds(out var wMin, out var wMax);
                if (wMin.X <= sMax.X && wMax.X >= sMin.X && wMin.Y <= sMax.Y && wMax.Y >= sMin.Y)
                {
                    candidates.Add(w);
                }
            }
            if (candidates.Count == 0)
            {
                continue;
            }
            var samples = Math.Max(2, (int)(s.Length / 2f));
            var first = -1f;
            var last = -1f;
            for (var i = 0; i <= samples; i++)
            {
                var t = (float)i / samples;
                var p = WrapFlat(MapGeometry.Flat(s.PointAt(t)));
                if (InAny(candidates, p, s.OuterHalfWidth + 2f))
                {
                    if (first < 0f)
                    {
                        first = t;
                    }
                    last = t;
                }
            }
            if (first < 0f)
            {
                continue;
            }
            var rampT = rampLength / s.Length;
            var riseStart = MathF.Max(first - rampT, 0f);
            var fallEnd = MathF.Min(last + rampT, 1f);
            s.Elevation = new RoadElevation(riseStart, first, last, fallEnd, deckHeight);
            var mid = s.PointAt((first + last) * 0.5f);
            Bridges.Add(new BridgeSpan(s.Id, riseStart, fallEnd, deckHeight, mid, s.OuterHalfWidth * 2f));
            Landmarks.Add(new Landmark(LandmarkKinds.Bridge, mid, "Bridge " + Bridges.Count));
        }
    }

    /// <summary>Adds an axis-aligned area, cut in two where it crosses the wrap seam.</summary>
    public void AddArea(List<MapArea> list, Vector2 min, Vector2 max, AreaKind kind, float surfaceY = 0f, float bottomY = 0f)
    {
        if (Wraps)
        {
            var h = HalfSize;
            if (min.X < h && max.X > h)
            {
                AddArea(list, min, new Vector2(h, max.Y), kind, surfaceY, bottomY);
                AddArea(list, new Vector2(h, min.Y), max, kind, surfaceY, bottomY);
                return;
            }
            if (min.Y < h && max.Y > h)
            {
                AddArea(list, min, new Vector2(max.X, h), kind, surfaceY, bottomY);
                AddArea(list, new Vector2(min.X, h), max, kind, surfaceY, bottomY);
                return;
            }
        }
        var rect = MapRect.FromMinMax(min, max);
        if (Wraps)
        {
            rect = rect with { Center = WrapFlat(rect.Center) };
        }
        list.Add(new MapArea(rect, kind, surfaceY, bottomY));
    }

    /// <summary>Lane places for towed cars: the road nearest each point of an even grid, off bridges and the seam.</summary>
    public void AddTowSpawnPoints(int perSide, float extent, MapRandom rng)
    {
        var used = new HashSet<int>();
        for (var gz = 0; gz < perSide; gz++)
        {
            for (var gx = 0; gx < perSide; gx++)
            {
                var p = new Vector3(-extent + (gx + 0.5f) * 2f * extent / perSide, 0f, -extent + (gz + 0.5f) * 2f * extent / perSide);
                if (!Net.TryGetNearest(p, out var hit, extent))
                {
                    continue;
                }
                var s = Net.Segments[hit.SegmentId];
                if (s.CrossesSeam || !s.Elevation.IsFlat || s.Length < 60f || !used.Add(s.Id))
                {
                    continue;
                }
                TowSpawnPoints.Add(new RoadLocation(s.Id, rng.Chance(0.5f), 0, 0.5f));
            }
        }
    }

    /// <summary>
    /// A closed chase route through the given corner intersections in order (shortest roads between corners,
    /// never across the seam). False when the corners are not all joined.
    /// </summary>
    public bool TryAddLoopRoute(string name, params int[] corners)
    {
        var steps = new List<RouteStep>();
        var leg = new List<RouteStep>();
        for (var i = 0; i < corners.Length; i++)
        {
            if (!Net.FindRoute(corners[i], corners[(i + 1) % corners.Length], leg, s => s.CrossesSeam))
            {
                return false;
            }
            steps.AddRange(leg);
        }
        if (steps.Count < 3)
        {
            return false;
        }
        ChaseRoutes.Add(new RoadRoute(name, steps.ToArray(), true, Net.RouteLength(steps)));
        return true;
    }

    private bool OnHill(in MapRect rect)
    {
        if (Hills.Count == 0)
        {
            return false;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetCorners(corners);
        foreach (var c in corners)
        {
            if (TerrainAt(c) > 0.05f)
            {
                return true;
            }
        }
        return TerrainAt(rect.Center) > 0.05f;
    }

    private bool InsideSquare(Vector2 p, float radius)
    {
        var h = HalfSize;
        return p.X - radius >= -h && p.Y - radius >= -h && p.X + radius < h && p.Y + radius < h;
    }

    private static MapRect Square(Vector2 p, float half) => new(p, new Vector2(half), 0f);
}
