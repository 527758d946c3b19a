/*
 * Builds the whole layout of the wrapping city from a seed. Build runs the stages in a fixed order
 * on one MapLayoutBuilder: the roads come first because later stages read b.Roads, then water and
 * ground, bridges, blocks, ramps, lamps, trees, props, routes and landmarks. Grid indices may run
 * past 0..24: Pos accepts them unwrapped to give continuous positions, while Mod folds them back
 * to look up nodes. The stages that draw random numbers use their own streams, numbered 1 to 5, so
 * extra draws in one do not shift the numbers of another. Many placements are attempts that the
 * builder may refuse.
 */
using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Map 0: a city on a 4496 m square whose opposite edges join. The street grid has 25 lines each way, spaced
/// so that 25 gaps make exactly one map width; the lines sit half a gap off the edges, so no intersection is on
/// the seam and every line continues across it. Everything periodic (the grid, the two curved avenues, the
/// river's meander) repeats with the map width, which is what makes the seam invisible.
/// <para>
/// The river runs the whole height of the map, north to south, and wraps: a river ending in the middle of the
/// city would need a source and a mouth, and a periodic meander that is straight where it meets the seam joins
/// itself exactly. It replaces one street line; the cross streets on every other row or so bridge it.
/// </para>
/// </summary>
internal static class CityMapGenerator
{
    public const float MapSize = 4496f;
    private const int N = 25;
    /// <summary>
    /// 4496 / 25 = 179.84 m between neighbouring lines.
    /// </summary>
    private const float Pitch = MapSize / N;
    private const float Half = MapSize * 0.5f;

    private const int RiverColumn = 6;
    private const int CurvedColumn = 17;
    private const int CurvedRow = 7;
    private const float RiverHalfWidth = 34f;
    private const float RiverAmplitude = 55f;
    private const int RiverPieces = 112;
    private const float DowntownRadius = 560f;
    private const float CommercialRadius = 1050f;

    // Regions as grid-line ranges (i0, i1, j0, j1); their inner streets are left out.
    private static readonly (int I0, int I1, int J0, int J1) ParkLines = (13, 15, 14, 16);
    /// <summary>
    /// Ranges are compared with indices folded into 0..24, so a region must not reach across the
    /// seam.
    /// </summary>
    private static readonly (int I0, int I1, int J0, int J1) LakeLines = (19, 22, 2, 4);

    /// <summary>
    /// The same seed gives the same draws, but the stage order matters as well: ramps, trees and
    /// props use the sand areas, and the landmarks come last because they list what the earlier
    /// stages placed.
    /// </summary>
    public static MapLayout Build(ulong seed)
    {
        var b = new MapLayoutBuilder(0, "City", MapSize, wraps: true, seed);
        var ids = BuildRoads(b);
        AddWaterAndGround(b);
        b.AddBridges(2.5f, 35f);
        AddBlocks(b, seed);
        AddRamps(b, seed);
        AddLamps(b);
        AddTrees(b, seed);
        AddProps(b, seed);
        AddSpawnAndRoutes(b, ids, seed);
        AddLandmarks(b);
        return b.Build();
    }

    /// <summary>
    /// Line(0) is -2158.08, Line(12) is 0 and Line(25) is 2337.92, exactly one map width beyond
    /// Line(0).
    /// </summary>
    private static float Line(int k) => -Half + (k + 0.5f) * Pitch;

    /// <summary>
    /// The remainder keeps the sign of k in C#, so N is added before the second one: Mod(-1) is 24,
    /// not -1.
    /// </summary>
    private static int Mod(int k) => ((k % N) + N) % N;

    /// <summary>Unwrapped position of grid node (i, j); the two curved avenues sway with a period that divides the grid.</summary>
    private static Vector3 Pos(int i, int j)
    {
        var x = Line(i);
        var z = Line(j);
        // The sine runs through 3 whole cycles in 25 rows (the row below: 2 in 25 columns), so the
        // sway is equal on both sides of the seam. A fractional count would break the avenue
        // there.
        if (Mod(i) == CurvedColumn)
        {
            x += 45f * MathF.Sin(2f * MathF.PI * 3f * j / N);
        }
        if (Mod(j) == CurvedRow)
        {
            z += 40f * MathF.Sin(2f * MathF.PI * 2f * i / N);
        }
        return new Vector3(x, 0f, z);
    }

    /// <summary>
    /// Two whole cycles per map height. At both seam edges the cosine is 1 and its slope 0, so the
    /// course meets itself at the same x and runs straight along z.
    /// </summary>
    private static float RiverX(float z) => Line(RiverColumn) + RiverAmplitude * MathF.Cos(4f * MathF.PI * z / MapSize);

    private static bool IsAvenueLine(int k) => Mod(k) % 5 == 2;

    /// <summary>
    /// Rows 0, 2, 5, 7 and so on. It includes each avenue row, so avenues are not cut by the river.
    /// </summary>
    private static bool BridgeRow(int j) => Mod(j) % 5 == 0 || Mod(j) % 5 == 2;

    /// <summary>
    /// Nodes on a region's border stay and carry the streets around it; only those strictly inside
    /// go, which is (14, 15) for the park and (20, 3) and (21, 3) for the lake.
    /// </summary>
    private static bool Exists(int i, int j)
    {
        i = Mod(i);
        j = Mod(j);
        if (i == RiverColumn)
        {
            return false;
        }
        return !Inside(ParkLines, i, j) && !Inside(LakeLines, i, j);
    }

    private static bool Inside((int I0, int I1, int J0, int J1) r, int i, int j) => i > r.I0 && i < r.I1 && j > r.J0 && j < r.J1;

    /// <summary>
    /// Catches a street that crosses a region from border to border. In a region one gap wide there
    /// is no inner node for Exists to remove, so the node test alone would let it through.
    /// </summary>
    private static bool RowInterior((int I0, int I1, int J0, int J1) r, int j, int i, int iNext) =>
        j > r.J0 && j < r.J1 && i >= r.I0 && iNext <= r.I1;

    private static bool ColumnInterior((int I0, int I1, int J0, int J1) r, int i, int j, int jNext) =>
        i > r.I0 && i < r.I1 && j >= r.J0 && jNext <= r.J1;

    /// <summary>
    /// Distance from the map centre after wrapping, so the unwrapped corner of a seam block is
    /// measured from its place inside the map.
    /// </summary>
    private static float TorusDistance(Vector2 p)
    {
        var x = MapGeometry.WrapCoordinate(p.X, MapSize);
        var z = MapGeometry.WrapCoordinate(p.Y, MapSize);
        return MathF.Sqrt(x * x + z * z);
    }

    /// <summary>
    /// Adds the nodes first, then the links between them, and returns the node ids by column and
    /// row, with -1 where no node stands. Each node links only to its east and north neighbours, so
    /// a street is added once.
    /// </summary>
    private static int[,] BuildRoads(MapLayoutBuilder b)
    {
        var nb = new RoadNetworkBuilder(MapSize);
        var ids = new int[N, N];
        for (var j = 0; j < N; j++)
        {
            for (var i = 0; i < N; i++)
            {
                ids[i, j] = Exists(i, j) ? nb.AddIntersection(Pos(i, j)) : -1;
            }
        }

        for (var j = 0; j < N; j++)
        {
            for (var i = 0; i < N; i++)
            {
                if (ids[i, j] < 0)
                {
                    continue;
                }
                // Along x (a row).
                var next = RowNext(i, j);
                // The wrapped index finds the node, while the region tests need the unwrapped one.
                if (next >= 0 && !RowInterior(ParkLines, j, i, next) && !RowInterior(LakeLines, j, i, next) && ids[Mod(next), j] >= 0)
                {
                    var profile = Profile(IsAvenueLine(j), Pos(i, j), Pos(next, j));
                    // From column 24 the next index is 25, which is node 0 again. The offset of
                    // one map width makes the street go on over the seam instead of running back
                    // across the whole map.
                    var wrap = next >= N ? new Vector3(MapSize, 0f, 0f) : Vector3.Zero;
                    if (Mod(j) == CurvedRow)
                    {
                        // Takes the nodes on either side as well to shape the curve. RowPrev and
                        // RowNextAny step over the river column, where no node stands.
                        CatmullRom(Pos(RowPrev(i), j), Pos(i, j), Pos(next, j), Pos(RowNextAny(next), j), out var c1, out var c2);
                        nb.AddCubic(ids[i, j], ids[Mod(next), j], profile, c1, c2, wrap);
                    }
                    else
                    {
                        nb.AddStraight(ids[i, j], ids[Mod(next), j], profile, wrap);
                    }
                }
                // Along z (a column).
                var jn = j + 1;
                if (!ColumnInterior(ParkLines, i, j, jn) && !ColumnInterior(LakeLines, i, j, jn) && ids[i, Mod(jn)] >= 0)
                {
                    var profile = Profile(IsAvenueLine(i), Pos(i, j), Pos(i, jn));
                    var wrap = jn >= N ? new Vector3(0f, 0f, MapSize) : Vector3.Zero;
                    if (i == CurvedColumn)
                    {
                        CatmullRom(Pos(i, j - 1), Pos(i, j), Pos(i, jn), Pos(i, jn + 1), out var c1, out var c2);
                        nb.AddCubic(ids[i, j], ids[i, Mod(jn)], profile, c1, c2, wrap);
                    }
                    else
                    {
                        nb.AddStraight(ids[i, j], ids[i, Mod(jn)], profile, wrap);
                    }
                }
            }
        }
        b.Roads = nb.Build();
        return ids;
    }

    // The next node east of column i on row j (unwrapped index), or -1 where a street stops at the river.
    private static int RowNext(int i, int j)
    {
        // On row 10 column 5 leads to 7 over a bridge; on row 11 it gives -1, and the street ends
        // at the bank.
        var n = i + 1;
        if (Mod(n) != RiverColumn)
        {
            return n;
        }
        return BridgeRow(j) ? n + 1 : -1;
    }

    /// <summary>
    /// Unlike RowNext it ignores whether the row has a bridge, as it only supplies a curve point.
    /// </summary>
    private static int RowNextAny(int i) => Mod(i + 1) == RiverColumn ? i + 2 : i + 1;

    private static int RowPrev(int i) => Mod(i - 1) == RiverColumn ? i - 2 : i - 1;

    private static RoadProfile Profile(bool avenue, Vector3 a, Vector3 b)
    {
        if (avenue)
        {
            return RoadProfile.Avenue;
        }
        // Both ends must lie within 620 m. On row 13 the street from column 14 to 15 is wide (the
        // far end is about 569 m out), the one from 15 to 16 is not (about 741 m).
        var inDowntown = TorusDistance(new Vector2(a.X, a.Z)) < DowntownRadius + 60f && TorusDistance(new Vector2(b.X, b.Z)) < DowntownRadius + 60f;
        return inDowntown ? RoadProfile.WideStreet : RoadProfile.Street;
    }

    /// <summary>
    /// Turns four points in a row into the Bézier handles between p1 and p2. The pieces on both
    /// sides of a node use the same neighbour difference there, so the avenue has no kink.
    /// </summary>
    private static void CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, out Vector3 c1, out Vector3 c2)
    {
        c1 = p1 + (p2 - p0) / 6f;
        c2 = p2 - (p3 - p1) / 6f;
    }

    private static void AddWaterAndGround(MapLayoutBuilder b)
    {
        // River: a chain of pieces along its course. The ends at the seam are cut square (the course runs straight
        // along z there), so the last piece meets the first exactly across the edge.
        var step = MapSize / RiverPieces;
        for (var k = 0; k < RiverPieces; k++)
        {
            var z0 = -Half + k * step;
            var z1 = z0 + step;
            var a = new Vector2(RiverX(z0), z0);
            var c = new Vector2(RiverX(z1), z1);
            var dir = c - a;
            var len = dir.Length();
            dir /= len;
            // Neighbouring pieces reach 1.5 m into each other, which closes the wedges at the
            // bends. The outer ends of the first and last piece stay at the seam.
            var back = k == 0 ? 0f : 1.5f;
            var ahead = k == RiverPieces - 1 ? 0f : 1.5f;
            // The centre moves by half the difference of the two extensions: 0 for inner pieces,
            // 0.75 m forward for the first and back for the last.
            var centre = (a + c) * 0.5f + dir * (ahead - back) * 0.5f;
            var rect = new MapRect(centre, new Vector2(RiverHalfWidth, len * 0.5f + (back + ahead) * 0.5f), MapGeometry.Heading(dir.X, dir.Y));
            b.Waters.Add(new MapArea(rect, AreaKind.River, -1.2f, -5f));
        }

        // Riverside lawns on both banks, one piece per grid row.
        for (var j = 0; j < N; j++)
        {
            // Leaves 12 m free on each side of a bridge street. On other rows no street crosses
            // the strip, so the lawns meet on the line itself.
            var zMin = Line(j) + (BridgeRow(j) ? 12f : 0f);
            var zMax = Line(j + 1) - (BridgeRow(j + 1) ? 12f : 0f);
            b.AddArea(b.Parks, new Vector2(Line(RiverColumn - 1) + 8f, zMin), new Vector2(Line(RiverColumn + 1) - 12f, zMax), AreaKind.Park);
        }

        // Central park.
        b.AddArea(b.Parks, new Vector2(Line(ParkLines.I0) + 8f, Line(ParkLines.J0) + 8f), new Vector2(Line(ParkLines.I1) - 8f, Line(ParkLines.J1) - 8f), AreaKind.Park);

        // Lake with a beach on its north shore, lawns round the rest.
        var lakeMin = new Vector2(Line(LakeLines.I0) + 45f, Line(LakeLines.J0) + 35f);
        // Keeps 120 m free in the north; after the 12 m margin to the street the beach is 108 m
        // deep.
        var lakeMax = new Vector2(Line(LakeLines.I1) - 45f, Line(LakeLines.J1) - 120f);
        b.AddArea(b.Waters, lakeMin, lakeMax, AreaKind.Lake, -1f, -4f);
        b.AddArea(b.Sands, new Vector2(lakeMin.X, lakeMax.Y), new Vector2(lakeMax.X, Line(LakeLines.J1) - 12f), AreaKind.Beach);
        // The two lawns cover the west and east sides and stop 1 m short of the water and sand.
        b.AddArea(b.Parks, new Vector2(Line(LakeLines.I0) + 8f, Line(LakeLines.J0) + 12f), new Vector2(lakeMin.X - 1f, Line(LakeLines.J1) - 8f), AreaKind.Park);
        b.AddArea(b.Parks, new Vector2(lakeMax.X + 1f, Line(LakeLines.J0) + 12f), new Vector2(Line(LakeLines.I1) - 8f, Line(LakeLines.J1) - 8f), AreaKind.Park);
    }

    private static void AddBlocks(MapLayoutBuilder b, ulong seed)
    {
        var id = 0;
        for (var j = 0; j < N; j++)
        {
            for (var i = 0; i < N; i++)
            {
                // Corners are unwrapped, so the blocks of column or row 24 pass the seam in one
                // piece. The missing river and park nodes still have a position here.
                var a = Flat(Pos(i, j));
                var bb = Flat(Pos(i + 1, j));
                var c = Flat(Pos(i + 1, j + 1));
                var d = Flat(Pos(i, j + 1));
                var centre = (a + bb + c + d) * 0.25f;
                var r = TorusDistance(centre);
                // Each block has its own stream keyed by its grid position, so it can change
                // without altering the draws of its neighbours. Fill and the tree helpers share it
                // in turn.
                var rng = MapRandom.For(seed, 1, i, j);
                DistrictKind district;
                // The order of the tests decides overlaps. Park block (13, 14) is about 524 m from
                // the centre and would become downtown if the radius were tested first; river
                // blocks likewise win over the industrial range.
                if (i == RiverColumn - 1 || i == RiverColumn)
                {
                    district = DistrictKind.Riverside;
                }
                else if (i >= ParkLines.I0 && i < ParkLines.I1 && j >= ParkLines.J0 && j < ParkLines.J1)
                {
                    district = DistrictKind.Park;
                }
                else if (i >= LakeLines.I0 && i < LakeLines.I1 && j >= LakeLines.J0 && j < LakeLines.J1)
                {
                    district = DistrictKind.Waterfront;
                }
                else if (i >= 1 && i <= 9 && j >= 18 && j <= 23)
                {
                    district = DistrictKind.Industrial;
                }
                else if (r < DowntownRadius)
                {
                    district = DistrictKind.Downtown;
                }
                else if (r < CommercialRadius)
                {
                    district = DistrictKind.Commercial;
                }
                else
                {
                    district = rng.Chance(0.08f) ? DistrictKind.Park : DistrictKind.Residential;
                }

                // Falls from 1 at the centre to 0 at the downtown radius, for example 0.5 at 280
                // m, and makes towers lower outwards.
                var centreFactor = Math.Clamp(1f - r / DowntownRadius, 0f, 1f);
                BlockFiller.Fill(b, id++, a, bb, c, d, district, centreFactor, rng);
                if (district == DistrictKind.Residential)
                {
                    YardTrees(b, a, bb, c, d, rng);
                }
                else if (district == DistrictKind.Park && !(i >= ParkLines.I0 && i < ParkLines.I1 && j >= ParkLines.J0 && j < ParkLines.J1))
                {
                    // Blocks of the central park are left out, since they get their lawn, trees
                    // and benches in other stages.
                    PocketPark(b, a, bb, c, d, rng);
                }
            }
        }
    }

    private static void YardTrees(MapLayoutBuilder b, Vector2 a, Vector2 bb, Vector2 c, Vector2 d, MapRandom rng)
    {
        Span<Vector2> q = stackalloc Vector2[] { a, bb, c, d };
        // The upper bound is exclusive, so this is 2 to 4 attempts, kept to the middle of the
        // block away from the house rows.
        var count = rng.Range(2, 5);
        for (var k = 0; k < count; k++)
        {
            var p = BlockFiller.QuadPoint(q, rng.Range(0.3f, 0.7f), rng.Range(0.3f, 0.7f));
            b.TryAddTree(p, rng.Range(6f, 11f), rng.Range(2.5f, 4f), rng.Chance(0.25f) ? TreeKind.Conifer : TreeKind.Broadleaf);
        }
    }

    private static void PocketPark(MapLayoutBuilder b, Vector2 a, Vector2 bb, Vector2 c, Vector2 d, MapRandom rng)
    {
        // The lawn is an upright box around the corners, drawn in by 10 m, while trees and benches
        // are spread over the quad itself.
        var min = Vector2.Min(Vector2.Min(a, bb), Vector2.Min(c, d)) + new Vector2(10f);
        var max = Vector2.Max(Vector2.Max(a, bb), Vector2.Max(c, d)) - new Vector2(10f);
        b.AddArea(b.Parks, min, max, AreaKind.Park);
        Span<Vector2> q = stackalloc Vector2[] { a, bb, c, d };
        for (var k = 0; k < 16; k++)
        {
            var p = BlockFiller.QuadPoint(q, rng.Range(0.15f, 0.85f), rng.Range(0.15f, 0.85f));
            b.TryAddTree(p, rng.Range(7f, 13f), rng.Range(3f, 4.5f), rng.Chance(0.3f) ? TreeKind.Conifer : TreeKind.Broadleaf);
        }
        for (var k = 0; k < 2; k++)
        {
            var p = BlockFiller.QuadPoint(q, rng.Range(0.3f, 0.7f), rng.Range(0.3f, 0.7f));
            b.TryAddProp(p, 0f, rng.Range(0f, 360f), PropKind.Bench, 1f);
        }
    }

    private static void AddRamps(MapLayoutBuilder b, ulong seed)
    {
        var rng = MapRandom.For(seed, 2);
        var parkMin = new Vector2(Line(ParkLines.I0) + 30f, Line(ParkLines.J0) + 30f);
        var parkMax = new Vector2(Line(ParkLines.I1) - 30f, Line(ParkLines.J1) - 30f);
        b.TryRamps(rng, parkMin, parkMax, 2, RampKind.Ramp, 32f, 4f);
        b.TryRamps(rng, parkMin, parkMax, 1, RampKind.Slope, 32f, 4f);

        // Relies on the beaches already being in b.Sands, so the ground stage has to run before
        // this one.
        foreach (var s in b.Sands)
        {
            s.Rect.GetBounds(out var min, out var max);
            b.TryRamps(rng, min + new Vector2(10f), max - new Vector2(10f), 3, RampKind.Ramp, 32f, 4f);
        }

        // Humps on the river banks, between the water and the avenue.
        for (var k = 0; k < 8; k++)
        {
            // One strip in each eighth of the map height, 562 m apart, the first at z = -1967.
            // Each is 10 m wide and 120 m long, centred 30 m beyond the east bank.
            var z = -Half + (k + 0.5f) * MapSize / 8f;
            var x = RiverX(z) + RiverHalfWidth + 30f;
            b.TryRamps(rng, new Vector2(x - 5f, z - 60f), new Vector2(x + 5f, z + 60f), 1, RampKind.Slope, 32f, 4f);
        }

        // Yard jumps in the industrial quarter.
        b.TryRamps(rng, new Vector2(Line(1), Line(18)), new Vector2(Line(10), Line(24)), 4, RampKind.Ramp, 32f, 4f);
    }

    private static void AddLamps(MapLayoutBuilder b)
    {
        foreach (var s in b.Roads!.Segments)
        {
            // Avenues are tested first so that they get their own spacing whatever their lane
            // count. Streets with one lane each way get no lamps.
            if (s.Kind == RoadKind.Avenue)
            {
                b.PlaceLamps(s, 50f, 14f, 8f);
            }
            else if (s.LanesPerDirection > 1)
            {
                b.PlaceLamps(s, 45f, 10f, 7f);
            }
        }
    }

    private static void AddTrees(MapLayoutBuilder b, ulong seed)
    {
        var rng = MapRandom.For(seed, 3);
        // Street trees in the quiet neighbourhoods.
        foreach (var s in b.Roads!.Segments)
        {
            var mid = s.PointAt(0.5f);
            // Judged at the midpoint; streets that rise to a bridge are left out.
            if (s.Kind == RoadKind.Street && s.Elevation.IsFlat && TorusDistance(Flat(mid)) > CommercialRadius)
            {
                b.PlaceStreetTrees(s, 24f, rng);
            }
        }
        // Riverside: both banks, all the way along.
        for (var k = 0; k < 900; k++)
        {
            var z = rng.Range(-Half, Half);
            var side = rng.Chance(0.5f) ? 1f : -1f;
            var x = RiverX(z) + side * (RiverHalfWidth + rng.Range(6f, 70f));
            b.TryAddTree(new Vector2(x, z), rng.Range(7f, 13f), rng.Range(3f, 4.5f), rng.Chance(0.2f) ? TreeKind.Conifer : TreeKind.Broadleaf);
        }
        // Central park.
        var parkMin = new Vector2(Line(ParkLines.I0) + 12f, Line(ParkLines.J0) + 12f);
        var parkMax = new Vector2(Line(ParkLines.I1) - 12f, Line(ParkLines.J1) - 12f);
        for (var k = 0; k < 320; k++)
        {
            b.TryAddTree(new Vector2(rng.Range(parkMin.X, parkMax.X), rng.Range(parkMin.Y, parkMax.Y)), rng.Range(7f, 14f), rng.Range(3f, 5f),
                rng.Chance(0.3f) ? TreeKind.Conifer : TreeKind.Broadleaf);
        }
        // Palms behind the beach, lawns round the lake.
        foreach (var s in b.Sands)
        {
            s.Rect.GetBounds(out var min, out var max);
            // The random step spaces the palms 14 to 22 m apart in a loose row, 3 to 9 m inside
            // the beach's north edge.
            for (var x = min.X + 8f; x < max.X - 4f; x += rng.Range(14f, 22f))
            {
                b.TryAddTree(new Vector2(x, max.Y - rng.Range(3f, 9f)), rng.Range(8f, 12f), 2.5f, TreeKind.Palm);
            }
        }
        for (var k = 0; k < 120; k++)
        {
            var p = new Vector2(rng.Range(Line(LakeLines.I0) + 12f, Line(LakeLines.I1) - 12f), rng.Range(Line(LakeLines.J0) + 12f, Line(LakeLines.J1) - 12f));
            // The points cover the whole lake region, so the beach has to be excluded here to keep
            // broadleaf trees off the sand.
            if (!b.InAny(b.Sands, p, 3f))
            {
                b.TryAddTree(p, rng.Range(7f, 12f), rng.Range(3f, 4.5f), TreeKind.Broadleaf);
            }
        }
    }

    private static void AddProps(MapLayoutBuilder b, ulong seed)
    {
        var rng = MapRandom.For(seed, 4);
        var net = b.Roads!;
        // Hydrants on a corner of the central junctions.
        foreach (var n in net.Intersections)
        {
            var r = TorusDistance(Flat(n.Position));
            if (r > CommercialRadius)
            {
                continue;
            }
            // The widest street sets the offset, so that the hydrant also clears the narrower one
            // that crosses it.
            var widest = 0f;
            var sidewalk = 3f;
            foreach (var sid in net.SegmentsAt(n.Id))
            {
                if (net.Segments[sid].OuterHalfWidth > widest)
                {
                    widest = net.Segments[sid].OuterHalfWidth;
                    sidewalk = net.Segments[sid].SidewalkWidth;
                }
            }
            var corner = rng.Range(0, 4);
            // Bit 0 of corner picks the x side and bit 1 the z side: corner 2 gives (1, -1).
            var sx = (corner & 1) == 0 ? 1f : -1f;
            var sz = (corner & 2) == 0 ? 1f : -1f;
            // With an outer half width of 10 and a sidewalk of 3 this is 8.8 m on both axes, 1.2 m
            // in from the outer edge.
            var off = widest - sidewalk * 0.4f;
            b.TryAddProp(new Vector2(n.Position.X + sx * off, n.Position.Z + sz * off), 0f, rng.Range(0f, 360f), PropKind.Hydrant, 0.3f);
        }

        // Bins along the busy sidewalks, benches at avenue stops.
        foreach (var s in net.Segments)
        {
            var mid = s.PointAt(0.5f);
            var r = TorusDistance(Flat(mid));
            if (r < CommercialRadius * 0.8f && s.LanesPerDirection > 1)
            {
                SidewalkProps(b, s, PropKind.Bin, 70f, rng);
            }
            // The random draw comes last, so only flat avenues consume one.
            if (s.Kind == RoadKind.Avenue && s.Elevation.IsFlat && rng.Chance(0.25f))
            {
                SidewalkProp(b, s, rng.Range(0.3f, 0.7f), rng.Chance(0.5f), PropKind.Bench, 0.85f);
            }
        }

        // Benches in the parks and along the river.
        var parkMin = new Vector2(Line(ParkLines.I0) + 15f, Line(ParkLines.J0) + 15f);
        var parkMax = new Vector2(Line(ParkLines.I1) - 15f, Line(ParkLines.J1) - 15f);
        for (var k = 0; k < 30; k++)
        {
            b.TryAddProp(new Vector2(rng.Range(parkMin.X, parkMax.X), rng.Range(parkMin.Y, parkMax.Y)), 0f, rng.Range(0f, 360f), PropKind.Bench, 1f);
        }
        for (var k = 0; k < 50; k++)
        {
            var z = rng.Range(-Half, Half);
            var side = rng.Chance(0.5f) ? 1f : -1f;
            b.TryAddProp(new Vector2(RiverX(z) + side * (RiverHalfWidth + 4f), z), 0f, side > 0f ? 90f : -90f, PropKind.Bench, 1f);
        }
        foreach (var s in b.Sands)
        {
            s.Rect.GetBounds(out var min, out var max);
            for (var k = 0; k < 12; k++)
            {
                b.TryAddProp(new Vector2(rng.Range(min.X + 5f, max.X - 5f), rng.Range(min.Y + 5f, max.Y - 5f)), 0f, rng.Range(0f, 360f), PropKind.Bench, 1f);
            }
        }

        // Road works: cones along the kerb and a pair of barriers, on quiet streets.
        var sites = 0;
        // The limit on attempts ends the search even when fewer than 16 sites can be found.
        for (var attempt = 0; attempt < 400 && sites < 16; attempt++)
        {
            var s = net.Segments[rng.Range(0, net.SegmentCount)];
            // The works reach 12 m either way from the middle, so a length of 100 m keeps them
            // well away from the junctions.
            if (s.Kind != RoadKind.Street || !s.Elevation.IsFlat || s.CrossesSeam || s.Length < 100f)
            {
                continue;
            }
            if (RoadWorks(b, s, rng))
            {
                sites++;
            }
        }
    }

    /// <summary>
    /// Sets up one site at the middle of a street, on a random side, and returns whether enough of
    /// it could be placed. Props already accepted stay even when it returns false. Needs b.Roads
    /// for the landmark position.
    /// </summary>
    internal static bool RoadWorks(MapLayoutBuilder b, RoadSegment s, MapRandom rng)
    {
        var forward = rng.Chance(0.5f);
        var side = forward ? 1f : -1f;
        var before = b.Props.Count;
        var t0 = s.TAtDistance(s.Length * 0.5f - 9f);
        for (var k = 0; k < 7; k++)
        {
            // Seven cones, 3 m apart, from 9 m before the middle to 9 m after it.
            var t = s.TAtDistance(s.Length * 0.5f - 9f + k * 3f);
            var c = s.PointAt(t);
            var r = s.RightAt(t) * side * (s.HalfWidth + 0.6f);
            b.TryAddProp(new Vector2(c.X + r.X, c.Z + r.Z), c.Y, s.HeadingAt(t), PropKind.Cone, 0.3f);
        }
        for (var k = 0; k < 2; k++)
        {
            // One barrier at each end, 12 m from the middle and so 3 m beyond the outer cones,
            // turned across the street.
            var t = s.TAtDistance(s.Length * 0.5f - 12f + k * 24f);
            var c = s.PointAt(t);
            var r = s.RightAt(t) * side * (s.HalfWidth + 1.1f);
            b.TryAddProp(new Vector2(c.X + r.X, c.Z + r.Z), c.Y, s.HeadingAt(t) + 90f, PropKind.Barrier, 0.8f);
        }
        // Counts what the builder accepted out of 9 props; with 4 or fewer the site gets no
        // landmark and the caller does not count it.
        if (b.Props.Count - before < 5)
        {
            return false;
        }
        var mid = s.PointAt(s.TAtDistance(s.Length * 0.5f));
        var off = s.RightAt(t0) * side * (s.HalfWidth + 0.6f);
        b.Landmarks.Add(new Landmark(LandmarkKinds.Prop, b.Roads!.Wrap(mid + off), "Road works"));
        return true;
    }

    private static void SidewalkProps(MapLayoutBuilder b, RoadSegment s, PropKind kind, float spacing, MapRandom rng)
    {
        // Keeps 20 m clear at both ends. On a straight street of 179.84 m with a spacing of 70,
        // props stand at 20 and 90 m.
        for (var d = 20f; d < s.Length - 20f; d += spacing)
        {
            // The running number alternates the side along the street, and adding the id varies
            // the side on which a street starts.
            SidewalkProp(b, s, s.TAtDistance(d) , ((int)(d / spacing) + s.Id) % 2 == 1, kind, 0.4f);
        }
    }

    private static void SidewalkProp(MapLayoutBuilder b, RoadSegment s, float t, bool right, PropKind kind, float radius)
    {
        var side = right ? 1f : -1f;
        var c = s.PointAt(t);
        // About a third of the way across the sidewalk from the kerb. The negated offset below
        // turns the prop to face the road.
        var r = s.RightAt(t) * side * (s.HalfWidth + s.SidewalkWidth * 0.35f);
        b.TryAddProp(new Vector2(c.X + r.X, c.Z + r.Z), c.Y, MapGeometry.Heading(-r.X, -r.Z), kind, radius);
    }

    private static void AddSpawnAndRoutes(MapLayoutBuilder b, int[,] ids, ulong seed)
    {
        var net = b.Roads!;
        var seg = net.FindSegment(ids[12, 12], ids[12, 13]);
        // A segment can be stored in either direction; comparing its start makes the spawn head
        // north from the centre in both cases.
        var forward = net.Segments[seg].From == ids[12, 12];
        var spawn = new RoadLocation(seg, forward, 1, 0.4f);
        net.GetPose(spawn, out var pos, out var heading);
        b.SpawnPosition = pos;
        b.SpawnHeading = heading;

        b.AddTowSpawnPoints(9, Half - 40f, MapRandom.For(seed, 5));

        // Chase loops round rectangles of avenues.
        b.TryAddLoopRoute("Downtown ring", ids[7, 7], ids[17, 7], ids[17, 17], ids[7, 17]);
        b.TryAddLoopRoute("East side", ids[12, 2], ids[22, 2], ids[22, 12], ids[12, 12]);
        b.TryAddLoopRoute("North west", ids[2, 12], ids[12, 12], ids[12, 22], ids[2, 22]);
        b.TryAddLoopRoute("North east", ids[12, 12], ids[22, 12], ids[22, 22], ids[12, 22]);
        b.TryAddLoopRoute("South west", ids[2, 2], ids[12, 2], ids[12, 12], ids[2, 12]);
        b.TryAddLoopRoute("Riverside", ids[7, 2], ids[12, 2], ids[12, 22], ids[7, 22]);
    }

    private static void AddLandmarks(MapLayoutBuilder b)
    {
        b.Landmarks.Add(new Landmark(LandmarkKinds.Downtown, Vector3.Zero, "Downtown"));
        var parkCentre = (Flat(Pos(ParkLines.I0, ParkLines.J0)) + Flat(Pos(ParkLines.I1, ParkLines.J1))) * 0.5f;
        b.Landmarks.Add(new Landmark(LandmarkKinds.Park, new Vector3(parkCentre.X, 0f, parkCentre.Y), "Central Park"));
        foreach (var w in b.Waters)
        {
            // b.Waters also holds the river pieces, which must not each become a landmark.
            if (w.Kind == AreaKind.Lake)
            {
                b.Landmarks.Add(new Landmark(LandmarkKinds.Water, new Vector3(w.Rect.Center.X, w.SurfaceY, w.Rect.Center.Y), "Lake"));
            }
        }
        // Halfway between rows 13 and 14, neither of which has a bridge, so the marker sits on
        // open water. Its height of -1.2 repeats the river's value in AddWaterAndGround.
        var riverZ = Line(13) + Pitch * 0.5f;
        b.Landmarks.Add(new Landmark(LandmarkKinds.Water, new Vector3(RiverX(riverZ), -1.2f, riverZ), "River"));
        foreach (var s in b.Sands)
        {
            b.Landmarks.Add(new Landmark(LandmarkKinds.Sand, new Vector3(s.Rect.Center.X, 0f, s.Rect.Center.Y), "Beach"));
        }
        foreach (var r in b.Ramps)
        {
            b.Landmarks.Add(new Landmark(LandmarkKinds.Ramp, r.Position, r.Kind == RampKind.Ramp ? "Jump ramp" : "Slope"));
        }
    }

    /// <summary>
    /// Drops the height; in the resulting Vector2, Y holds the world z.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
