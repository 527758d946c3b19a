/*
 * Checks the road network as a whole: wrapping at the map's edge, links between intersections,
 * routes and the nearest-road search. The tests add intersections to a builder, join them by the
 * numbers it returns, and put their questions to the network that Build gives. Expected values are
 * worked out by hand for the small layouts and by trying all segments for the random one.
 */
using System.Numerics;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests.World.Maps;

public class RoadNetworkTests
{
    [Fact]
    public void SeamSegmentIsShortAndFoundFromBothSidesOfTheEdge()
    {
        // A 1000 m wrapping square; the road leaves east at x = 450 and arrives from the west at x = -450.
        var nb = new RoadNetworkBuilder(1000f);
        var east = nb.AddIntersection(new Vector3(450f, 0f, 0f));
        var west = nb.AddIntersection(new Vector3(-450f, 0f, 0f));
        // The last argument shifts the far end by one map width: -450 + 1000 = 550. The road so
        // runs from 450 to 550, 100 m long, over the edge at 500.
        nb.AddStraight(east, west, RoadProfile.Street, new Vector3(1000f, 0f, 0f));
        var net = nb.Build();
        var seg = net.Segments[0];

        Assert.Equal(100f, seg.Length, 3);
        Assert.True(seg.CrossesSeam);

        var nearWest = net.Nearest(new Vector3(-480f, 0f, 2f));
        var nearEast = net.Nearest(new Vector3(520f, 0f, 2f));
        Assert.Equal(0.7f, nearWest.T, 3); // -480 is 520 seen from the east side
        Assert.Equal(nearWest.T, nearEast.T, 4);
        // The point comes back in the copy of the map the question was asked in, though T is the
        // same: (520 - 450) / 100 = 0.7.
        Assert.Equal(-480f, nearWest.Point.X, 2);
        Assert.Equal(520f, nearEast.Point.X, 2);
        // Heading +x, so +z is on the left.
        Assert.Equal(-2f, nearWest.SignedOffset, 3);
        Assert.True(nearWest.IsOnRoad);
        // The copy one whole map away is the same place.
        Assert.Equal(nearWest.T, net.Nearest(new Vector3(-480f + 3000f, 0f, 2f - 1000f)).T, 4);
    }

    [Fact]
    public void ConnectivityAndNeighbours()
    {
        var nb = new RoadNetworkBuilder();
        var a = nb.AddIntersection(new Vector3(0f, 0f, 0f));
        var b = nb.AddIntersection(new Vector3(100f, 0f, 0f));
        var c = nb.AddIntersection(new Vector3(100f, 0f, 100f));
        var d = nb.AddIntersection(new Vector3(500f, 0f, 500f));
        var e = nb.AddIntersection(new Vector3(600f, 0f, 500f));
        nb.AddStraight(a, b, RoadProfile.Street);
        nb.AddStraight(b, c, RoadProfile.Street);
        nb.AddQuadratic(c, a, RoadProfile.Street, new Vector3(20f, 0f, 90f));
        nb.AddStraight(d, e, RoadProfile.Street);
        var split = nb.Build();

        Assert.False(split.IsConnected());
        var neighbours = new List<int>();
        split.GetNeighbours(b, neighbours);
        // Sorted first, so the test does not depend on the order neighbours are listed in.
        Assert.Equal(new[] { a, c }, neighbours.Order());
        Assert.Equal(-1, split.FindSegment(a, d));

        var steps = new List<RouteStep>();
        Assert.True(split.FindRoute(a, c, steps));
        // The curve is the shorter way: its control polygon measures about 173 m, against 200 m
        // through b.
        Assert.Single(steps);
        Assert.False(steps[0].Forward); // the curve runs c -> a, driven backwards
        Assert.False(split.FindRoute(a, e, steps));

        // The builder keeps what it holds after Build, so this one road joins the two islands.
        nb.AddStraight(c, d, RoadProfile.Street);
        Assert.True(nb.Build().IsConnected());
    }

    [Fact]
    public void NearestSearchFindsTheClosestOfManySegments()
    {
        var nb = new RoadNetworkBuilder();
        var rng = new MapRandom(3);
        for (var k = 0; k < 60; k++)
        {
            var a = nb.AddIntersection(new Vector3(rng.Range(-900f, 900f), 0f, rng.Range(-900f, 900f)));
            var b = nb.AddIntersection(new Vector3(rng.Range(-900f, 900f), 0f, rng.Range(-900f, 900f)));
            nb.AddStraight(a, b, RoadProfile.Street);
        }
        var net = nb.Build();
        for (var k = 0; k < 200; k++)
        {
            // Points reach 300 m beyond the area the roads' ends lie in, so the search is also
            // tried from outside.
            var p = new Vector3(rng.Range(-1200f, 1200f), 0f, rng.Range(-1200f, 1200f));
            var best = float.MaxValue;
            // The reference asks each segment in turn with the segment's own ClosestT, so a
            // difference points to the network's search and not to the distance formula.
            foreach (var s in net.Segments)
            {
                s.ClosestT(MapGeometry.Flat(p), out var d);
                best = MathF.Min(best, d);
            }
            Assert.True(net.TryGetNearest(p, out var hit));
            Assert.Equal(best, hit.Distance, 3);
        }
    }
}
