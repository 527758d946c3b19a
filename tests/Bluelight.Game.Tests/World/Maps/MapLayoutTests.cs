/*
 * Checks the generated layouts of both maps as plain data, without a scene or physics. Most tests
 * run once for the city, id 0, which wraps, and once for the coast, id 1, which does not; two more
 * cover what belongs to one map alone. They take a layout from MapCatalog and test its lists
 * against its own queries for roads, water, sand and ground height. Flat shapes use Vector2, whose
 * Y is the world's Z.
 */
using System.Numerics;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests.World.Maps;

public class MapLayoutTests
{
    public static TheoryData<int> Maps => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryIntersectionIsReachable(int id)
    {
        var net = MapCatalog.Get(id).Roads;

        Assert.True(net.IntersectionCount > 100);
        Assert.True(net.IsConnected());
        // IsConnected answers for the network as a whole; this loop checks that the
        // per-intersection lookup has segments for each node too.
        for (var i = 0; i < net.IntersectionCount; i++)
        {
            Assert.NotEmpty(net.SegmentsAt(i).ToArray());
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BuildingsKeepOffRoadsWaterAndSand(int id)
    {
        var map = MapCatalog.Get(id);
        var h = map.HalfSize;
        // Allocated once outside the loop, because stack memory is only given back when the method
        // returns.
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var b in map.Buildings)
        {
            var f = b.Footprint;
            f.GetCorners(corners);
            foreach (var c in corners)
            {
                Assert.InRange(c.X, -h, h);
                Assert.InRange(c.Y, -h, h);
            }
            // Five steps each way give 25 points per building, corners and edges included: half
            // sizes of 10 and 6 are probed every 5 m and 3 m.
            for (var u = -1f; u <= 1f; u += 0.5f)
            {
                for (var v = -1f; v <= 1f; v += 0.5f)
                {
                    var p = f.ToWorld(new Vector2(u * f.HalfSize.X, v * f.HalfSize.Y));
                    Assert.True(map.Roads.EdgeClearance(p, 20f) > 0f, $"building at {f.Center} stands on a road");
                    Assert.False(map.IsWater(p.X, p.Y), $"building at {f.Center} stands in water");
                    Assert.False(map.IsSand(p.X, p.Y), $"building at {f.Center} stands on the beach");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BuildingsNeverOverlapEachOtherEvenAcrossTheSeam(int id)
    {
        var map = MapCatalog.Get(id);
        var items = new List<MapRect>();
        foreach (var b in map.Buildings)
        {
            items.Add(b.Footprint);
            if (!map.Wraps)
            {
                continue;
            }
            // Copies of the buildings along the edges, moved to the far side, meet the buildings there.
            var c = b.Footprint.Center;
            // In the city a building at X 2200 is beyond 2148, so its copy goes to X -2296, just
            // outside the west edge. Each axis is handled by itself, so a building near a corner
            // adds two copies.
            var dx = c.X > map.HalfSize - 100f ? -map.Size : c.X < -map.HalfSize + 100f ? map.Size : 0f;
            var dz = c.Y > map.HalfSize - 100f ? -map.Size : c.Y < -map.HalfSize + 100f ? map.Size : 0f;
            if (dx != 0f)
            {
                items.Add(b.Footprint with { Center = c + new Vector2(dx, 0f) });
            }
            if (dz != 0f)
            {
                items.Add(b.Footprint with { Center = c + new Vector2(0f, dz) });
            }
        }
        // A grid of 150 m cells spares comparing each pair. Centres less than 150 m apart on both
        // axes fall in the same or touching cells, so looking at the 3 by 3 block around an item
        // finds them.
        var cells = new Dictionary<(int, int), List<int>>();
        for (var i = 0; i < items.Count; i++)
        {
            // Floor, not a plain cast: a cast cuts towards zero, so -75 and 75 would share cell 0
            // and that cell would be twice as wide.
            var key = ((int)MathF.Floor(items[i].Center.X / 150f), (int)MathF.Floor(items[i].Center.Y / 150f));
            for (var x = key.Item1 - 1; x <= key.Item1 + 1; x++)
            {
                for (var z = key.Item2 - 1; z <= key.Item2 + 1; z++)
                {
                    if (cells.TryGetValue((x, z), out var list))
                    {
                        foreach (var j in list)
                        {
                            Assert.False(items[i].Overlaps(items[j]), $"buildings at {items[i].Center} and {items[j].Center} overlap");
                        }
                    }
                }
            }
            if (!cells.TryGetValue(key, out var own))
            {
                cells[key] = own = new List<int>();
            }
            // Added only after the check, so an item never meets itself and each pair is compared
            // once.
            own.Add(i);
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void SpawnPointIsOnALaneFacingTheTraffic(int id)
    {
        var map = MapCatalog.Get(id);
        var hit = map.Roads.Nearest(map.SpawnPosition);
        var s = map.Roads.Segments[hit.SegmentId];
        // Traffic on the forward side follows the segment's heading; on the other side it drives
        // the opposite way, hence the half turn.
        var travel = hit.OnForwardSide ? s.HeadingAt(hit.T) : s.HeadingAt(hit.T) + 180f;

        Assert.True(hit.IsOnRoad);
        // The offset is signed by side, so its size is compared with the middle of lane 1, to
        // within 5 cm.
        Assert.InRange(MathF.Abs(MathF.Abs(hit.SignedOffset) - s.LaneOffset(1)), 0f, 0.05f);
        // Shortest angle between two headings, right across north: 359.5 against 0.2 gives 359.3,
        // then 539.3, which wraps to 179.3, and 180 less leaves 0.7 degrees.
        Assert.InRange(MathF.Abs(Mod360(map.SpawnHeading - travel + 180f) - 180f), 0f, 1f);
        Assert.False(map.IsWater(map.SpawnPosition.X, map.SpawnPosition.Z));
        Assert.Equal(map.GroundHeight(map.SpawnPosition.X, map.SpawnPosition.Z), map.SpawnPosition.Y, 3);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryLandmarkKindIsPresentAndStandsOnWhatItNames(int id)
    {
        var map = MapCatalog.Get(id);

        var missing = LandmarkKinds.All.Where(k => !map.Landmarks.Any(l => l.Kind == k)).ToArray();
        Assert.Empty(missing);
        foreach (var l in map.Landmarks)
        {
            var p = l.Position;
            // A kind without a case here is only checked for being present.
            switch (l.Kind)
            {
                case LandmarkKinds.Water:
                    Assert.True(map.IsWater(p.X, p.Z), $"{l.Name} is not in water");
                    break;
                case LandmarkKinds.Sand:
                    Assert.True(map.IsSand(p.X, p.Z), $"{l.Name} is not on sand");
                    break;
                case LandmarkKinds.Bridge:
                    // Water and ground height are separate answers: under a bridge IsWater stays
                    // true while GroundHeight gives the deck.
                    Assert.True(map.IsWater(p.X, p.Z) && map.GroundHeight(p.X, p.Z) > 1.5f, $"{l.Name} does not span water");
                    break;
                case LandmarkKinds.Ramp:
                    Assert.True(map.GroundHeight(p.X, p.Z) > 0.5f, $"{l.Name} at {p} is flat");
                    break;
                case LandmarkKinds.Prop:
                    Assert.Contains(map.Props, pr => Vector3.Distance(pr.Position, p) < 15f);
                    break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void SameSeedSameMapOtherSeedOtherMap(int id)
    {
        var cached = MapCatalog.Get(id);
        var again = MapCatalog.Build(id, cached.Seed);
        var other = MapCatalog.Build(id, cached.Seed + 1);

        // If Build handed back the cached object, the comparisons below would prove nothing.
        Assert.NotSame(cached, again);
        Assert.Equal(cached.Buildings, again.Buildings);
        Assert.Equal(cached.Trees, again.Trees);
        Assert.Equal(cached.Lamps, again.Lamps);
        Assert.Equal(cached.Props, again.Props);
        Assert.Equal(cached.Ramps, again.Ramps);
        Assert.Equal(cached.Hills, again.Hills);
        // Segments are compared by their geometry and elevation, in order, whatever equality the
        // segment type itself has.
        Assert.Equal(cached.Roads.Segments.Select(s => (s.Start, s.End, s.Control1, s.Control2, s.Elevation)),
            again.Roads.Segments.Select(s => (s.Start, s.End, s.Control1, s.Control2, s.Elevation)));
        Assert.NotEqual(cached.Buildings, other.Buildings);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void GroundHeightFollowsBridgesWaterAndRamps(int id)
    {
        var map = MapCatalog.Get(id);

        Assert.NotEmpty(map.Bridges);
        foreach (var bridge in map.Bridges)
        {
            var s = map.Roads.Segments[bridge.SegmentId];
            var mid = MapGeometry.Flat(bridge.Midpoint);
            // At the middle of a bridge the deck must win over the bed below it.
            Assert.Equal(bridge.DeckHeight, map.GroundHeight(mid.X, mid.Y), 2);
            // Beside the deck, over the same water, is the river or sea bed.
            var right = s.RightAt(s.ClosestT(mid, out _));
            // Six metres outside the outer edge of the road, at a right angle to it, so the point
            // is clear of the deck.
            var beside = mid + new Vector2(right.X, right.Z) * (s.OuterHalfWidth + 6f);
            Assert.True(map.IsWater(beside.X, beside.Y));
            Assert.True(map.GroundHeight(beside.X, beside.Y) < -1f);
            // Both ends of a bridge segment are at street level.
            Assert.Equal(0f, s.PointAt(0f).Y);
            Assert.Equal(0f, s.PointAt(1f).Y);
        }
        foreach (var r in map.Ramps)
        {
            // A ramp is highest at its front edge, a slope across its middle; both start from the ground.
            var front = MapGeometry.Direction(r.Heading) * (r.Length * 0.5f - 0.05f);
            // The probe is 5 cm inside the front edge for a ramp and at the centre for the other
            // shape. On a straight ramp 10 m long and 2 m high that is 1.99 m, above the 1.96 m
            // limit.
            var probe = r.Kind == RampKind.Ramp ? front : Vector2.Zero;
            Assert.InRange(map.GroundHeight(r.Position.X + probe.X, r.Position.Z + probe.Y), r.Height * 0.98f, r.Height + 0.001f);
            // The same distance inside the rear edge: the 10 m ramp is only 0.01 m high there,
            // well under the tenth allowed.
            Assert.InRange(map.GroundHeight(r.Position.X - front.X, r.Position.Z - front.Y), 0f, r.Height * 0.1f);
        }
        var segment = map.Roads.Segments.First(s => s.Elevation.IsFlat);
        var p = segment.PointAt(0.5f);
        Assert.Equal(0f, map.GroundHeight(p.X, p.Z));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void ChaseRoutesAreClosedChainsAndTowPointsAreOnLanes(int id)
    {
        var map = MapCatalog.Get(id);
        var net = map.Roads;

        Assert.True(map.ChaseRoutes.Count >= 2);
        foreach (var route in map.ChaseRoutes)
        {
            Assert.True(route.IsLoop);
            Assert.True(route.Length > 2000f);
            // A step driven backwards enters its segment at To and leaves at From, so both helpers
            // swap the ends.
            int End(RouteStep st) => st.Forward ? net.Segments[st.SegmentId].To : net.Segments[st.SegmentId].From;
            int Begin(RouteStep st) => st.Forward ? net.Segments[st.SegmentId].From : net.Segments[st.SegmentId].To;
            for (var i = 0; i < route.Steps.Count; i++)
            {
                Assert.False(net.Segments[route.Steps[i].SegmentId].CrossesSeam);
                // The remainder wraps the index, so the last step must lead into the first; that
                // is what closes the loop.
                Assert.Equal(End(route.Steps[i]), Begin(route.Steps[(i + 1) % route.Steps.Count]));
            }
            // Its nodes form one path with no jumps.
            var nodes = new List<Vector3>();
            net.AppendRoutePath(route, 0, 10f, nodes);
            for (var i = 1; i < nodes.Count; i++)
            {
                Assert.True(Vector3.Distance(nodes[i - 1], nodes[i]) < 30f, $"{route.Name} jumps at node {i}");
            }
        }

        Assert.True(map.TowSpawnPoints.Count >= 20);
        foreach (var point in map.TowSpawnPoints)
        {
            // The pose is turned into a position and looked up again with Nearest, so the two
            // queries check each other.
            net.GetPose(point, out var pos, out _);
            Assert.True(net.Nearest(pos).IsOnRoad);
            Assert.False(map.IsWater(pos.X, pos.Z));
        }
    }

    [Fact]
    public void CityIsBigAndBusyButWithinBudget()
    {
        var map = MapCatalog.Get(0);

        Assert.Equal(4496f, map.Size);
        Assert.True(map.Wraps);
        Assert.InRange(map.Buildings.Count, 2000, 4000);
        Assert.Contains(map.Buildings, b => b.Kind == BuildingKind.DowntownTower && b.Height > 120f && b.Position.Length() < 600f);
        Assert.Contains(map.Buildings, b => b.Kind == BuildingKind.House && b.Roof != RoofKind.Flat);
        Assert.Contains(map.Buildings, b => b.Kind == BuildingKind.Warehouse);
        Assert.Contains(map.Roads.Segments, s => s.Curve != RoadCurve.Straight);
        // Lamps light the avenues about every 50 m.
        var avenueLength = map.Roads.Segments.Where(s => s.Kind == RoadKind.Avenue).Sum(s => s.Length);
        // A lamp counts for an avenue when its nearest segment is one. With 6500 m of avenue, 100
        // to 171 lamps pass.
        Assert.InRange(map.Lamps.Count(l => map.Roads.Segments[map.Roads.Nearest(l.Position).SegmentId].Kind == RoadKind.Avenue),
            avenueLength / 65f, avenueLength / 38f);
    }

    [Fact]
    public void CoastDoesNotWrapAndHasHillsAndPiers()
    {
        var map = MapCatalog.Get(1);

        Assert.False(map.Wraps);
        Assert.NotEmpty(map.Piers);
        Assert.Contains(map.Waters, w => w.Kind == AreaKind.Harbour);
        Assert.Contains(map.Roads.Segments, s => s.Kind == RoadKind.Highway);
        Assert.NotEmpty(map.Hills);
        foreach (var hill in map.Hills)
        {
            // The centre is the top of a hill; the slack only absorbs rounding.
            Assert.True(map.GroundHeight(hill.Center.X, hill.Center.Y) >= hill.Height - 0.01f);
            // Roads go round the hills, never over them.
            Assert.True(map.Roads.EdgeClearance(hill.Center, hill.Radius + 5f) >= hill.Radius);
        }
        foreach (var pier in map.Piers)
        {
            Assert.True(map.IsWater(pier.Deck.Center.X, pier.Deck.Center.Y));
            // On a pier the ground is the deck, although the same spot still counts as water.
            Assert.Equal(pier.DeckY, map.GroundHeight(pier.Deck.Center.X, pier.Deck.Center.Y));
        }
        // Away from the square nothing wraps back in.
        Assert.Equal(new Vector3(2000f, 0f, 0f), map.WrapPosition(new Vector3(2000f, 0f, 0f)));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void SurfaceAndRoadQueriesAllocateNothing(int id)
    {
        var map = MapCatalog.Get(id);
        var rng = new MapRandom(5);
        var probes = new Vector3[64];
        for (var i = 0; i < probes.Length; i++)
        {
            probes[i] = new Vector3(rng.Range(-map.HalfSize, map.HalfSize), 0f, rng.Range(-map.HalfSize, map.HalfSize));
        }
        // The sum uses each result, so the calls cannot be dropped as having no effect.
        var sink = 0f;
        void Run()
        {
            foreach (var p in probes)
            {
                sink += map.GroundHeight(p.X, p.Z);
                sink += map.IsWater(p.X, p.Z) ? 1f : 0f;
                sink += map.Roads.Nearest(p).Distance;
                sink += map.Roads.EdgeClearance(MapGeometry.Flat(p), 30f);
                map.Roads.GetPose(map.TowSpawnPoints[0], out var pos, out _);
                sink += pos.X;
            }
        }
        // The first run is a warm-up: compiling and any first-use setup happen here, outside the
        // measured run.
        Run();
        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        // A single allocation in the second run changes it and fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.False(float.IsNaN(sink));
    }

    /// <summary>
    /// C# keeps the sign of the left side in a remainder, so -10 stays -10; adding 360 and taking
    /// the remainder again gives 350, and results stay in 0 to 360.
    /// </summary>
    private static float Mod360(float a) => ((a % 360f) + 360f) % 360f;
}
