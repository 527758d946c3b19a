/*
 * Lays out each road from offsets across it and distances along its curve, as coloured quads and
 * boxes gathered in the context's grid. Build first flags the junctions of dense districts, then
 * draws the segments with their strips, markings, barriers and bridges, and last the junctions.
 * The strip helpers share one list of curve parameters: Samples clears and refills it and Strip
 * reads it, so a caller's samples are lost once another helper has run. Overlapping surfaces are
 * kept apart by small height steps: junction squares below the asphalt, worn patches just above
 * it, markings on top.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Draws the road network: asphalt, kerbs and sidewalks (or shoulders), lane markings, stop lines and zebra
/// crossings, paved junction squares, the highway's median barrier, and the bridges with their decks, railings
/// and pillars. Flat roads lie exactly on the ground colliders' top (y = 0), so only bridges and barriers get
/// colliders of their own. Seam segments are built once at their stored place, past the edge; the renderer's
/// wrap copies show them on the other side.
/// </summary>
internal static class MapSceneRoads
{
    /// <summary>
    /// Must stay above PatchLift, or the worn patch of a junction would cover the zebra stripes
    /// that reach into it.
    /// </summary>
    private const float MarkingLift = 0.025f;
    private const float PatchLift = 0.012f;
    /// <summary>
    /// Puts the junction square under the asphalt of the arms, so it shows only in the corners
    /// between them.
    /// </summary>
    private const float SquareDrop = 0.025f;
    private const float LineWidth = 0.14f;
    private const float DashLength = 3f;
    /// <summary>
    /// Clear space between two dashes; with DashLength it makes a period of 9.
    /// </summary>
    private const float DashGap = 6f;
    private const float KerbWidth = 0.3f;
    /// <summary>
    /// Thickness of a bridge deck: it sets the lower edge of the sides, the underside and the tops
    /// of the pillars, which have to agree.
    /// </summary>
    private const float DeckDepth = 1.0f;
    private const float RailHeight = 1.1f;

    /// <summary>Builds every road and junction; returns which junctions are in the dense districts.</summary>
    public static bool[] Build(MapSceneContext ctx)
    {
        var net = ctx.Layout.Roads;
        var busy = BusyJunctions(ctx.Layout);
        // Scratch list handed down to the segment helpers, so that sampling does not allocate a
        // new list for each strip.
        var ts = new List<float>();
        for (var s = 0; s < net.SegmentCount; s++)
        {
            var seg = net.Segments[s];
            var rFrom = net.JunctionRadius(seg.From);
            var rTo = net.JunctionRadius(seg.To);
            var armsFrom = net.SegmentsAt(seg.From).Length;
            var armsTo = net.SegmentsAt(seg.To).Length;
            Segment(ctx, seg, rFrom, rTo, armsFrom, armsTo, busy[seg.From], busy[seg.To], ts);
        }
        for (var n = 0; n < net.IntersectionCount; n++)
        {
            Junction(ctx, n, busy[n]);
        }
        return busy;
    }

    // Junctions of the dense districts get zebra crossings (some of them), judged by the blocks that meet there.
    internal static bool[] BusyJunctions(MapLayout layout)
    {
        // Blocks hold corner positions, not junction numbers, so the two are matched through a
        // rounded, wrapped position.
        var net = layout.Roads;
        var busy = new bool[net.IntersectionCount];
        var byPosition = new Dictionary<(int, int), int>();
        for (var n = 0; n < net.IntersectionCount; n++)
        {
            // Wrapping both sides of the lookup lets a block corner stored past the map's edge
            // find its junction on the other side. Should two junctions share a key, the later one
            // wins.
            byPosition[Key(net.Wrap(net.Intersections[n].Position))] = n;
        }
        // Allocated once outside the loop, since stack memory is only given back when the method
        // returns.
        Span<Vector2> q = stackalloc Vector2[4];
        foreach (var b in layout.Blocks)
        {
            if (b.District is not (DistrictKind.Downtown or DistrictKind.Commercial))
            {
                continue;
            }
            q[0] = b.A;
            q[1] = b.B;
            q[2] = b.C;
            q[3] = b.D;
            foreach (var c in q)
            {
                // A corner's Y is the world's Z. Corners that meet no junction are passed over.
                if (byPosition.TryGetValue(Key(net.Wrap(new Vector3(c.X, 0f, c.Y))), out var n))
                {
                    busy[n] = true;
                }
            }
        }
        return busy;
    }

    /// <summary>
    /// Rounds to quarter units so small float differences still match: 10.0 and 10.1 both give 40,
    /// while 10.13 gives 41.
    /// </summary>
    private static (int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 4f), (int)MathF.Round(p.Z * 4f));

    private static void Segment(MapSceneContext ctx, RoadSegment seg, float rFrom, float rTo, int armsFrom, int armsTo, bool busyFrom, bool busyTo, List<float> ts)
    {
        var m = ctx.Materials;
        var len = seg.Length;
        var half = seg.HalfWidth;
        var outer = seg.OuterHalfWidth;
        var rural = seg.Kind is RoadKind.Highway or RoadKind.Connector;
        var asphalt = seg.Kind == RoadKind.Highway ? MapScenePalette.HighwayAsphalt : MapScenePalette.Asphalt;

        // Asphalt runs to the junction centres (the arms overlap there); sidewalks stop at the junction squares.
        // Kerbs and sidewalks are near detail: far off the ground's own colour stands in for them.
        Samples(seg, 0f, len, ts);
        Strip(ctx, seg, ts, -half, half, 0f, asphalt, MapLayers.Terrain, m.Matte);
        // Both ends are held at the middle, so the walk range never runs backwards. Length 20 with
        // radii 7 and 6 gives 7 to 14; length 10 with the same radii gives 5 to 5, a strip without
        // area.
        var walkFrom = MathF.Min(rFrom, len * 0.5f);
        var walkTo = MathF.Max(len - rTo, len * 0.5f);
        Samples(seg, walkFrom, walkTo, ts);
        if (rural)
        {
            Strip(ctx, seg, ts, half, outer, 0f, MapScenePalette.Shoulder, MapLayers.RoadMarkings, m.Matte);
            Strip(ctx, seg, ts, -outer, -half, 0f, MapScenePalette.Shoulder, MapLayers.RoadMarkings, m.Matte);
        }
        else
        {
            Strip(ctx, seg, ts, half, half + KerbWidth, 0f, MapScenePalette.Kerb, MapLayers.RoadMarkings, m.Matte);
            Strip(ctx, seg, ts, half + KerbWidth, outer, 0f, MapScenePalette.Sidewalk, MapLayers.RoadMarkings, m.Matte);
            Strip(ctx, seg, ts, -half - KerbWidth, -half, 0f, MapScenePalette.Kerb, MapLayers.RoadMarkings, m.Matte);
            Strip(ctx, seg, ts, -outer, -half - KerbWidth, 0f, MapScenePalette.Sidewalk, MapLayers.RoadMarkings, m.Matte);
        }

        // From here on ts no longer holds the sidewalk samples; each helper below fills it anew.
        Markings(ctx, seg, rFrom, rTo, armsFrom, armsTo, busyFrom, busyTo, ts);
        if (seg.Kind == RoadKind.Highway)
        {
            MedianBarrier(ctx, seg, rFrom, rTo, ts);
        }
        // The strips above already follow the road's height, so Bridge adds no visible road
        // surface, only what is around and under it, and the collider to drive on.
        if (!seg.Elevation.IsFlat)
        {
            Bridge(ctx, seg, ts);
        }
    }

    /// <summary>Curve parameters from distance d0 to d1: two for a straight flat road, more on curves and ramps.</summary>
    private static void Samples(RoadSegment seg, float d0, float d1, List<float> ts)
    {
        ts.Clear();
        var step = float.MaxValue;
        if (seg.Curve != RoadCurve.Straight)
        {
            // A twentieth of the length, but at least 4: a curve of 200 is cut every 10, one of 60
            // every 4.
            step = MathF.Max(4f, seg.Length / 20f);
        }
        if (!seg.Elevation.IsFlat)
        {
            // Ramps need the finer step even on a straight road, because the height changes
            // between the ends.
            step = MathF.Min(step, 2.5f);
        }
        var span = d1 - d0;
        // An empty span or a straight flat road gets one piece, which also avoids dividing by the
        // unset step. A straight ramp of 12 gives 12 / 2.5 = 4.8, so 5 pieces and 6 parameters.
        var n = span <= 0f || step == float.MaxValue ? 1 : Math.Max(1, (int)MathF.Ceiling(span / step));
        for (var k = 0; k <= n; k++)
        {
            // Spaced evenly by distance and only then turned into curve parameters; both ends are
            // included.
            ts.Add(seg.TAtDistance(d0 + span * k / n));
        }
    }

    /// <summary>
    /// Point on the road at a curve parameter: a positive offset lies to the right of the direction
    /// From to To, a negative one to the left.
    /// </summary>
    private static Vector3 At(RoadSegment seg, float t, float offset, float lift)
    {
        var p = seg.PointAt(t) + seg.RightAt(t) * offset;
        p.Y += lift;
        return p;
    }

    /// <summary>An upward strip between two offsets right of the centreline, through the sampled parameters.</summary>
    private static void Strip(MapSceneContext ctx, RoadSegment seg, List<float> ts, float o0, float o1, float lift, Color32 colour, int layer, Material material)
    {
        // Each quad goes to the grid cell of its own middle, so a sampled road is spread over the
        // cells it crosses, while a straight flat one lands whole in a single cell.
        for (var k = 0; k + 1 < ts.Count; k++)
        {
            var a = At(seg, ts[k], o0, lift);
            var b = At(seg, ts[k], o1, lift);
            var c = At(seg, ts[k + 1], o1, lift);
            var d = At(seg, ts[k + 1], o0, lift);
            var mid = (a + c) * 0.5f;
            MapMeshShapes.UpQuad(ctx.Grid.At(mid, layer, material), a, b, c, d, colour);
        }
    }

    /// <summary>A line between distances d0 and d1 along the road, centred <paramref name="offset"/> right of the centreline.</summary>
    private static void Line(MapSceneContext ctx, RoadSegment seg, float d0, float d1, float offset, float width, Color32 colour, List<float> ts)
    {
        // Drops slivers and reversed ranges, so callers need not check their distances.
        if (d1 - d0 < 0.1f)
        {
            return;
        }
        Samples(seg, d0, d1, ts);
        Strip(ctx, seg, ts, offset - width * 0.5f, offset + width * 0.5f, MarkingLift, colour, MapLayers.RoadMarkings, ctx.Materials.Matte);
    }

    /// <summary>
    /// Fits as many whole dashes as the span holds and centres the row, so both ends keep the same
    /// margin.
    /// </summary>
    private static void Dashes(MapSceneContext ctx, RoadSegment seg, float d0, float d1, float offset, Color32 colour, List<float> ts)
    {
        var span = d1 - d0;
        if (span < DashLength)
        {
            return;
        }
        var period = DashLength + DashGap;
        // The last dash needs no gap after it, hence the added gap. A span of 20 gives 26 / 9, so
        // 2 dashes covering 12, starting 4 in; a span of 3, the least let through, gives exactly
        // 1.
        var count = (int)((span + DashGap) / period);
        var start = d0 + (span - (count * period - DashGap)) * 0.5f;
        for (var k = 0; k < count; k++)
        {
            var a = start + k * period;
            Line(ctx, seg, a, a + DashLength, offset, LineWidth, colour, ts);
        }
    }

    private static void Markings(MapSceneContext ctx, RoadSegment seg, float rFrom, float rTo, int armsFrom, int armsTo, bool busyFrom, bool busyTo, List<float> ts)
    {
        var len = seg.Length;
        var half = seg.HalfWidth;
        var median = seg.MedianWidth * 0.5f;
        var white = MapScenePalette.MarkingWhite;
        var yellow = MapScenePalette.MarkingYellow;
        // Lines stop short of the junctions; at real crossings there is a stop line (and maybe a zebra) first.
        // Town roads only: nobody walks across a highway.
        var town = seg.Kind is RoadKind.Street or RoadKind.Avenue;
        // Doubling the id, plus one for the far end, gives each end of each segment its own draw
        // in HasZebra.
        var zebraFrom = town && armsFrom >= 3 && HasZebra(seg.Id * 2, busyFrom);
        var zebraTo = town && armsTo >= 3 && HasZebra(seg.Id * 2 + 1, busyTo);
        // At a real crossing the stop line covers 0.4 to 0.8 beyond the junction radius, so the
        // lengthwise lines wait until 1.2.
        var d0 = rFrom + (armsFrom >= 3 ? 1.2f : 0.5f);
        var d1 = len - rTo - (armsTo >= 3 ? 1.2f : 0.5f);
        // Leaves out the stop lines and zebras too. Length 20 with radii of 7 and crossings at
        // both ends leaves 8.2 to 11.8, which is 3.6 and too short.
        if (d1 - d0 < 4f)
        {
            return;
        }

        // The centre is marked in one of three ways: lines just inside both edges of a median, a
        // double line without a median but with several lanes each way, or dashes with one lane
        // each way.
        if (median > 0f)
        {
            var c = seg.Kind == RoadKind.Highway ? white : yellow;
            Line(ctx, seg, d0, d1, median - 0.1f, LineWidth, c, ts);
            Line(ctx, seg, d0, d1, -median + 0.1f, LineWidth, c, ts);
        }
        else if (seg.LanesPerDirection > 1)
        {
            Line(ctx, seg, d0, d1, 0.12f, LineWidth, white, ts);
            Line(ctx, seg, d0, d1, -0.12f, LineWidth, white, ts);
        }
        else
        {
            Dashes(ctx, seg, d0, d1, 0f, white, ts);
        }
        // Borders between lanes of the same direction, mirrored on both sides; with one lane each
        // way the loop does not run.
        for (var lane = 1; lane < seg.LanesPerDirection; lane++)
        {
            var o = median + lane * seg.LaneWidth;
            Dashes(ctx, seg, d0, d1, o, white, ts);
            Dashes(ctx, seg, d0, d1, -o, white, ts);
        }
        Line(ctx, seg, d0, d1, half - 0.3f, LineWidth, white, ts);
        Line(ctx, seg, d0, d1, -half + 0.3f, LineWidth, white, ts);

        // Stop lines across the lanes that arrive: forward lanes (right side) at To, backward ones at From.
        // The highway has the right of way at its junctions; the roads that join it stop.
        if (armsTo >= 3 && seg.Kind != RoadKind.Highway)
        {
            StopLine(ctx, seg, len - rTo - 0.6f, median, half, ts);
        }
        if (armsFrom >= 3 && seg.Kind != RoadKind.Highway)
        {
            StopLine(ctx, seg, rFrom + 0.6f, -half, -median, ts);
        }
        // Zebras lie inside the junction radius, from 3.2 to 0.4 short of it, so arriving traffic
        // meets the stop line first.
        if (zebraFrom)
        {
            Zebra(ctx, seg, rFrom - 3.2f, rFrom - 0.4f, ts);
        }
        if (zebraTo)
        {
            Zebra(ctx, seg, len - rTo + 0.4f, len - rTo + 3.2f, ts);
        }
    }

    /// <summary>
    /// Chooses by hash rather than by a random generator, so the same map gets the same crossings
    /// on each build.
    /// </summary>
    private static bool HasZebra(int salt, bool busy)
    {
        var h = (uint)salt * 2654435761u;
        // Folds the upper bits into the lower ones, because only the lowest ten are compared. Busy
        // junctions pass for 768 of the 1024 values, others for 123.
        h ^= h >> 16;
        var chance = busy ? 0.75f : 0.12f;
        return (h & 1023) < chance * 1024f;
    }

    /// <summary>
    /// A bar 0.4 deep centred on d. The smaller offset has to come first, or the insets would widen
    /// the bar instead of narrowing it.
    /// </summary>
    private static void StopLine(MapSceneContext ctx, RoadSegment seg, float d, float o0, float o1, List<float> ts)
    {
        Samples(seg, d - 0.2f, d + 0.2f, ts);
        Strip(ctx, seg, ts, o0 + 0.15f, o1 - 0.3f, MarkingLift, MapScenePalette.MarkingWhite, MapLayers.RoadMarkings, ctx.Materials.Matte);
    }

    private static void Zebra(MapSceneContext ctx, RoadSegment seg, float d0, float d1, List<float> ts)
    {
        // A junction radius under 3.2 would put the stripes beyond the segment's end, so that end
        // gets none.
        if (d0 < 0f || d1 > seg.Length)
        {
            return;
        }
        Samples(seg, d0, d1, ts);
        var half = seg.HalfWidth - 0.4f;
        // Stripes of 0.55 start every 1.1 from the left edge. A half width of 3.5 gives half = 3.1
        // and six stripes, from -3.1 to 2.4; the next, at 3.5, fails the test.
        for (var o = -half; o + 0.5f <= half + 0.01f; o += 1.1f)
        {
            Strip(ctx, seg, ts, o, o + 0.55f, MarkingLift, MapScenePalette.MarkingWhite, MapLayers.RoadMarkings, ctx.Materials.Matte);
        }
    }

    private static void MedianBarrier(MapSceneContext ctx, RoadSegment seg, float rFrom, float rTo, List<float> ts)
    {
        var d0 = rFrom + 2f;
        var d1 = seg.Length - rTo - 2f;
        // Keeps 2 clear of the junction at each end and leaves out a barrier shorter than that.
        if (d1 - d0 < 2f)
        {
            return;
        }
        // Pieces of at most 12 m: straight enough on the curves, and each gets its own collider.
        var pieces = Math.Max(1, (int)MathF.Ceiling((d1 - d0) / (seg.Curve == RoadCurve.Straight ? 60f : 12f)));
        // The 12 m limit holds for curves only; a straight road allows 60. A stretch of 130 gives
        // 3 pieces when straight and 11 when curved.
        for (var k = 0; k < pieces; k++)
        {
            var ta = seg.TAtDistance(d0 + (d1 - d0) * k / pieces);
            var tb = seg.TAtDistance(d0 + (d1 - d0) * (k + 1) / pieces);
            var a = seg.PointAt(ta);
            var b = seg.PointAt(tb);
            var mid = (a + b) * 0.5f;
            var dir = b - a;
            // Measured flat, since the piece is turned by heading alone and stays level at the
            // height of its middle.
            var length = new Vector2(dir.X, dir.Z).Length();
            var yaw = MapGeometry.Heading(dir.X, dir.Z);
            var mb = ctx.Grid.At(mid, MapLayers.Scenery, ctx.Materials.Matte);
            var q = MapMeshShapes.Yaw(yaw);
            // A low wide foot and a narrow top, like a concrete safety barrier.
            mb.AddTaperedBox(mid + new Vector3(0f, 0.2f, 0f), new Vector2(0.6f, length), new Vector2(0.3f, length), 0.4f, MapScenePalette.Concrete, q);
            mb.AddBox(mid + new Vector3(0f, 0.6f, 0f), new Vector3(0.22f, 0.4f, length), MapScenePalette.Concrete, q);
            // One plain box stands in for both drawn shapes.
            ctx.TurnedBox("Median", mid + new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, length), yaw, MapLayers.Terrain);
        }
    }

    private static void Junction(MapSceneContext ctx, int node, bool busy)
    {
        var net = ctx.Layout.Roads;
        var arms = net.SegmentsAt(node);
        // A junction without roads has no first arm to take its direction from, and nothing to
        // draw.
        if (arms.Length == 0)
        {
            return;
        }
        var p = net.Intersections[node].Position;
        var r = net.JunctionRadius(node);
        var first = net.Segments[arms[0]];
        // Direction leaving the junction along its first arm; an arm that ends here is reversed.
        // The square and the patch are turned to match it.
        var dir = first.From == node ? first.FlatDirectionAt(0f) : -first.FlatDirectionAt(1f);
        var yaw = MapGeometry.Heading(dir.X, dir.Y);
        var rural = true;
        var maxHalf = 0f;
        foreach (var sid in arms)
        {
            var s = net.Segments[sid];
            // A single town road among the arms is enough to give the whole square the sidewalk
            // colour.
            rural &= s.Kind is RoadKind.Highway or RoadKind.Connector;
            maxHalf = MathF.Max(maxHalf, s.HalfWidth);
        }
        var square = new MapRect(new Vector2(p.X, p.Z), new Vector2(r), yaw);
        var mb = ctx.Grid.At(p, MapLayers.RoadMarkings, ctx.Materials.Matte);
        MapMeshShapes.FlatRect(mb, square, p.Y - SquareDrop, rural ? MapScenePalette.Shoulder : MapScenePalette.Sidewalk);
        if (arms.Length >= 3)
        {
            // A worn patch where the turning traffic grinds the asphalt.
            var patch = new MapRect(new Vector2(p.X, p.Z), new Vector2(maxHalf - 0.2f), yaw);
            MapMeshShapes.FlatRect(ctx.Grid.At(p, MapLayers.RoadMarkings, ctx.Materials.Matte), patch, p.Y + PatchLift, busy ? MapScenePalette.AsphaltWorn : MapMeshShapes.Mix(MapScenePalette.Asphalt, MapScenePalette.AsphaltWorn, 0.5f));
        }
    }

    private static void Bridge(MapSceneContext ctx, RoadSegment seg, List<float> ts)
    {
        var e = seg.Elevation;
        var outer = seg.OuterHalfWidth;
        var m = ctx.Materials;
        var terrain = ctx.Terrain;
        // Only the raised stretch is treated, from the start of the rise to the end of the fall.
        var d0 = seg.DistanceAt(e.RiseStart);
        var d1 = seg.DistanceAt(e.FallEnd);
        Samples(seg, d0, d1, ts);

        // Collider corners and triangles of the whole bridge, gathered across all pieces and
        // handed over as one mesh at the end.
        var verts = new List<Vector3>();
        var idx = new List<int>();
        void ColliderQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
        {
            var n = MeshBuilder.FaceNormalUnnormalised(a, b, c);
            var i0 = verts.Count;
            verts.Add(a);
            verts.Add(b);
            verts.Add(c);
            verts.Add(d);
            // Turns the triangles round when their normal points away from the wanted side, so
            // callers may pass corners in either winding.
            if (Vector3.Dot(n, facing) < 0f)
            {
                idx.AddRange(new[] { i0, i0 + 2, i0 + 1, i0, i0 + 3, i0 + 2 });
            }
            else
            {
                idx.AddRange(new[] { i0, i0 + 1, i0 + 2, i0, i0 + 2, i0 + 3 });
            }
        }

        for (var k = 0; k + 1 < ts.Count; k++)
        {
            var t0 = ts[k];
            var t1 = ts[k + 1];
            var l0 = At(seg, t0, -outer, 0f);
            var r0 = At(seg, t0, outer, 0f);
            var l1 = At(seg, t1, -outer, 0f);
            var r1 = At(seg, t1, outer, 0f);
            // The driving surface, across the full width including the sidewalks.
            ColliderQuad(l0, r0, r1, l1, Vector3.UnitY);
            var mid = (l0 + r1) * 0.5f;
            var mb = ctx.Grid.At(mid, MapLayers.Terrain, m.Matte);
            var right = seg.RightAt((t0 + t1) * 0.5f);

            // Fascia down to the ground (an embankment on land) or to the deck's underside over water.
            for (var side = -1; side <= 1; side += 2)
            {
                var top0 = side < 0 ? l0 : r0;
                var top1 = side < 0 ? l1 : r1;
                var g0 = terrain.Height(top0.X, top0.Z) - MapSceneContext.GroundDrop;
                var g1 = terrain.Height(top1.X, top1.Z) - MapSceneContext.GroundDrop;
                // The side ends at the higher of ground and deck underside. A deck at 5 over
                // ground at 0 ends at 4; a low one goes down to the ground and closes the
                // embankment.
                var b0 = new Vector3(top0.X, MathF.Max(g0, top0.Y - DeckDepth), top0.Z);
                var b1 = new Vector3(top1.X, MathF.Max(g1, top1.Y - DeckDepth), top1.Z);
                // Where the deck practically touches the ground at both ends there is no side to
                // show.
                if (top0.Y - b0.Y > 0.02f || top1.Y - b1.Y > 0.02f)
                {
                    MapMeshShapes.Quad(mb, b0, b1, top1, top0, right * side, MapScenePalette.ConcreteDark);
                    // The sides are solid too, so a vehicle cannot drive in under the ramp.
                    ColliderQuad(b0, b1, top1, top0, right * side);
                }
            }
            // Underside where the deck stands clear of the ground.
            var u0 = new Vector3(0f, -DeckDepth, 0f);
            // Needs the ground more than 1.3 below the road; lower down the sides already hide the
            // space. Drawn only, without a collider.
            if (terrain.Height(mid.X, mid.Z) < mid.Y - DeckDepth - 0.3f)
            {
                MapMeshShapes.Quad(mb, l0 + u0, r0 + u0, r1 + u0, l1 + u0, -Vector3.UnitY, MapScenePalette.ConcreteDark);
            }
        }

        // Railings and pillars where the deck is high enough to need them.
        var step = 2.5f;
        // Start of the railing run being followed; negative means none is open, which works
        // because distances are not negative.
        var railFrom = -1f;
        // The small allowance keeps rounding from losing the last step.
        for (var d = d0; d <= d1 + 0.01f; d += step)
        {
            var t = seg.TAtDistance(d);
            var height = e.HeightAt(t);
            var on = height > 0.6f;
            if (on && railFrom < 0f)
            {
                railFrom = d;
            }
            // A run closes when the deck gets low or the steps run out. If it is high from 5 to
            // 15, the step at 17.5 closes it and the railing goes from 5 to 15, the last high
            // step.
            if ((!on || d + step > d1) && railFrom >= 0f)
            {
                Railings(ctx, seg, railFrom, on ? d : d - step);
                railFrom = -1f;
            }
        }
        var pillarStep = 16f;
        // Starts half a step in: a bridge from 0 to 40 gets pairs at 8 and 24.
        for (var d = d0 + pillarStep * 0.5f; d < d1; d += pillarStep)
        {
            var t = seg.TAtDistance(d);
            var top = seg.PointAt(t);
            var right = seg.RightAt(t);
            for (var side = -1; side <= 1; side += 2)
            {
                var p = top + right * (side * seg.HalfWidth * 0.6f);
                var ground = terrain.Height(p.X, p.Z);
                // Skips a pillar with less than 1.2 between ground and deck underside. Each side
                // is judged alone, so a bank may leave only one of a pair.
                if (ground > top.Y - DeckDepth - 1.2f)
                {
                    continue;
                }
                // Sunk half a unit into the ground so no gap shows on a slope. Road at 5 over
                // ground at 0 gives a height of 5 - 1 + 0.5 = 4.5.
                var bottom = ground - 0.5f;
                var h = top.Y - DeckDepth - bottom;
                var pb = new Vector3(p.X, bottom, p.Z);
                MapMeshShapes.Box(ctx.Grid.At(p, MapLayers.Terrain, m.Matte), pb, new Vector3(1.4f, h, 1.4f), seg.HeadingAt(t), MapScenePalette.Concrete);
                // The drawn box is placed by its base but the collider by its centre, hence the
                // half height added here.
                ctx.TurnedBox("Pillar", pb + new Vector3(0f, h * 0.5f, 0f), new Vector3(1.4f, h, 1.4f), seg.HeadingAt(t), MapLayers.Terrain);
            }
        }
        ctx.Mesh("Bridge deck " + seg.Id, verts.ToArray(), idx.ToArray(), MapLayers.Road);
    }

    private static void Railings(MapSceneContext ctx, RoadSegment seg, float d0, float d1)
    {
        // Also drops a run made of a single high step, whose length is zero.
        if (d1 - d0 < 1f)
        {
            return;
        }
        // Half the width of the concrete foot, so its outer face is flush with the deck's edge.
        var outer = seg.OuterHalfWidth - 0.15f;
        var pieces = Math.Max(1, (int)MathF.Ceiling((d1 - d0) / 10f));
        for (var k = 0; k < pieces; k++)
        {
            var ta = seg.TAtDistance(d0 + (d1 - d0) * k / pieces);
            var tb = seg.TAtDistance(d0 + (d1 - d0) * (k + 1) / pieces);
            for (var side = -1; side <= 1; side += 2)
            {
                var a = At(seg, ta, side * outer, 0f);
                var b = At(seg, tb, side * outer, 0f);
                var mid = (a + b) * 0.5f;
                var dir = b - a;
                // Measured along the slope, unlike the median barrier, because these boxes are
                // also pitched.
                var length = dir.Length();
                var yaw = MapGeometry.Heading(dir.X, dir.Z);
                // A rising piece needs a negative pitch: a rise of 1 over a length of 10 gives
                // about -5.7 degrees. The lower bound avoids dividing by zero and the clamp keeps
                // rounding from pushing Asin out of range.
                var pitch = -MathF.Asin(Math.Clamp(dir.Y / MathF.Max(length, 1e-4f), -1f, 1f)) * (180f / MathF.PI);
                var q = Engine.Maths.Rotation.Euler(pitch, yaw, 0f);
                var mb = ctx.Grid.At(mid, MapLayers.Scenery, ctx.Materials.Matte);
                mb.AddBox(mid + new Vector3(0f, RailHeight, 0f), new Vector3(0.12f, 0.1f, length), MapScenePalette.Railing, q);
                mb.AddBox(mid + new Vector3(0f, RailHeight * 0.55f, 0f), new Vector3(0.06f, 0.06f, length), MapScenePalette.Railing, q);
                mb.AddBox(mid + new Vector3(0f, 0.12f, 0f), new Vector3(0.3f, 0.24f, length), MapScenePalette.Concrete, q);
                // Number of gaps, so there is one post more: a piece of 10 has 5 gaps and 6 posts,
                // with one at each end.
                var posts = Math.Max(1, (int)(length / 2f));
                for (var p = 0; p <= posts; p++)
                {
                    var at = Vector3.Lerp(a, b, (float)p / posts);
                    mb.AddBox(at + new Vector3(0f, RailHeight * 0.5f, 0f), new Vector3(0.08f, RailHeight, 0.08f), MapScenePalette.Railing, q);
                }
                // The collider takes the heading but not the pitch, so on a ramp it stays level
                // around the piece's middle; the short pieces keep it near the drawn railing.
                ctx.TurnedBox("Railing", mid + new Vector3(0f, RailHeight * 0.5f, 0f), new Vector3(0.3f, RailHeight + 0.2f, length), yaw, MapLayers.Terrain);
            }
        }
    }
}
