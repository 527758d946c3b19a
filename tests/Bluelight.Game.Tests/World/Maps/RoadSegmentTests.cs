/*
 * Checks the geometry of a single road segment: lane sides and headings, curve length, tangents,
 * closest points and the bridge's height profile. Single builds a network of one road and returns
 * its only segment, which the tests then sample by t from 0 to 1. Curves are held against
 * brute-force sampling, with tolerances that leave room for the error of both sides.
 */
using System.Numerics;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests.World.Maps;

public class RoadSegmentTests
{
    /// <summary>
    /// A straight road ignores both control points and a quadratic one uses only c1, so callers may
    /// pass both whatever the curve.
    /// </summary>
    private static RoadSegment Single(Vector3 a, Vector3 b, RoadCurve curve = RoadCurve.Straight, Vector3 c1 = default, Vector3 c2 = default)
    {
        var nb = new RoadNetworkBuilder();
        var from = nb.AddIntersection(a);
        var to = nb.AddIntersection(b);
        _ = curve switch
        {
            RoadCurve.Quadratic => nb.AddQuadratic(from, to, RoadProfile.Avenue, c1),
            RoadCurve.Cubic => nb.AddCubic(from, to, RoadProfile.Avenue, c1, c2),
            _ => nb.AddStraight(from, to, RoadProfile.Avenue),
        };
        return nb.Build().Segments[0];
    }

    // Left-handed, y up: the right of +z is +x, the right of +x is -z.
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, -1f)]
    [InlineData(0f, -1f, -1f, 0f)]
    [InlineData(-1f, 0f, 0f, 1f)]
    public void TrafficKeepsRight(float dx, float dz, float rightX, float rightZ)
    {
        var s = Single(Vector3.Zero, new Vector3(dx, 0f, dz) * 100f);
        var mid = s.PointAt(0.5f);
        // Taking the middle of the road away leaves only the sideways shift, so its dot product
        // with the right-hand vector is the signed lane offset: positive when driving forward,
        // negative for the opposite direction.
        var forward = s.LanePoint(1, true, 0.5f) - mid;
        var backward = s.LanePoint(1, false, 0.5f) - mid;
        var right = new Vector3(rightX, 0f, rightZ);

        Assert.Equal(s.LaneOffset(1), Vector3.Dot(forward, right), 3);
        Assert.Equal(-s.LaneOffset(1), Vector3.Dot(backward, right), 3);
        Assert.True(s.LaneOffset(1) > s.LaneOffset(0));
        Assert.Equal(MapGeometry.Heading(dx, dz), s.LaneHeading(true, 0.5f), 2);
        // Compared as a difference because headings wrap: 359.99 and 0 are nearly the same
        // direction but far apart as numbers.
        Assert.Equal(0f, DeltaAngle(s.LaneHeading(false, 0.5f), MapGeometry.Heading(-dx, -dz)), 2);
    }

    [Theory]
    [InlineData(RoadCurve.Quadratic)]
    [InlineData(RoadCurve.Cubic)]
    public void CurvesRunFromEndToEndWithTheirTrueLength(RoadCurve curve)
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(200f, 0f, 40f);
        var s = Single(a, b, curve, new Vector3(60f, 0f, 120f), new Vector3(150f, 0f, -90f));

        Assert.Equal(a, s.PointAt(0f));
        Assert.Equal(b, s.PointAt(1f));
        // The sum of 4000 short chords stands in for the true length. The segment's own figure may
        // fall 0.3% short of it but exceed it by only 0.01%.
        var brute = 0f;
        var prev = s.PointAt(0f);
        for (var i = 1; i <= 4000; i++)
        {
            var p = s.PointAt(i / 4000f);
            brute += Vector3.Distance(prev, p);
            prev = p;
        }
        Assert.InRange(s.Length, brute * 0.997f, brute * 1.0001f);
        foreach (var t in new[] { 0.1f, 0.37f, 0.5f, 0.81f })
        {
            // Going from t to metres and back must return the same t, also where the curve's speed
            // varies.
            Assert.Equal(t, s.TAtDistance(s.DistanceAt(t)), 3);
        }
        // Tangent agrees with the direction between two close points.
        var chord = Vector3.Normalize(s.PointAt(0.401f) - s.PointAt(0.399f));
        // A dot product of 0.9999 allows an angle of about 0.8 degrees.
        Assert.True(Vector3.Dot(chord, s.TangentAt(0.4f)) > 0.9999f);
    }

    [Fact]
    public void ClosestPointOnACurveMatchesABruteForceSearch()
    {
        // The control points lie on opposite sides, giving an S-shaped road. A point beside it can
        // have more than one locally nearest spot, and the search must settle on the best.
        var s = Single(Vector3.Zero, new Vector3(180f, 0f, 0f), RoadCurve.Cubic, new Vector3(40f, 0f, 140f), new Vector3(140f, 0f, -140f));
        var rng = new MapRandom(7);
        for (var k = 0; k < 40; k++)
        {
            var p = new Vector2(rng.Range(-20f, 200f), rng.Range(-80f, 80f));
            var t = s.ClosestT(p, out var d);
            var best = float.MaxValue;
            for (var i = 0; i <= 20000; i++)
            {
                best = MathF.Min(best, Vector2.Distance(p, MapGeometry.Flat(s.PointAt(i / 20000f))));
            }
            Assert.InRange(d, best - 0.01f, best + 0.02f);
            // T and distance must belong together: the point at t has to lie d away.
            Assert.Equal(d, Vector2.Distance(p, MapGeometry.Flat(s.PointAt(t))), 2);
        }
    }

    [Fact]
    public void BridgeProfileLiftsTheMiddleAndLeavesTheEndsOnTheGround()
    {
        // The rise runs from 0.2 to 0.35, so 0.275 is halfway up and should give about half of
        // 2.5, which is 1.25.
        var e = new RoadElevation(0.2f, 0.35f, 0.65f, 0.8f, 2.5f);

        Assert.Equal(0f, e.HeightAt(0f));
        Assert.Equal(0f, e.HeightAt(0.2f));
        Assert.Equal(2.5f, e.HeightAt(0.5f));
        Assert.Equal(0f, e.HeightAt(1f));
        Assert.InRange(e.HeightAt(0.275f), 1.2f, 1.3f);
        Assert.True(e.SlopeAt(0.3f) > 0f);
        Assert.True(e.SlopeAt(0.7f) < 0f);
        // The slope is the derivative of the height.
        Assert.Equal((e.HeightAt(0.2801f) - e.HeightAt(0.2799f)) / 0.0002f, e.SlopeAt(0.28f), 0);
    }

    /// <summary>
    /// Signed turn from a to b, folded into -180 to 180. The remainder keeps the sign of b - a, so
    /// both ends need folding: from 359 to 1 gives -358, then +2.
    /// </summary>
    private static float DeltaAngle(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        if (d < -180f)
        {
            d += 360f;
        }
        return d;
    }
}
