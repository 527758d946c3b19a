/*
 * Turns a map layout into ground: a height for any point, the drawn surface and its colliders. The
 * constructor's order matters: water areas become shapes, shapes go into buckets, the cell grid is
 * sized, and Classify then samples Height to mark each cell flat or sloped. Build works from those
 * results, sending sloped cells to triangle meshes and flat ones to FlatCells for drawing and
 * MergeBoxes for collision. The arrays are filled during construction and only read afterwards, so
 * Height can be queried before or after Build.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// The ground of a map: a height field of 16 m cells that is flat at y = 0 on land, dips with sloping banks to
/// the bed under water and follows the hills. Flat cells become a few large static boxes (merged into
/// rectangles, top face exactly at their height); banks and hills become triangle meshes. The drawn ground
/// uses the same heights, so what you see is what you drive on.
/// <para>
/// Banks: a water area's side that touches other water (the next piece of a river, the harbour mouth) is open
/// and has no bank; the others slope down over 7 m, or 28 m where a beach meets the water, starting 6 m in.
/// </para>
/// </summary>
internal sealed class MapSceneTerrain
{
    /// <summary>
    /// Only a target: the constructor adjusts it so that a whole number of cells spans the map.
    /// </summary>
    public const float TargetCellSize = 16f;
    private const float TargetBucketSize = 64f;
    /// <summary>
    /// How far a bed may carry on past an open side to join the neighbouring water. AddToBuckets
    /// and NearWater grow shapes by it too; a reach used in Height alone would miss points filed
    /// under other buckets.
    /// </summary>
    private const float OpenExtension = 14f;
    private const float BankWidth = 7f;
    private const float BeachBankWidth = 28f;

    // The bank starts this far inside the water area: the mesh samples every 4 m, and a slope starting right at
    // the area's edge would dip the ground up to a cell's diagonal outside it.
    private const float BankInset = 6f;
    /// <summary>
    /// Boxes hang this far below the ground's surface; only their top face has to match it.
    /// </summary>
    private const float BoxThickness = 20f;
    /// <summary>
    /// Cells of collider laid past each map edge. The grid's own margin must be at least this wide,
    /// since Build and MergeBoxes index that far out.
    /// </summary>
    private const int ColliderMargin = 2;
    private const int TileCells = 8;

    /// <summary>
    /// No special surface: LandColour then falls back to the cell's district.
    /// </summary>
    private const byte ClassNone = 0;
    private const byte ClassPark = 1;
    private const byte ClassSand = 2;
    private const byte ClassQuay = 3;

    private readonly MapLayout _layout;
    /// <summary>
    /// In the same order as the layout's waters; the buckets hold indices into this array.
    /// </summary>
    private readonly Shape[] _shapes;
    private readonly float _half;
    private readonly bool _wraps;

    // Water shapes by 64 m bucket (wrapped on the wrapping map), for the height queries.
    private readonly int _bucketsPerSide;
    private readonly float _bucketSize;
    private readonly float _bucketOrigin;
    private readonly List<int>[] _buckets;

    // Cell grid: index i covers x in [-half + i·cell, ...); margins reach past the edges.
    private readonly int _cells;
    private readonly float _cellSize;
    private readonly int _margin;
    private readonly int _side;
    /// <summary>
    /// Ground height of a flat cell. It means nothing where _kind is 2 or 3, and those cells leave
    /// it at 0.
    /// </summary>
    private readonly float[] _flat;
    /// <summary>
    /// 0 is flat ground, 1 a flat bed below -0.01, 2 a slope near water, 3 a slope near hills only.
    /// Readers test for &lt;= 1 as flat, so a new kind of slope needs a number above that.
    /// </summary>
    private readonly byte[] _kind;
    private readonly byte[] _class;
    /// <summary>
    /// The block's district as a number, or -1 where no block covers the cell's centre.
    /// </summary>
    private readonly sbyte[] _district;
    /// <summary>
    /// True where one sand area covers the whole cell, not just its centre. Only the box colliders
    /// use it, so a partly sandy cell is coloured as sand but collides as plain ground.
    /// </summary>
    private readonly bool[] _sandFull;

    public MapSceneTerrain(MapLayout layout)
    {
        _layout = layout;
        _half = layout.HalfSize;
        _wraps = layout.Wraps;
        _shapes = BuildShapes(layout);

        // On the wrapping map the buckets must tile the map exactly, so wrapped indices land in the right bucket.
        if (_wraps)
        {
            // A size of 1000 gives 15.6, rounded to 16 buckets of 62.5 m.
            _bucketsPerSide = Math.Max(1, (int)MathF.Round(layout.Size / TargetBucketSize));
            _bucketSize = layout.Size / _bucketsPerSide;
            _bucketOrigin = -_half;
        }
        else
        {
            // Without wrapping the size stays at 64 m and a border of one bucket surrounds the
            // map: a size of 1000 gives 18 buckets a side.
            _bucketSize = TargetBucketSize;
            _bucketsPerSide = Math.Max(1, (int)MathF.Ceiling((layout.Size + 2f * _bucketSize) / _bucketSize));
            _bucketOrigin = -_half - _bucketSize;
        }
        _buckets = new List<int>[_bucketsPerSide * _bucketsPerSide];
        for (var i = 0; i < _buckets.Length; i++)
        {
            _buckets[i] = new List<int>();
        }
        for (var s = 0; s < _shapes.Length; s++)
        {
            AddToBuckets(s);
        }

        // A size of 1500 gives 93.75, rounded to 94 cells of about 15.96 m.
        _cells = Math.Max(1, (int)MathF.Round(layout.Size / TargetCellSize));
        _cellSize = layout.Size / _cells;
        // The wrapping map is drawn once; the renderer shows its copies past the edges. The coast gets a wide
        // border so its horizon is land and sea, not the end of the world.
        _margin = _wraps ? ColliderMargin : 48;
        _side = _cells + 2 * _margin;
        var n = _side * _side;
        _flat = new float[n];
        _kind = new byte[n];
        _class = new byte[n];
        _district = new sbyte[n];
        _sandFull = new bool[n];
        // Has to come last: it calls Height, which needs shapes and buckets, and Cell, which needs
        // the grid's measures.
        Classify();
    }

    public float CellSize => _cellSize;

    /// <summary>Height of the ground surface (banks, beds and hills; not bridges, piers or ramps).</summary>
    public float Height(float x, float z) => Height(x, z, out _);

    /// <summary>Height of the ground; <paramref name="surface"/> is the water level there, or NaN on dry land.</summary>
    public float Height(float x, float z, out float surface)
    {
        // Off a map with edges this clamps to the border, so the ground out there repeats the
        // height at the nearest edge point.
        Normalise(ref x, ref z);
        surface = float.NaN;
        var best = 0f;
        // One bucket is enough, because AddToBuckets files a shape under each bucket that its
        // extended bounds touch.
        var list = _buckets[BucketIndex(x, z)];
        for (var k = 0; k < list.Count; k++)
        {
            ref readonly var s = ref _shapes[list[k]];
            var p = Image(new Vector2(x, z), s.Rect.Center);
            var l = s.Rect.ToLocal(p);
            var hx = s.Rect.HalfSize.X;
            var hz = s.Rect.HalfSize.Y;
            // The extensions are 0 on closed sides, so there the shape ends at its rectangle.
            if (l.X < -hx - s.ExtNegX || l.X > hx + s.ExtPosX || l.Y < -hz - s.ExtNegZ || l.Y > hz + s.ExtPosZ)
            {
                continue;
            }
            // Past an open side the bed only carries on where the neighbouring water really is (at a bend the
            // extension's corners would otherwise dig into the bank).
            if ((MathF.Abs(l.X) > hx || MathF.Abs(l.Y) > hz) && !InOtherShape(list, list[k], x, z))
            {
                continue;
            }
            // Share of the full bed depth, set by the closed side that limits it most. With a 7 m
            // bank, a point 9.5 m inside the edge gets (9.5 - 6) / 7 = 0.5 and so half the depth.
            // Open sides set no limit, so an area open all round is at full depth throughout.
            var u = 1f;
            if (s.NegX != SideKind.Open)
            {
                // The last argument is a point 2 m outside this side, level with the query, where
                // BankAt looks for sand.
                u = MathF.Min(u, (l.X + hx - BankInset) / BankAt(s, s.NegX, new Vector2(-hx - 2f, l.Y)));
            }
            if (s.PosX != SideKind.Open)
            {
                u = MathF.Min(u, (hx - l.X - BankInset) / BankAt(s, s.PosX, new Vector2(hx + 2f, l.Y)));
            }
            if (s.NegZ != SideKind.Open)
            {
                u = MathF.Min(u, (l.Y + hz - BankInset) / BankAt(s, s.NegZ, new Vector2(l.X, -hz - 2f)));
            }
            if (s.PosZ != SideKind.Open)
            {
                u = MathF.Min(u, (hz - l.Y - BankInset) / BankAt(s, s.PosZ, new Vector2(l.X, hz + 2f)));
            }
            var h = s.Bed * MapGeometry.SmoothStep(u);
            // Where shapes overlap the deepest one gives the water level. The NaN test lets the
            // first shape found set it even at h = 0, so ground at the water's rim still reports a
            // surface.
            if (float.IsNaN(surface) || h < best)
            {
                surface = s.Surface;
            }
            if (h < best)
            {
                best = h;
            }
        }
        // Water wins only where it digs below 0; at the top of a bank and on dry land the layout's
        // own hills decide.
        if (best < 0f)
        {
            return best;
        }
        return _layout.TerrainHeight(x, z);
    }

    /// <summary>
    /// Looks only through the bucket that Height already holds. On a map with edges, x and z arrive
    /// clamped, so a point beyond the border sits exactly on it and passes the edge test.
    /// </summary>
    private bool InOtherShape(List<int> list, int self, float x, float z)
    {
        var p = new Vector2(x, z);
        for (var k = 0; k < list.Count; k++)
        {
            // A little slack: neighbouring pieces of a river meet at a slight angle and can leave a hairline between them.
            if (list[k] != self && _shapes[list[k]].Rect.Contains(Image(p, _shapes[list[k]].Rect.Center), 0.75f))
            {
                return true;
            }
        }
        // Off the edge of a map that does not wrap the water goes on.
        return !_wraps && (MathF.Abs(x) >= _half - 0.01f || MathF.Abs(z) >= _half - 0.01f);
    }

    // A side that may border a beach has a long gentle bank where the sand actually is.
    private float BankAt(in Shape s, SideKind side, Vector2 localOutside)
    {
        // Sandy says only that sand lies somewhere along the side; the probe decides point by
        // point, so one side can have both widths.
        if (side == SideKind.Sandy)
        {
            var p = s.Rect.ToWorld(localOutside);
            if (_layout.IsSand(p.X, p.Y))
            {
                return BeachBankWidth;
            }
        }
        return BankWidth;
    }

    /// <summary>Builds the drawn ground and its colliders.</summary>
    public void Build(MapMeshGrid grid, MapScenePlan plan, MapSceneMaterials materials, MapSceneStats stats)
    {
        // The two ranges differ. A wrapping map draws each cell once but carries colliders 2 cells
        // over the seam; a map with edges draws its whole border but gives colliders to 2 cells of
        // it only.
        var visualFrom = _wraps ? 0 : -_margin;
        var visualTo = _wraps ? _cells : _cells + _margin;
        var colliderTiles = new Dictionary<(int, int), (List<Vector3> V, List<int> I)>();
        for (var j = -_margin; j < _cells + _margin; j++)
        {
            for (var i = -_margin; i < _cells + _margin; i++)
            {
                var c = Cell(i, j);
                var visual = i >= visualFrom && i < visualTo && j >= visualFrom && j < visualTo;
                var collide = i >= -ColliderMargin && i < _cells + ColliderMargin && j >= -ColliderMargin && j < _cells + ColliderMargin;
                if (!visual && !collide)
                {
                    continue;
                }
                // Uses i and j as they are, not folded by Cell, so collider copies past the seam
                // land at their own place.
                var x0 = -_half + i * _cellSize;
                var z0 = -_half + j * _cellSize;
                // Flat cells are left to FlatCells and MergeBoxes below.
                if (_kind[c] <= 1)
                {
                    continue;
                }
                // Banks need finer steps than hills: a 16 m cell is sampled every 4 m near water
                // and every 8 m on hills.
                var sub = _kind[c] == 2 ? 4 : 2;
                var step = _cellSize / sub;
                var mb = grid.At(new Vector2(x0 + _cellSize * 0.5f, z0 + _cellSize * 0.5f), MapLayers.Terrain, materials.Matte);
                List<Vector3>? cv = null;
                List<int>? ci = null;
                if (collide)
                {
                    // Tiles of 8 × 8 cells keep each collision mesh small. Rounding down puts cell
                    // -1 in tile -1 rather than in tile 0 with its neighbour.
                    var key = (FloorDiv(i, TileCells), FloorDiv(j, TileCells));
                    if (!colliderTiles.TryGetValue(key, out var tile))
                    {
                        tile = (new List<Vector3>(), new List<int>());
                        colliderTiles[key] = tile;
                    }
                    cv = tile.V;
                    ci = tile.I;
                }
                // Builder and tile are shared with other cells, so both offsets must be read
                // before this cell adds its vertices.
                var vBase = mb.VertexCount;
                var cBase = cv?.Count ?? 0;
                for (var b = 0; b <= sub; b++)
                {
                    for (var a = 0; a <= sub; a++)
                    {
                        var x = x0 + a * step;
                        var z = z0 + b * step;
                        var h = Height(x, z, out var surface);
                        var p = new Vector3(x, h, z);
                        if (visual)
                        {
                            // The drawn vertex is lowered by GroundDrop while the collider vertex
                            // keeps the true height.
                            mb.AddVertex(p - new Vector3(0f, MapSceneContext.GroundDrop, 0f), Normal(x, z), VertexColour(c, i, j, h, surface, x, z), new Vector2(a, b));
                        }
                        cv?.Add(p);
                    }
                }
                for (var b = 0; b < sub; b++)
                {
                    for (var a = 0; a < sub; a++)
                    {
                        // Corners of one square in the (sub + 1)-wide vertex rows: with sub = 4
                        // the first square is 0, 1, 6, 5. Drawing and collider split it along the
                        // same diagonal, so their surfaces have the same shape.
                        var k0 = b * (sub + 1) + a;
                        var k1 = k0 + 1;
                        var k2 = k0 + sub + 2;
                        var k3 = k0 + sub + 1;
                        if (visual)
                        {
                            mb.AddTriangleIndices(vBase + k0, vBase + k1, vBase + k2);
                            mb.AddTriangleIndices(vBase + k0, vBase + k2, vBase + k3);
                        }
                        if (ci != null)
                        {
                            ci.Add(cBase + k0);
                            ci.Add(cBase + k1);
                            ci.Add(cBase + k2);
                            ci.Add(cBase + k0);
                            ci.Add(cBase + k2);
                            ci.Add(cBase + k3);
                        }
                    }
                }
            }
        }

        FlatCells(grid, materials, visualFrom, visualTo);

        // Two nodes because sand carries its own tag; the meshes of sloped cells hang under the
        // plain ground node.
        var ground = plan.Add("Ground colliders", null, MapLayers.Road);
        var sand = plan.Add("Sand colliders", null, MapLayers.Road, tag: MapArea.SandTag);
        MergeBoxes(ground, sand, stats);
        foreach (var ((tx, tz), tile) in colliderTiles)
        {
            var node = plan.Add("Ground mesh " + tx + "," + tz, ground, MapLayers.Road);
            node.SetMesh(tile.V.ToArray(), tile.I.ToArray());
            stats.MeshColliders++;
            stats.MeshColliderTriangles += tile.I.Count / 3;
        }
    }

    // Flat ground in blocks of 4 × 4 cells: a block of one height and colour is a single quad (64 m is still
    // small enough for fog worked out per vertex), otherwise each cell is its own.
    private void FlatCells(MapMeshGrid grid, MapSceneMaterials materials, int from, int to)
    {
        // Blocks start at multiples of 4, the same blocks that LandColour shades by. Starting
        // elsewhere would split the colours and lose most single quads.
        for (var bj = FloorDiv(from, 4) * 4; bj < to; bj += 4)
        {
            for (var bi = FloorDiv(from, 4) * 4; bi < to; bi += 4)
            {
                var uniform = true;
                var any = false;
                var h0 = 0f;
                var c0 = default(Color32);
                for (var j = bj; j < bj + 4 && uniform; j++)
                {
                    for (var i = bi; i < bi + 4; i++)
                    {
                        // A block that sticks out of the drawn range, as at the far edge when the
                        // cell count is no multiple of 4, counts as mixed and falls through to
                        // single cells.
                        if (i < from || j < from || i >= to || j >= to || _kind[Cell(i, j)] > 1)
                        {
                            uniform = false;
                            break;
                        }
                        var colour = FlatColour(i, j);
                        var h = _flat[Cell(i, j)];
                        if (!any)
                        {
                            h0 = h;
                            c0 = colour;
                            any = true;
                        }
                        else if (h != h0 || colour != c0)
                        {
                            // Exact comparison works because Classify stores precisely 0 for level
                            // land.
                            uniform = false;
                            break;
                        }
                    }
                }
                if (uniform)
                {
                    FlatQuad(grid, materials, bi, bj, 4, h0, c0);
                    continue;
                }
                for (var j = bj; j < bj + 4; j++)
                {
                    for (var i = bi; i < bi + 4; i++)
                    {
                        if (i >= from && j >= from && i < to && j < to && _kind[Cell(i, j)] <= 1)
                        {
                            FlatQuad(grid, materials, i, j, 1, _flat[Cell(i, j)], FlatColour(i, j));
                        }
                    }
                }
            }
        }
    }

    private Color32 FlatColour(int i, int j)
    {
        var c = Cell(i, j);
        var h = _flat[c];
        if (h >= -0.01f)
        {
            return LandColour(c, i, j);
        }
        // Judged at the cell's centre, since a flat bed has one depth throughout.
        var x = -_half + (i + 0.5f) * _cellSize;
        var z = -_half + (j + 0.5f) * _cellSize;
        Height(x, z, out var surface);
        // Where no water level is found, a depth of 2 m is assumed.
        return BedColour(h, float.IsNaN(surface) ? h + 2f : surface);
    }

    private void FlatQuad(MapMeshGrid grid, MapSceneMaterials materials, int i, int j, int cells, float h, Color32 colour)
    {
        // Here cells is the quad's width: 4 for a whole block, 1 for a single cell.
        var x0 = -_half + i * _cellSize;
        var z0 = -_half + j * _cellSize;
        var x1 = x0 + _cellSize * cells;
        var z1 = z0 + _cellSize * cells;
        var mb = grid.At(new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f), MapLayers.Terrain, materials.Matte);
        // Only the drawn quad sinks; the collider's top stays at the cell's height.
        h -= MapSceneContext.GroundDrop;
        mb.AddQuad(new Vector3(x0, h, z0), new Vector3(x1, h, z0), new Vector3(x1, h, z1), new Vector3(x0, h, z1), colour);
    }

    private Vector3 Normal(float x, float z)
    {
        // Slope taken from heights 1 m to either side. Ground rising 1 m per metre along x gives
        // hx = 2 and the vector (-2, 2, 0) before normalising. Using the height function rather
        // than the triangles gives neighbouring cells matching normals at shared edges, at the
        // price of four more height queries per vertex.
        const float d = 1f;
        var hx = Height(x + d, z) - Height(x - d, z);
        var hz = Height(x, z + d) - Height(x, z - d);
        return Vector3.Normalize(new Vector3(-hx, 2f * d, -hz));
    }

    private Color32 VertexColour(int c, int i, int j, float h, float surface, float x, float z)
    {
        if (!float.IsNaN(surface))
        {
            // Bands follow the height above the water level: bed below -0.2 m, a wet strip up to
            // +0.5 m, then sand, or mud fading into the land colour over 0.8 m. With the surface
            // at -1, ground at -0.1 is 0.9 m above it and so half faded.
            if (h < surface - 0.2f)
            {
                return BedColour(h, surface);
            }
            if (h < surface + 0.5f)
            {
                return _class[c] == ClassSand || IsSandy(x, z) ? MapScenePalette.WetSand : MapMeshShapes.Mix(MapScenePalette.Mud, MapScenePalette.WetSand, 0.35f);
            }
            if (IsSandy(x, z))
            {
                return MapScenePalette.Sand;
            }
            return MapMeshShapes.Mix(MapScenePalette.Mud, LandColour(c, i, j), Math.Clamp((h - surface - 0.5f) / 0.8f, 0f, 1f));
        }
        if (h > 0.05f)
        {
            // Hills: a little drier and lighter towards the top.
            var t = Math.Clamp(h / 45f, 0f, 1f);
            var jitter = Jitter(i, j, 0.05f);
            // Squaring t holds the lighter colour back for the heights: at 22.5 m only a quarter
            // is mixed in.
            return MapMeshShapes.Mix(MapScenePalette.HillGrass, MapScenePalette.HillTop, t * t).Shade(jitter);
        }
        return LandColour(c, i, j);
    }

    /// <summary>
    /// Also looks 6 m to each side, so the sand colour reaches onto the bank beyond the sand area
    /// itself.
    /// </summary>
    private bool IsSandy(float x, float z) => _layout.IsSand(x, z) || _layout.IsSand(x, z + 6f) || _layout.IsSand(x, z - 6f) || _layout.IsSand(x + 6f, z) || _layout.IsSand(x - 6f, z);

    private static Color32 BedColour(float h, float surface)
    {
        var depth = surface - h;
        // Reaches the deepest colour at 3 m; a depth of 1.5 m is an even mix.
        return MapMeshShapes.Mix(MapScenePalette.Mud, MapScenePalette.DeepBed, Math.Clamp(depth / 3f, 0f, 1f));
    }

    private Color32 LandColour(int c, int i, int j)
    {
        // Colour varies by 64 m block, so flat blocks of one district merge into single quads.
        i >>= 2;
        j >>= 2;
        // Surface class comes before district, so a quay inside a housing block is still drawn as
        // quay.
        if (_class[c] == ClassSand)
        {
            return MapScenePalette.Sand;
        }
        if (_class[c] == ClassQuay)
        {
            return MapScenePalette.Quay.Shade(Jitter(i, j, 0.03f));
        }
        if (_class[c] == ClassPark)
        {
            return MapScenePalette.ParkGrass.Shade(Jitter(i, j, 0.05f));
        }
        return _district[c] switch
        {
            (sbyte)DistrictKind.Downtown => MapScenePalette.Paving.Shade(Jitter(i, j, 0.02f)),
            (sbyte)DistrictKind.Commercial => MapScenePalette.PavingDark.Shade(Jitter(i, j, 0.03f)),
            (sbyte)DistrictKind.Industrial => MapScenePalette.Yard.Shade(Jitter(i, j, 0.05f)),
            (sbyte)DistrictKind.Harbour => MapScenePalette.Quay.Shade(Jitter(i, j, 0.03f)),
            (sbyte)DistrictKind.Residential => MapScenePalette.Lawn.Shade(Jitter(i, j, 0.05f)),
            (sbyte)DistrictKind.Park or (sbyte)DistrictKind.Riverside or (sbyte)DistrictKind.Waterfront => MapScenePalette.ParkGrass.Shade(Jitter(i, j, 0.05f)),
            _ => (_wraps ? MapScenePalette.Lawn : MapScenePalette.Meadow).Shade(Jitter(i, j, 0.06f)),
        };
    }

    // A stable brightness factor around 1 for a cell, so lawns are not one flat colour.
    private static float Jitter(int i, int j, float amount)
    {
        // Depends on nothing but its arguments, so the same block has the same shade in each
        // build. The low 16 bits are scaled to -1..1, so an amount of 0.05 gives factors from 0.95
        // to 1.05.
        var h = (uint)(i * 73856093) ^ (uint)(j * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return 1f + amount * (((h & 0xFFFF) / 65535f) * 2f - 1f);
    }

    private void Classify()
    {
        // Must be filled before the blocks are drawn in, because 0 could be read as a real
        // district.
        Array.Fill(_district, (sbyte)-1);
        foreach (var block in _layout.Blocks)
        {
            RasterQuad(block);
        }
        // Later passes overwrite earlier ones: sand replaces park, and quay replaces both.
        foreach (var park in _layout.Parks)
        {
            RasterRect(park.Rect, ClassPark, false);
        }
        foreach (var s in _layout.Sands)
        {
            RasterRect(s.Rect, ClassSand, true);
        }
        // A paved quay round the harbour basin.
        foreach (var w in _layout.Waters)
        {
            if (w.Kind == AreaKind.Harbour)
            {
                RasterRect(w.Rect with { HalfSize = w.Rect.HalfSize + new Vector2(36f) }, ClassQuay, false);
            }
        }

        var samples = new float[25];
        for (var j = -_margin; j < _cells + _margin; j++)
        {
            for (var i = -_margin; i < _cells + _margin; i++)
            {
                var c = Cell(i, j);
                var x0 = -_half + i * _cellSize;
                var z0 = -_half + j * _cellSize;
                var nearWater = NearWater(x0, z0);
                var nearHill = NearHill(x0, z0);
                // Skips 25 height queries for cells that nothing can bend. This relies on the
                // layout's terrain height being 0 away from its hills.
                if (!nearWater && !nearHill)
                {
                    _kind[c] = 0;
                    _flat[c] = 0f;
                    continue;
                }
                var lo = float.MaxValue;
                var hi = float.MinValue;
                // With 16 m cells this samples every 4 m, at the same points that Build uses for
                // cells of kind 2.
                var step = _cellSize / 4f;
                for (var b = 0; b <= 4; b++)
                {
                    for (var a = 0; a <= 4; a++)
                    {
                        var h = Height(x0 + a * step, z0 + b * step);
                        samples[b * 5 + a] = h;
                        lo = MathF.Min(lo, h);
                        hi = MathF.Max(hi, h);
                    }
                }
                // Less than 1 mm of difference counts as flat. Heights within 0.01 of 0 become
                // exactly 0 so they merge with ordinary land, while a bed at -4 keeps -4 and
                // becomes kind 1.
                if (hi - lo < 1e-3f)
                {
                    _kind[c] = (byte)(lo < -0.01f ? 1 : 0);
                    _flat[c] = lo < -0.01f || lo > 0.01f ? lo : 0f;
                }
                else
                {
                    // A cell near both water and a hill takes the finer mesh.
                    _kind[c] = (byte)(nearWater ? 2 : 3);
                }
            }
        }
    }

    /// <summary>
    /// Deliberately generous: shapes grow by the open extension on all sides, closed ones too. A
    /// needless yes only costs Classify its samples, while a missed cell would be stored as flat
    /// land across the water.
    /// </summary>
    private bool NearWater(float x0, float z0)
    {
        var rect = new MapRect(new Vector2(x0 + _cellSize * 0.5f, z0 + _cellSize * 0.5f), new Vector2(_cellSize * 0.5f), 0f);
        var cx = rect.Center.X;
        var cz = rect.Center.Y;
        Normalise(ref cx, ref cz);
        var list = _buckets[BucketIndex(cx, cz)];
        for (var k = 0; k < list.Count; k++)
        {
            ref readonly var s = ref _shapes[list[k]];
            var extended = new MapRect(s.Rect.Center, s.Rect.HalfSize + new Vector2(OpenExtension), s.Rect.Yaw);
            var local = rect with { Center = Image(new Vector2(cx, cz), s.Rect.Center) };
            if (extended.Overlaps(local, 1f))
            {
                return true;
            }
        }
        // A cell may overlap water that is bucketed only next door; check the neighbours' buckets as well.
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0)
                {
                    continue;
                }
                var nx = cx + dx * _cellSize;
                var nz = cz + dz * _cellSize;
                Normalise(ref nx, ref nz);
                var other = _buckets[BucketIndex(nx, nz)];
                // Neighbouring cells often share the bucket already searched.
                if (ReferenceEquals(other, list))
                {
                    continue;
                }
                for (var k = 0; k < other.Count; k++)
                {
                    ref readonly var s = ref _shapes[other[k]];
                    var extended = new MapRect(s.Rect.Center, s.Rect.HalfSize + new Vector2(OpenExtension), s.Rect.Yaw);
                    var local = rect with { Center = Image(new Vector2(cx, cz), s.Rect.Center) };
                    if (extended.Overlaps(local, 1f))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private bool NearHill(float x0, float z0)
    {
        var centre = new Vector2(x0 + _cellSize * 0.5f, z0 + _cellSize * 0.5f);
        if (!_wraps)
        {
            // Height clamps to the map's edge, so a border cell is judged by the edge point whose
            // height it repeats.
            centre = Vector2.Clamp(centre, new Vector2(-_half), new Vector2(_half));
        }
        // A cell's centre is at most 0.71 cells from its corners, so 0.75 covers the whole cell
        // with a little over.
        var reach = _cellSize * 0.75f;
        foreach (var hill in _layout.Hills)
        {
            var r = hill.Radius + reach;
            if (Vector2.DistanceSquared(centre, hill.Center) < r * r)
            {
                return true;
            }
        }
        return false;
    }

    private void MergeBoxes(MapScenePlan.Node ground, MapScenePlan.Node sand, MapSceneStats stats)
    {
        // Row by row, runs of equal flat cells; a run continues the rectangle above it when it matches exactly.
        var lo = -ColliderMargin;
        var hi = _cells + ColliderMargin;
        // Runs that may still grow downwards, each with the row it began in. X1 is inclusive, and
        // the height and sand flag in the key keep unlike ground apart.
        var open = new Dictionary<(int X0, int X1, float H, bool Sand), int>();
        var next = new Dictionary<(int X0, int X1, float H, bool Sand), int>();
        // Both the run's X1 and j1 are inclusive, hence the + 1: columns 0 to 3 over rows 2 to 5
        // of 16 m cells make a box 64 m by 64 m. Its centre sits half a thickness below H, so the
        // top face is exactly at H.
        void Close((int X0, int X1, float H, bool Sand) run, int j0, int j1)
        {
            var x0 = -_half + run.X0 * _cellSize;
            var x1 = -_half + (run.X1 + 1) * _cellSize;
            var z0 = -_half + j0 * _cellSize;
            var z1 = -_half + (j1 + 1) * _cellSize;
            (run.Sand ? sand : ground).AddBox(
                new Vector3((x0 + x1) * 0.5f, run.H - BoxThickness * 0.5f, (z0 + z1) * 0.5f),
                new Vector3(x1 - x0, BoxThickness, z1 - z0));
            stats.BoxColliders++;
        }
        for (var j = lo; j < hi; j++)
        {
            next.Clear();
            var i = lo;
            while (i < hi)
            {
                var c = Cell(i, j);
                if (_kind[c] > 1)
                {
                    i++;
                    continue;
                }
                var h = _flat[c];
                // Only level land counts as sand; a flat bed under a sand area goes to the plain
                // ground node.
                var isSand = _sandFull[c] && h == 0f;
                var start = i;
                while (i + 1 < hi)
                {
                    var n = Cell(i + 1, j);
                    if (_kind[n] > 1 || _flat[n] != h || (_sandFull[n] && h == 0f) != isSand)
                    {
                        break;
                    }
                    i++;
                }
                var key = (start, i, h, isSand);
                // Taking the run out of open carries its first row on. If columns 0 to 5 match in
                // rows 3 and 4 but row 5 has only 0 to 4, the first run stays behind in open and a
                // new one starts at row 5.
                next[key] = open.Remove(key, out var j0) ? j0 : j;
                i++;
            }
            // What is left was not continued by this row, so its rectangle ended on the row
            // before.
            foreach (var (key, j0) in open)
            {
                Close(key, j0, j - 1);
            }
            (open, next) = (next, open);
        }
        // Runs that reach the last row have no later row to close them.
        foreach (var (key, j0) in open)
        {
            Close(key, j0, hi - 1);
        }
    }

    private void RasterQuad(in CityBlock block)
    {
        Span<Vector2> q = stackalloc Vector2[] { block.A, block.B, block.C, block.D };
        var min = Vector2.Min(Vector2.Min(q[0], q[1]), Vector2.Min(q[2], q[3]));
        var max = Vector2.Max(Vector2.Max(q[0], q[1]), Vector2.Max(q[2], q[3]));
        var i0 = (int)MathF.Floor((min.X + _half) / _cellSize);
        var i1 = (int)MathF.Floor((max.X + _half) / _cellSize);
        var j0 = (int)MathF.Floor((min.Y + _half) / _cellSize);
        var j1 = (int)MathF.Floor((max.Y + _half) / _cellSize);
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                // A cell belongs to the block that holds its centre; where blocks overlap, the
                // later one wins.
                var p = new Vector2(-_half + (i + 0.5f) * _cellSize, -_half + (j + 0.5f) * _cellSize);
                if (!InQuad(q, p))
                {
                    continue;
                }
                if (TryCellIndex(i, j, out var c))
                {
                    _district[c] = (sbyte)block.District;
                }
            }
        }
    }

    private void RasterRect(in MapRect rect, byte cls, bool markFull)
    {
        rect.GetBounds(out var min, out var max);
        var i0 = (int)MathF.Floor((min.X + _half) / _cellSize);
        var i1 = (int)MathF.Floor((max.X + _half) / _cellSize);
        var j0 = (int)MathF.Floor((min.Y + _half) / _cellSize);
        var j1 = (int)MathF.Floor((max.Y + _half) / _cellSize);
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                var x0 = -_half + i * _cellSize;
                var z0 = -_half + j * _cellSize;
                // The centre decides the class, so a cell may be marked while part of it lies
                // outside the rectangle.
                if (!rect.Contains(new Vector2(x0 + _cellSize * 0.5f, z0 + _cellSize * 0.5f)) || !TryCellIndex(i, j, out var c))
                {
                    continue;
                }
                _class[c] = cls;
                // A rectangle that holds all four corners holds the whole cell. The corners must
                // lie in the same area, so a cell split between two sand areas is not marked.
                if (markFull && rect.Contains(new Vector2(x0, z0)) && rect.Contains(new Vector2(x0 + _cellSize, z0))
                    && rect.Contains(new Vector2(x0, z0 + _cellSize)) && rect.Contains(new Vector2(x0 + _cellSize, z0 + _cellSize)))
                {
                    _sandFull[c] = true;
                }
            }
        }
    }

    private static bool InQuad(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        // The point is inside a convex quad when it lies on the same side of all four edges.
        // Either winding works, and a point on an edge gives 0 there, which never rules it out.
        var sign = 0;
        for (var k = 0; k < 4; k++)
        {
            var a = q[k];
            var b = q[(k + 1) & 3];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = cross > 0f ? 1 : cross < 0f ? -1 : 0;
            if (s != 0)
            {
                if (sign != 0 && s != sign)
                {
                    return false;
                }
                sign = s;
            }
        }
        return true;
    }

    /// <summary>
    /// Differs from Cell on a map with edges: indices off the grid are refused, since clamping
    /// would paint far-off areas onto the border cells.
    /// </summary>
    private bool TryCellIndex(int i, int j, out int c)
    {
        if (_wraps)
        {
            c = Cell(i, j);
            return true;
        }
        if (i < -_margin || j < -_margin || i >= _cells + _margin || j >= _cells + _margin)
        {
            c = -1;
            return false;
        }
        c = Cell(i, j);
        return true;
    }

    // Cells past the edge of the wrapping map are the same cells as on the other side.
    private int Cell(int i, int j)
    {
        if (_wraps)
        {
            // The remainder of a negative number is negative in C#, hence the second step: with 94
            // cells, -1 becomes 93. The margin entries of the arrays are therefore never addressed
            // on a wrapping map.
            i = ((i % _cells) + _cells) % _cells;
            j = ((j % _cells) + _cells) % _cells;
            return (j + _margin) * _side + i + _margin;
        }
        if (i < -_margin || j < -_margin || i >= _cells + _margin || j >= _cells + _margin)
        {
            i = Math.Clamp(i, -_margin, _cells + _margin - 1);
            j = Math.Clamp(j, -_margin, _cells + _margin - 1);
        }
        return (j + _margin) * _side + i + _margin;
    }

    /// <summary>
    /// Plain division rounds towards zero and would put -1 in tile 0. With b = 8 this gives -1 for
    /// -1 to -8 and -2 for -9; b must be positive.
    /// </summary>
    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    private void Normalise(ref float x, ref float z)
    {
        if (_wraps)
        {
            x = MapGeometry.WrapCoordinate(x, _layout.Size);
            z = MapGeometry.WrapCoordinate(z, _layout.Size);
        }
        else
        {
            x = Math.Clamp(x, -_half, _half);
            z = Math.Clamp(z, -_half, _half);
        }
    }

    // The copy of p nearest to a shape's centre (the wrapping map repeats every Size metres).
    private Vector2 Image(Vector2 p, Vector2 centre)
    {
        if (!_wraps)
        {
            return p;
        }
        var size = _layout.Size;
        // Wraps the distance to the centre, not the point: with a size of 1000, x = 490 seen from
        // a centre at -495 becomes -510, which is 15 m away instead of 985.
        return new Vector2(centre.X + MapGeometry.WrapCoordinate(p.X - centre.X, size), centre.Y + MapGeometry.WrapCoordinate(p.Y - centre.Y, size));
    }

    private int BucketIndex(float x, float z)
    {
        // The clamp catches a point on the far edge, whose index would be one too many.
        var bx = Math.Clamp((int)MathF.Floor((x - _bucketOrigin) / _bucketSize), 0, _bucketsPerSide - 1);
        var bz = Math.Clamp((int)MathF.Floor((z - _bucketOrigin) / _bucketSize), 0, _bucketsPerSide - 1);
        return bz * _bucketsPerSide + bx;
    }

    private void AddToBuckets(int s)
    {
        // One metre more than Height reaches, on closed sides as well; this also covers the 0.75 m
        // slack in InOtherShape. A shape missing from a bucket would leave its water undug there.
        var ext = new MapRect(_shapes[s].Rect.Center, _shapes[s].Rect.HalfSize + new Vector2(OpenExtension + 1f), _shapes[s].Rect.Yaw);
        ext.GetBounds(out var min, out var max);
        var x0 = (int)MathF.Floor((min.X - _bucketOrigin) / _bucketSize);
        var x1 = (int)MathF.Floor((max.X - _bucketOrigin) / _bucketSize);
        var z0 = (int)MathF.Floor((min.Y - _bucketOrigin) / _bucketSize);
        var z1 = (int)MathF.Floor((max.Y - _bucketOrigin) / _bucketSize);
        var n = _bucketsPerSide;
        if (_wraps)
        {
            // A shape wider than the map would otherwise visit the same wrapped buckets again.
            x1 = Math.Min(x1, x0 + n - 1);
            z1 = Math.Min(z1, z0 + n - 1);
        }
        for (var bz = z0; bz <= z1; bz++)
        {
            for (var bx = x0; bx <= x1; bx++)
            {
                int ix, iz;
                if (_wraps)
                {
                    ix = ((bx % n) + n) % n;
                    iz = ((bz % n) + n) % n;
                }
                else
                {
                    // Parts beyond the border bucket can be dropped, because Height clamps its
                    // query to the map first.
                    if (bx < 0 || bz < 0 || bx >= n || bz >= n)
                    {
                        continue;
                    }
                    ix = bx;
                    iz = bz;
                }
                var list = _buckets[iz * n + ix];
                if (!list.Contains(s))
                {
                    list.Add(s);
                }
            }
        }
    }

    private static Shape[] BuildShapes(MapLayout layout)
    {
        var waters = layout.Waters;
        var shapes = new Shape[waters.Count];
        for (var k = 0; k < waters.Count; k++)
        {
            var w = waters[k];
            var s = new Shape { Rect = w.Rect, Bed = w.BottomY, Surface = w.SurfaceY };
            var r = w.Rect;
            var ax = r.AxisX;
            var az = r.AxisZ;
            var hx = r.HalfSize.X;
            var hz = r.HalfSize.Y;
            // For each side: open when the ground just outside it is water too (or lies off the map).
            s.NegX = Side(layout, r.Center, -ax, az, hx, hz, k);
            s.PosX = Side(layout, r.Center, ax, az, hx, hz, k);
            s.NegZ = Side(layout, r.Center, -az, ax, hz, hx, k);
            s.PosZ = Side(layout, r.Center, az, ax, hz, hx, k);
            // Only open sides reach out; a closed side has its bank inside the rectangle.
            s.ExtNegX = s.NegX == SideKind.Open ? OpenExtension : 0f;
            s.ExtPosX = s.PosX == SideKind.Open ? OpenExtension : 0f;
            s.ExtNegZ = s.NegZ == SideKind.Open ? OpenExtension : 0f;
            s.ExtPosZ = s.PosZ == SideKind.Open ? OpenExtension : 0f;
            shapes[k] = s;
        }
        return shapes;
    }

    private static SideKind Side(MapLayout layout, Vector2 centre, Vector2 normal, Vector2 along, float toSide, float halfAlong, int self)
    {
        var open = true;
        var sandy = false;
        // Tests the middle and the quarter points, so a side 100 m long is probed at -25, 0 and
        // 25. The limit of 0.51 makes sure that the last step is taken.
        for (var f = -0.5f; f <= 0.51f; f += 0.5f)
        {
            var p = centre + normal * (toSide + 1.5f) + along * (halfAlong * f);
            var off = !layout.Wraps && (MathF.Abs(p.X) > layout.HalfSize || MathF.Abs(p.Y) > layout.HalfSize);
            // One dry point closes the whole side.
            if (!off && !InOtherWater(layout, p, self))
            {
                open = false;
            }
            // Looks for sand 1.5 m and 5.5 m outside; a single hit marks the side.
            sandy |= layout.IsSand(p.X, p.Y) || layout.IsSand(p.X + normal.X * 4f, p.Y + normal.Y * 4f);
        }
        // Open comes before sandy, so a side with water all along it gets no bank even if sand is
        // found there.
        return open ? SideKind.Open : sandy ? SideKind.Sandy : SideKind.Bank;
    }

    private static bool InOtherWater(MapLayout layout, Vector2 p, int self)
    {
        var waters = layout.Waters;
        // Folded back first, so water across the seam counts as a neighbour. All waters are
        // scanned because the buckets are not built yet at this point.
        var q = layout.WrapPosition(new Vector3(p.X, 0f, p.Y));
        var w = new Vector2(q.X, q.Z);
        for (var k = 0; k < waters.Count; k++)
        {
            if (k != self && waters[k].Rect.Contains(w))
            {
                return true;
            }
        }
        return false;
    }

    private struct Shape
    {
        public MapRect Rect;
        /// <summary>
        /// Height of the bottom measured from y = 0; Height scales it by 0 to 1, so it has to be
        /// negative to dig.
        /// </summary>
        public float Bed;
        public float Surface;
        public float ExtNegX;
        public float ExtPosX;
        public float ExtNegZ;
        public float ExtPosZ;
        public SideKind NegX;
        public SideKind PosX;
        public SideKind NegZ;
        public SideKind PosZ;
    }

    /// <summary>
    /// Bank slopes over 7 m, Sandy over 28 m wherever the probe finds sand, and Open has no slope
    /// and extends the bed instead.
    /// </summary>
    private enum SideKind : byte
    {
        Bank,
        Sandy,
        Open,
    }
}
