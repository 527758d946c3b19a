/*
 * Builds the coastal map by running a fixed series of steps over one shared MapLayoutBuilder.
 * Build sets the order: water and roads come first, later steps read them back to decide where
 * hills, blocks, trees and props go, and landmarks come last because they mark parks, sands and
 * ramps already placed. BuildRoads hands on the town as a grid of intersection ids and the highway
 * as an ordered list of steps, which the block and route code use. The random steps take their own
 * generators, keyed by the seed and a step number, so extra draws in one do not shift the numbers
 * in another.
 */
using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Map 1: a coastal town on a 3000 m square that does not wrap. The sea lies to the south with a harbour basin
/// and piers, a beach east of the harbour; a highway loop with rounded corners runs round the town and links to
/// it, the harbour and the beach; a creek comes down from the northern hills to the sea under bridges.
/// <para>
/// Hills are round bumps placed only where no road comes near, so every road stays flat at y = 0 (bridges
/// aside). Flat roads keep the lanes, the traffic's ground probing and the pull-over rules simple; the hills are
/// scenery and rough ground to drive over off the road.
/// </para>
/// </summary>
internal static class CoastMapGenerator
{
    public const float MapSize = 3000f;
    private const float Half = MapSize * 0.5f;
    private const float CoastZ = -1000f;
    private const float LoopWest = -1250f;
    private const float LoopEast = 1250f;
    private const float LoopSouth = -720f;
    private const float LoopNorth = 1250f;
    private const float CornerRadius = 300f;
    private const float CreekHalfWidth = 12f;

    /// <summary>
    /// Grid lines of the town, west to east here and south to north in TownZ. Other code picks
    /// lines by index (avenues at column 6 and row 5, links at rows 4 and 7, the park at block 7,
    /// 5), so inserting an entry moves all those choices.
    /// </summary>
    private static readonly float[] TownX = { -880f, -740f, -590f, -450f, -300f, -150f, 0f, 150f, 300f, 450f, 600f, 740f, 880f };
    private static readonly float[] TownZ = { -600f, -470f, -340f, -210f, -80f, 50f, 180f, 310f, 440f };
    private static readonly Vector2 HarbourMin = new(-620f, CoastZ);
    private static readonly Vector2 HarbourMax = new(-200f, -820f);
    private static readonly float[] PierX = { -530f, -410f, -290f };

    public static MapLayout Build(ulong seed)
    {
        var b = new MapLayoutBuilder(1, "Coast", MapSize, wraps: false, seed);
        AddWater(b);
        var town = BuildRoads(b, seed, out var loopSteps);
        // Bridges come after both water and roads exist, and before AddProps, which reads each
        // segment's elevation to choose flat streets for road works.
        b.AddBridges(2f, 30f);
        AddHills(b, seed);
        AddBlocks(b, town, seed);
        AddRamps(b, seed);
        AddLamps(b);
        AddTrees(b, seed);
        AddProps(b, seed);
        AddSpawnAndRoutes(b, town, loopSteps, seed);
        AddLandmarks(b);
        return b.Build();
    }

    /// <summary>
    /// Centre line of the creek: x swings between 1082 and 1118. With a half width of 12 the water
    /// stays east of the beach, which ends at 1050, and west of the highway's straight side at
    /// 1250.
    /// </summary>
    private static float CreekX(float z) => 1100f + 18f * MathF.Sin(z / 140f);

    private static void AddWater(MapLayoutBuilder b)
    {
        b.AddArea(b.Waters, new Vector2(-Half, -Half), new Vector2(Half, CoastZ), AreaKind.Sea, -1f, -6f);
        b.AddArea(b.Waters, HarbourMin, HarbourMax, AreaKind.Harbour, -1f, -6f);
        // The curved creek is cut into straight boxes, one per 40 m of z. The last box starts at z
        // = -980 and ends at -1020, so the creek reaches 20 m into the sea.
        for (var z = Half; z > CoastZ - 20f; z -= 40f)
        {
            var a = new Vector2(CreekX(z), z);
            var c = new Vector2(CreekX(z - 40f), z - 40f);
            var dir = c - a;
            var len = dir.Length();
            var ahead = 1.5f;
            // Boxes run 1.5 m past their ends so that neighbours turned to different headings
            // overlap at the bends. The first has no extension behind it, as that would stick out
            // over the north edge of the map.
            var back = z >= Half ? 0f : 1.5f;
            dir /= len;
            // Unequal extensions move the middle of the box: the first one shifts 0.75 m
            // downstream, and the others, extended equally both ways, do not shift.
            var centre = (a + c) * 0.5f + dir * (ahead - back) * 0.5f;
            b.Waters.Add(new MapArea(new MapRect(centre, new Vector2(CreekHalfWidth, len * 0.5f + (ahead + back) * 0.5f), MapGeometry.Heading(dir.X, dir.Y)),
                AreaKind.River, -0.8f, -3.5f));
        }
        foreach (var x in PierX)
        {
            // Piers start 2 m inland of the basin's north edge (z = -818 against -820), so the
            // deck overlaps the quay and leaves no gap to drive into.
            b.Piers.Add(new Pier(MapRect.FromMinMax(new Vector2(x - 7f, -962f), new Vector2(x + 7f, HarbourMax.Y + 2f)), 0f, 1.2f));
        }
        b.Piers.Add(new Pier(MapRect.FromMinMax(new Vector2(695f, -1190f), new Vector2(705f, CoastZ + 2f)), 0f, 1.2f));
        b.AddArea(b.Sands, new Vector2(-100f, CoastZ), new Vector2(1050f, -880f), AreaKind.Beach);
    }

    private static int[,] BuildRoads(MapLayoutBuilder b, ulong seed, out List<RouteStep> loopSteps)
    {
        var rng = MapRandom.For(seed, 10);
        var nb = new RoadNetworkBuilder();
        var nx = TownX.Length;
        var nz = TownZ.Length;
        var town = new int[nx, nz];
        var pos = new Vector3[nx, nz];
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var x = TownX[i];
                var z = TownZ[j];
                // Small irregularity, except on lines that meet the highway links.
                if (!IsLinkColumn(i) && j != 4 && j != 7 && i != 0 && i != nx - 1)
                {
                    // Only x moves, so rows keep their exact z. The lines left alone run straight
                    // into their links: column 3 stays at x = -450, the x of its highway junction,
                    // and row 4 at z = -80.
                    x += rng.Range(-10f, 10f);
                }
                if (i == 1)
                {
                    // Adds a sway on top of the random shift: none at row 0, about 21 m east at
                    // row 1 (22 * sin 1.3). It stays well short of the neighbouring columns, 140 m
                    // and 150 m away.
                    x += 22f * MathF.Sin(j * 1.3f);
                }
                pos[i, j] = new Vector3(x, 0f, z);
                town[i, j] = nb.AddIntersection(pos[i, j]);
            }
        }
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                if (i + 1 < nx)
                {
                    nb.AddStraight(town[i, j], town[i + 1, j], j == 5 ? RoadProfile.Avenue : RoadProfile.Street);
                }
                if (j + 1 < nz)
                {
                    var profile = i == 6 ? RoadProfile.Avenue : RoadProfile.Street;
                    if (i == 1)
                    {
                        // The old lane winds: a smooth curve through its nodes.
                        var p0 = pos[i, Math.Max(j - 1, 0)];
                        var p3 = pos[i, Math.Min(j + 2, nz - 1)];
                        // Catmull-Rom tangents turned into Bezier control points: the direction at
                        // a node follows the line between its two neighbours, so consecutive
                        // pieces meet without a kink. At the ends of the lane the missing
                        // neighbour is replaced by the end node itself.
                        var c1 = pos[i, j] + (pos[i, j + 1] - p0) / 6f;
                        var c2 = pos[i, j + 1] - (p3 - pos[i, j]) / 6f;
                        nb.AddCubic(town[i, j], town[i, j + 1], profile, c1, c2);
                    }
                    else
                    {
                        nb.AddStraight(town[i, j], town[i, j + 1], profile);
                    }
                }
            }
        }

        // Highway loop, anticlockwise from the south-west corner; junctions where the links join.
        var k = 0.5523f * CornerRadius;
        var south = new[] { -700f, -450f, -120f, 0f, 450f, 600f };
        var east = new[] { -80f, 310f };
        var north = new[] { 450f, -300f };
        var west = new[] { 310f, -80f };
        // Nodes must be listed in driving order, since each is joined to the one after it; that is
        // why the north and west arrays run downwards. CornerAfter marks a node whose next segment
        // is a rounded corner, and C1 and C2 are read only then.
        var loop = new List<(Vector3 P, bool CornerAfter, Vector3 C1, Vector3 C2)>();
        loop.Add((new Vector3(LoopWest + CornerRadius, 0f, LoopSouth), false, default, default));
        foreach (var x in south)
        {
            loop.Add((new Vector3(x, 0f, LoopSouth), false, default, default));
        }
        loop.Add((new Vector3(LoopEast - CornerRadius, 0f, LoopSouth), true,
            new Vector3(LoopEast - CornerRadius + k, 0f, LoopSouth), new Vector3(LoopEast, 0f, LoopSouth + CornerRadius - k)));
        loop.Add((new Vector3(LoopEast, 0f, LoopSouth + CornerRadius), false, default, default));
        foreach (var z in east)
        {
            loop.Add((new Vector3(LoopEast, 0f, z), false, default, default));
        }
        loop.Add((new Vector3(LoopEast, 0f, LoopNorth - CornerRadius), true,
            new Vector3(LoopEast, 0f, LoopNorth - CornerRadius + k), new Vector3(LoopEast - CornerRadius + k, 0f, LoopNorth)));
        loop.Add((new Vector3(LoopEast - CornerRadius, 0f, LoopNorth), false, default, default));
        foreach (var x in north)
        {
            loop.Add((new Vector3(x, 0f, LoopNorth), false, default, default));
        }
        loop.Add((new Vector3(LoopWest + CornerRadius, 0f, LoopNorth), true,
            new Vector3(LoopWest + CornerRadius - k, 0f, LoopNorth), new Vector3(LoopWest, 0f, LoopNorth - CornerRadius + k)));
        loop.Add((new Vector3(LoopWest, 0f, LoopNorth - CornerRadius), false, default, default));
        foreach (var z in west)
        {
            loop.Add((new Vector3(LoopWest, 0f, z), false, default, default));
        }
        loop.Add((new Vector3(LoopWest, 0f, LoopSouth + CornerRadius), true,
            new Vector3(LoopWest, 0f, LoopSouth + CornerRadius - k), new Vector3(LoopWest + CornerRadius - k, 0f, LoopSouth)));
        // The first node closes the loop after the last corner.

        var loopIds = new int[loop.Count];
        for (var i = 0; i < loop.Count; i++)
        {
            loopIds[i] = nb.AddIntersection(loop[i].P);
        }
        loopSteps = new List<RouteStep>();
        for (var i = 0; i < loop.Count; i++)
        {
            var a = loopIds[i];
            // The modulo joins the last node (-1250, -420) back to the first (-950, -720), which
            // completes the south-west corner and closes the loop.
            var c = loopIds[(i + 1) % loop.Count];
            var seg = loop[i].CornerAfter
                ? nb.AddCubic(a, c, RoadProfile.Highway, loop[i].C1, loop[i].C2)
                : nb.AddStraight(a, c, RoadProfile.Highway);
            loopSteps.Add(new RouteStep(seg, true));
        }

        // Finds a highway junction by position, within 0.5 m on both axes. A link can only join
        // where the loop already has a node, so moving a value in the south, east, north or west
        // arrays means moving the matching link too; otherwise this throws while the map is built.
        int LoopNode(float x, float z)
        {
            for (var i = 0; i < loop.Count; i++)
            {
                if (MathF.Abs(loop[i].P.X - x) < 0.5f && MathF.Abs(loop[i].P.Z - z) < 0.5f)
                {
                    return loopIds[i];
                }
            }
            throw new InvalidOperationException("No loop junction at " + x + ", " + z);
        }

        // Links from the town's south edge down to the highway.
        nb.AddStraight(town[3, 0], LoopNode(-450f, LoopSouth), RoadProfile.Connector);
        nb.AddStraight(town[6, 0], LoopNode(0f, LoopSouth), RoadProfile.Avenue);
        nb.AddStraight(town[9, 0], LoopNode(450f, LoopSouth), RoadProfile.Connector);
        // East and west links, crossing the creek on the east.
        nb.AddStraight(town[nx - 1, 4], LoopNode(LoopEast, -80f), RoadProfile.Connector);
        nb.AddStraight(town[nx - 1, 7], LoopNode(LoopEast, 310f), RoadProfile.Connector);
        nb.AddStraight(town[0, 4], LoopNode(LoopWest, -80f), RoadProfile.Connector);
        nb.AddStraight(town[0, 7], LoopNode(LoopWest, 310f), RoadProfile.Connector);
        // Two roads over the hills to the north side of the loop.
        var nw = town[4, nz - 1];
        var nwEnd = LoopNode(-300f, LoopNorth);
        // The control points lie on opposite sides of x = -300, where both ends are, so the road
        // makes an S-bend: first west, then east. The road from column 9 does the same in mirror
        // image about x = 450.
        nb.AddCubic(nw, nwEnd, RoadProfile.Connector, new Vector3(-420f, 0f, 700f), new Vector3(-180f, 0f, 1000f));
        var ne = town[9, nz - 1];
        var neEnd = LoopNode(450f, LoopNorth);
        nb.AddCubic(ne, neEnd, RoadProfile.Connector, new Vector3(600f, 0f, 720f), new Vector3(330f, 0f, 980f));
        // Harbour quay road and the beach road.
        var quayWest = nb.AddIntersection(new Vector3(-700f, 0f, -790f));
        var quayEast = nb.AddIntersection(new Vector3(-120f, 0f, -790f));
        nb.AddStraight(LoopNode(-700f, LoopSouth), quayWest, RoadProfile.Street);
        nb.AddStraight(quayWest, quayEast, RoadProfile.Street);
        nb.AddStraight(quayEast, LoopNode(-120f, LoopSouth), RoadProfile.Street);
        // The beach road is a dead end, stopping 18 m short of the sand's north edge at z = -880.
        var beachEnd = nb.AddIntersection(new Vector3(600f, 0f, -862f));
        nb.AddStraight(LoopNode(600f, LoopSouth), beachEnd, RoadProfile.Street);

        // From here on the later steps read b.Roads with a null-forgiving operator, so this must
        // be set before they run.
        b.Roads = nb.Build();
        return town;
    }

    /// <summary>
    /// Town columns that get no random shift in x. These are indices into TownX, so they must
    /// follow any change to that array.
    /// </summary>
    private static bool IsLinkColumn(int i) => i == 3 || i == 4 || i == 6 || i == 9 || i == 10;

    private static void AddHills(MapLayoutBuilder b, ulong seed)
    {
        var rng = MapRandom.For(seed, 11);
        var net = b.Roads!;
        // Most tries may fail, so both tries and hills are capped: the result is up to 30 hills,
        // with no set minimum.
        for (var attempt = 0; attempt < 900 && b.Hills.Count < 30; attempt++)
        {
            var radius = rng.Range(90f, 260f);
            var c = new Vector2(rng.Range(-Half + radius, Half - radius), rng.Range(-500f, Half - radius));
            // Keep the town and the shore flat.
            if (c.X > -1000f - radius && c.X < 1000f + radius && c.Y < 560f + radius)
            {
                continue;
            }
            // Leaves at least 20 m between the foot of the hill and the nearest road edge, which
            // is what keeps roads flat: a 100 m hill needs 120 m of clearance. The search distance
            // is 5 m larger than the limit it is compared with.
            if (net.EdgeClearance(c, radius + 25f) < radius + 20f)
            {
                continue;
            }
            // The square round the circle is tested, so a hill may be refused when only an empty
            // corner of the square comes near water.
            var box = new MapRect(c, new Vector2(radius), 0f);
            if (b.OverlapsAny(b.Waters, box, 10f))
            {
                continue;
            }
            // Height is 12 to 28 percent of the radius, so a 200 m hill rises 24 to 56 m and
            // slopes stay similar whatever the size.
            b.Hills.Add(new Hill(c, radius, radius * rng.Range(0.12f, 0.28f)));
        }
    }

    private static void AddBlocks(MapLayoutBuilder b, int[,] town, ulong seed)
    {
        var net = b.Roads!;
        var id = 0;
        for (var j = 0; j + 1 < TownZ.Length; j++)
        {
            for (var i = 0; i + 1 < TownX.Length; i++)
            {
                var a = Flat(net.Intersections[town[i, j]].Position);
                var bb = Flat(net.Intersections[town[i + 1, j]].Position);
                var c = Flat(net.Intersections[town[i + 1, j + 1]].Position);
                var d = Flat(net.Intersections[town[i, j + 1]].Position);
                var centre = (a + bb + c + d) * 0.25f;
                // Keyed by column and row, so a change to what one block draws leaves the random
                // numbers of the other blocks as they were.
                var rng = MapRandom.For(seed, 12, i, j);
                DistrictKind district;
                // Order matters: the park and both downtown blocks also lie inside the commercial
                // box below, and would become commercial if that test came first. The industrial
                // test picks row 0, columns 0 to 3, whose centres lie at about z = -535 and west
                // of x = -300.
                if (i == 7 && j == 5)
                {
                    district = DistrictKind.Park;
                    // Corners a (south-west) and c (north-east) span the rectangle, drawn in by 8
                    // m to stay off the surrounding streets. With no shift in x it would run from
                    // (158, 58) to (292, 172).
                    b.AddArea(b.Parks, Vector2.Min(a, c) + new Vector2(8f), Vector2.Max(a, c) - new Vector2(8f), AreaKind.Park);
                }
                else if ((i == 5 || i == 6) && j == 4)
                {
                    district = DistrictKind.Downtown;
                }
                else if (MathF.Abs(centre.X) < 320f && centre.Y > -360f && centre.Y < 200f)
                {
                    district = DistrictKind.Commercial;
                }
                else if (centre.Y < -470f && centre.X < -300f)
                {
                    district = DistrictKind.Industrial;
                }
                else
                {
                    district = DistrictKind.Residential;
                }
                BlockFiller.Fill(b, id++, a, bb, c, d, district, 0.1f, rng, village: true);
                if (district is DistrictKind.Residential or DistrictKind.Park)
                {
                    var q = new[] { a, bb, c, d };
                    var count = district == DistrictKind.Park ? 40 : rng.Range(2, 5);
                    for (var t = 0; t < count; t++)
                    {
                        var p = BlockFiller.QuadPoint(q, rng.Range(0.2f, 0.8f), rng.Range(0.2f, 0.8f));
                        b.TryAddTree(p, rng.Range(6f, 11f), rng.Range(2.5f, 4f), district == DistrictKind.Park && rng.Chance(0.3f) ? TreeKind.Palm : TreeKind.Broadleaf);
                    }
                }
            }
        }

        // Strips between the town's south edge and the highway, and the quay warehouses.
        var southLinks = new[] { TownX[0], TownX[3], TownX[6], TownX[9], TownX[^1] };
        for (var k = 0; k + 1 < southLinks.Length; k++)
        {
            var rng = MapRandom.For(seed, 13, k);
            BlockFiller.Fill(b, id++, new Vector2(southLinks[k], LoopSouth), new Vector2(southLinks[k + 1], LoopSouth),
                new Vector2(southLinks[k + 1], TownZ[0]), new Vector2(southLinks[k], TownZ[0]), k == 0 ? DistrictKind.Industrial : DistrictKind.Commercial, 0f, rng);
        }
        // Takes the next free id: 96 town blocks and four strips use 0 to 99, so this one is 100.
        BlockFiller.Fill(b, id, new Vector2(-700f, -790f), new Vector2(-120f, -790f), new Vector2(-120f, LoopSouth), new Vector2(-700f, LoopSouth),
            DistrictKind.Harbour, 0f, MapRandom.For(seed, 14));
    }

    private static void AddRamps(MapLayoutBuilder b, ulong seed)
    {
        var rng = MapRandom.For(seed, 15);
        foreach (var s in b.Sands)
        {
            s.Rect.GetBounds(out var min, out var max);
            b.TryRamps(rng, min + new Vector2(15f), max - new Vector2(15f), 4, RampKind.Ramp, 30f, 3.5f);
        }
        foreach (var p in b.Parks)
        {
            p.Rect.GetBounds(out var min, out var max);
            b.TryRamps(rng, min + new Vector2(10f), max - new Vector2(10f), 1, RampKind.Slope, 30f, 3.5f);
        }
        // A jump on the open ground by the western highway.
        b.TryRamps(rng, new Vector2(-1230f, -300f), new Vector2(-1150f, 200f), 2, RampKind.Ramp, 30f, 3.5f);
    }

    private static void AddLamps(MapLayoutBuilder b)
    {
        foreach (var s in b.Roads!.Segments)
        {
            if (s.Kind == RoadKind.Highway)
            {
                b.PlaceLamps(s, 60f, 20f, 9f);
            }
            else if (s.Kind == RoadKind.Avenue)
            {
                b.PlaceLamps(s, 45f, 12f, 7f);
            }
        }
        // The quay road is lit too.
        foreach (var s in b.Roads.Segments)
        {
            var mid = s.PointAt(0.5f);
            // The midpoint test catches the quay road (z = -790) and also the beach road (z =
            // -791). The two short streets joining the quay to the highway have midpoints at -755
            // and stay unlit.
            if (s.Kind == RoadKind.Street && mid.Z < -760f)
            {
                b.PlaceLamps(s, 40f, 10f, 7f);
            }
        }
    }

    private static void AddTrees(MapLayoutBuilder b, ulong seed)
    {
        var rng = MapRandom.For(seed, 16);
        foreach (var s in b.Roads!.Segments)
        {
            var mid = s.PointAt(0.5f);
            var inTown = MathF.Abs(mid.X) < 900f && mid.Z > -620f && mid.Z < 460f;
            // Leaves out the same box that AddBlocks uses for commercial blocks, so shopping
            // streets get no street trees. Keep the two sets of limits equal.
            if (s.Kind == RoadKind.Street && inTown && !(MathF.Abs(mid.X) < 320f && mid.Z > -360f && mid.Z < 200f))
            {
                b.PlaceStreetTrees(s, 30f, rng);
            }
        }
        foreach (var hill in b.Hills)
        {
            // One try per 2500 square metres of radius squared, cut to a whole number: 3 for the
            // smallest hill of 90 m, 27 for the largest of 260 m.
            var count = (int)(hill.Radius * hill.Radius / 2500f);
            for (var k = 0; k < count; k++)
            {
                var a = rng.Range(0f, MathF.PI * 2f);
                // The square root spreads trees evenly over the disc; without it they would crowd
                // the top. The factor 0.9 keeps them off the outer tenth of the radius.
                var r = hill.Radius * MathF.Sqrt(rng.Value()) * 0.9f;
                b.TryAddTree(hill.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, rng.Range(8f, 15f), rng.Range(2.5f, 3.5f), TreeKind.Conifer);
            }
        }
        foreach (var s in b.Sands)
        {
            s.Rect.GetBounds(out var min, out var max);
            for (var x = min.X + 10f; x < max.X - 5f; x += rng.Range(16f, 26f))
            {
                // The sea lies on the low-z side, so measuring from max.Y puts the palms along the
                // inland edge of the sand.
                b.TryAddTree(new Vector2(x, max.Y - rng.Range(3f, 10f)), rng.Range(8f, 12f), 2.5f, TreeKind.Palm);
            }
        }
        // Scattered trees on the open land round the town.
        for (var k = 0; k < 1400; k++)
        {
            var p = new Vector2(rng.Range(-Half + 10f, Half - 10f), rng.Range(-850f, Half - 10f));
            // There is no lower limit on z, so this also clears the highway strip, harbour and
            // beach south of the town. Skipped points use up tries, so fewer than 1400 trees are
            // placed.
            if (p.X > -930f && p.X < 930f && p.Y < 480f)
            {
                continue;
            }
            b.TryAddTree(p, rng.Range(7f, 12f), rng.Range(3f, 4.5f), rng.Chance(0.5f) ? TreeKind.Conifer : TreeKind.Broadleaf);
        }
    }

    private static void AddProps(MapLayoutBuilder b, ulong seed)
    {
        var rng = MapRandom.For(seed, 17);
        var net = b.Roads!;
        foreach (var n in net.Intersections)
        {
            // The limits take in the town grid and leave out the highway and quay nodes. The
            // chance comes last, so a number is drawn only for nodes inside the town.
            if (n.Position.X < -900f || n.Position.X > 900f || n.Position.Z < -620f || n.Position.Z > 460f || !rng.Chance(0.6f))
            {
                continue;
            }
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
            var sx = rng.Chance(0.5f) ? 1f : -1f;
            var sz = rng.Chance(0.5f) ? 1f : -1f;
            // Measured from the widest road at the node, so the hydrant clears the carriageway of
            // the narrower ones too. An outer half width of 10 with a 3 m sidewalk gives 8.8 m
            // along both axes, at one of four random corners.
            var off = widest - sidewalk * 0.4f;
            b.TryAddProp(new Vector2(n.Position.X + sx * off, n.Position.Z + sz * off), 0f, 0f, PropKind.Hydrant, 0.3f);
        }

        // The quay edge: a row of barriers, a few bins and a stack of cones.
        var quayStart = b.Props.Count;
        for (var x = HarbourMin.X + 6f; x < HarbourMax.X - 6f; x += 12f)
        {
            var onPier = false;
            foreach (var px in PierX)
            {
                // The barriers stand every 12 m from x = -614, which lands exactly on each pier's
                // centre line. One barrier is left out per pier, making a 24 m opening for a 14 m
                // wide deck.
                onPier |= MathF.Abs(x - px) < 12f;
            }
            if (!onPier)
            {
                b.TryAddProp(new Vector2(x, HarbourMax.Y + 5f), 0f, 90f, PropKind.Barrier, 0.8f);
            }
        }
        for (var k = 0; k < 8; k++)
        {
            b.TryAddProp(new Vector2(rng.Range(-690f, -130f), rng.Range(-812f, -802f)), 0f, rng.Range(0f, 360f), k < 3 ? PropKind.Bin : PropKind.Cone, 0.4f);
        }
        if (b.Props.Count > quayStart)
        {
            b.Landmarks.Add(new Landmark(LandmarkKinds.Prop, b.Props[quayStart].Position, "Quay barriers"));
        }

        foreach (var s in b.Sands)
        {
            s.Rect.GetBounds(out var min, out var max);
            for (var k = 0; k < 16; k++)
            {
                b.TryAddProp(new Vector2(rng.Range(min.X + 5f, max.X - 5f), rng.Range(min.Y + 5f, max.Y - 5f)), 0f, rng.Range(0f, 360f), PropKind.Bench, 1f);
            }
        }
        foreach (var s in net.Segments)
        {
            if (s.Kind == RoadKind.Avenue)
            {
                for (var d = 25f; d < s.Length - 25f; d += 60f)
                {
                    var t = s.TAtDistance(d);
                    var c = s.PointAt(t);
                    // Sides alternate along the road: distances 25, 85 and 145 give right, left,
                    // right. The vector points outward from the centre line, so the heading made
                    // from its negative turns the bin to face the road.
                    var r = s.RightAt(t) * ((int)(d / 60f) % 2 == 0 ? 1f : -1f) * (s.HalfWidth + s.SidewalkWidth * 0.35f);
                    b.TryAddProp(new Vector2(c.X + r.X, c.Z + r.Z), c.Y, MapGeometry.Heading(-r.X, -r.Z), PropKind.Bin, 0.4f);
                }
            }
        }
        var sites = 0;
        for (var attempt = 0; attempt < 200 && sites < 6; attempt++)
        {
            var s = net.Segments[rng.Range(0, net.SegmentCount)];
            // RoadWorks stands last because it acts on the map, so it must run only for a flat
            // street of 100 m or more. Its result decides whether the site counts towards the six.
            if (s.Kind == RoadKind.Street && s.Elevation.IsFlat && s.Length >= 100f && CityMapGenerator.RoadWorks(b, s, rng))
            {
                sites++;
            }
        }
    }

    private static void AddSpawnAndRoutes(MapLayoutBuilder b, int[,] town, List<RouteStep> loopSteps, ulong seed)
    {
        var net = b.Roads!;
        var seg = net.FindSegment(town[6, 4], town[6, 5]);
        // Comparing From with the southern node makes the start face north along the central
        // avenue, whichever way the segment was stored.
        var spawn = new RoadLocation(seg, net.Segments[seg].From == town[6, 4], 1, 0.4f);
        net.GetPose(spawn, out var pos, out var heading);
        b.SpawnPosition = pos;
        b.SpawnHeading = heading;

        b.AddTowSpawnPoints(8, Half - 100f, MapRandom.For(seed, 18));

        b.ChaseRoutes.Add(new RoadRoute("Highway loop", loopSteps.ToArray(), true, net.RouteLength(loopSteps)));
        var nx = TownX.Length;
        var nz = TownZ.Length;
        // Corners go south-west, south-east, north-east, north-west, the same way round as the
        // highway loop. This ring uses inner grid lines, while the next route follows the
        // outermost ones.
        b.TryAddLoopRoute("Town ring", town[2, 1], town[10, 1], town[10, 7], town[2, 7]);
        b.TryAddLoopRoute("Town edge", town[0, 0], town[nx - 1, 0], town[nx - 1, nz - 1], town[0, nz - 1]);
    }

    private static void AddLandmarks(MapLayoutBuilder b)
    {
        // Midpoint of the edge shared by the two downtown blocks: column 6 is at x = 0, and rows 4
        // and 5 at z = -80 and 50.
        b.Landmarks.Add(new Landmark(LandmarkKinds.Downtown, new Vector3(0f, 0f, -15f), "Town centre"));
        foreach (var p in b.Parks)
        {
            b.Landmarks.Add(new Landmark(LandmarkKinds.Park, new Vector3(p.Rect.Center.X, 0f, p.Rect.Center.Y), "Town park"));
        }
        var harbour = (HarbourMin + HarbourMax) * 0.5f;
        b.Landmarks.Add(new Landmark(LandmarkKinds.Water, new Vector3(harbour.X, -1f, harbour.Y), "Harbour"));
        b.Landmarks.Add(new Landmark(LandmarkKinds.Water, new Vector3(0f, -1f, CoastZ - 150f), "Sea"));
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
    /// Drops the height for plan view work. World z becomes the vector's Y, which is why tests on
    /// centre.Y or c.Y above are about north and south.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
