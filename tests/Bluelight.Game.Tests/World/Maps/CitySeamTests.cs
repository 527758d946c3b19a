/*
 * Checks that the city, map 0, joins up with itself across the edges of its square. The tests read
 * one shared layout and ask it questions; no scene is built. Seam streets are checked first as
 * stored geometry, then through nearest-road queries on positions moved by a whole map. The rest
 * compares water and ground on both sides of the north and south edge, and where placed objects
 * stand.
 */
using System.Numerics;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests.World.Maps;

public class CitySeamTests
{
    private const float Size = 4496f;
    private static readonly MapLayout City = MapCatalog.Get(0);

    [Fact]
    public void SeamSegmentsJoinPointsOneMapApart()
    {
        var net = City.Roads;
        var seams = net.Segments.Where(s => s.CrossesSeam).ToList();

        // Streets must cross on both axes; this also keeps the loop below from passing on an empty
        // list.
        Assert.Contains(seams, s => s.WrapOffset.X != 0f);
        Assert.Contains(seams, s => s.WrapOffset.Z != 0f);
        foreach (var s in seams)
        {
            var from = net.Intersections[s.From].Position;
            var to = net.Intersections[s.To].Position;
            // An offset of one map on both axes would be about 6358 long and fail.
            Assert.Equal(Size, s.WrapOffset.Length(), 3);
            Assert.Equal(from, s.Start);
            // From at X 2200 and To at X -2200 give an End at X 2296: 96 m to drive, though the
            // stored points are 4400 m apart.
            Assert.Equal(to + s.WrapOffset, s.End);
            // Stored 4 km apart, driven as a short street over the edge.
            Assert.True(Vector3.Distance(from, to) > Size - 400f);
            Assert.True(s.Length < 250f);
            var edge = Size * 0.5f;
            var axisStart = s.WrapOffset.X != 0f ? s.Start.X : s.Start.Z;
            var axisEnd = s.WrapOffset.X != 0f ? s.End.X : s.End.Z;
            Assert.True(axisStart < edge && axisEnd > edge);
        }
    }

    public static TheoryData<float, float> Shifts => new()
    {
        { Size, 0f },
        { -Size, 0f },
        { 0f, Size },
        { 0f, -Size },
        { Size, -Size },
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void WrappedPositionsLandOnTheSameRoad(float dx, float dz)
    {
        var net = City.Roads;
        var shift = new Vector3(dx, 0f, dz);
        var rng = new MapRandom(11);
        var probes = new List<Vector3>();
        // Lanes of the seam streets, and lanes anywhere on the map.
        foreach (var s in net.Segments.Where(s => s.CrossesSeam))
        {
            // Staying off the first and last 5% avoids intersections, where several segments meet.
            // A probe past the edge already lies outside the square.
            probes.Add(s.LanePoint(0, true, rng.Range(0.05f, 0.95f)));
        }
        for (var k = 0; k < 150; k++)
        {
            var s = net.Segments[rng.Range(0, net.SegmentCount)];
            probes.Add(s.LanePoint(0, rng.Chance(0.5f), rng.Range(0.05f, 0.95f)));
        }
        foreach (var p in probes)
        {
            var here = net.Nearest(p);
            var there = net.Nearest(p + shift);
            Assert.True(here.IsOnRoad);
            Assert.Equal(here.SegmentId, there.SegmentId);
            Assert.InRange(MathF.Abs(here.T - there.T), 0f, 1e-3f);
            // The answer must stay beside the position asked for, not be moved back into the
            // square.
            Assert.True(Vector3.Distance(here.Point + shift, there.Point) < 0.05f);
            Assert.Equal(City.GroundHeight(p.X, p.Z), City.GroundHeight(p.X + dx, p.Z + dz), 3);
        }
    }

    [Fact]
    public void RiverAndGroundMatchAcrossTheNorthSouthEdge()
    {
        var h = Size * 0.5f;
        var wet = 0;
        for (var x = -h; x < h; x += 2f)
        {
            // The two rows are 0.25 m inside opposite edges, so across the seam they are half a
            // metre apart.
            var north = City.IsWater(x, h - 0.25f);
            var south = City.IsWater(x, -h + 0.25f);
            Assert.Equal(north, south);
            wet += north ? 1 : 0;
            Assert.Equal(City.GroundHeight(x, h - 0.25f), City.GroundHeight(x, -h + 0.25f), 1);
        }
        // Samples are 2 m apart, so 25 to 45 wet ones pass as a river 50 to 90 m wide.
        Assert.InRange(wet * 2f, 50f, 90f);
    }

    [Fact]
    public void PlacementsStayInsideTheSquare()
    {
        var h = Size * 0.5f;
        Assert.All(City.Trees, t => Assert.True(MathF.Abs(t.Position.X) <= h && MathF.Abs(t.Position.Z) <= h));
        Assert.All(City.Lamps, l => Assert.True(MathF.Abs(l.Position.X) <= h && MathF.Abs(l.Position.Z) <= h));
        Assert.All(City.Props, p => Assert.True(MathF.Abs(p.Position.X) <= h && MathF.Abs(p.Position.Z) <= h));
        Assert.All(City.Ramps, r =>
        {
            r.Footprint.GetBounds(out var min, out var max);
            Assert.True(min.X >= -h && min.Y >= -h && max.X <= h && max.Y <= h);
        });
        // Buildings line both sides of both edges, so the seam is not a gap in the city.
        Assert.Contains(City.Buildings, b => b.Position.X > h - 60f);
        Assert.Contains(City.Buildings, b => b.Position.X < -h + 60f);
        Assert.Contains(City.Buildings, b => b.Position.Z > h - 60f);
        Assert.Contains(City.Buildings, b => b.Position.Z < -h + 60f);
    }
}
