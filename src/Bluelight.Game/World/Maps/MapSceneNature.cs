/*
 * Turns the layout's trees, residential blocks, parks and sand areas into drawn geometry, static
 * boxes and triggers. Trees, Hedges, Parks and Sand are separate passes: each reads the layout and
 * writes through the shared context, and none needs another's output. Geometry goes into the mesh
 * builder that the grid returns for a position, layer and material, so the point handed to the
 * grid decides which cell an object is drawn with. Variation comes from hashing list indices or
 * block ids, not from a random generator, so the same layout in the same order gives the same
 * scenery.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Props;

namespace Bluelight.Game.World.Maps;

/// <summary>Trees, park paths and fountains, and the beaches (drawn sand plus a "Sand" trigger over each).</summary>
internal static class MapSceneNature
{
    /// <summary>Layer of the sand triggers: "Ignore Raycast", so ground probes go through them to the beach.</summary>
    public const int SandTriggerLayer = 2;

    public static void Trees(MapSceneContext ctx)
    {
        var trees = ctx.Layout.Trees;
        for (var i = 0; i < trees.Count; i++)
        {
            var t = trees[i];
            var mb = ctx.Grid.At(t.Position, MapLayers.Scenery, ctx.Materials.Matte);
            // Drawn parts start 0.3 m under the tree's position, which keeps the trunk's foot
            // buried; the collider further down uses the position itself.
            var p = t.Position - new Vector3(0f, 0.3f, 0f);
            // Brightness runs from 0.88 to 1.12, fixed by the tree's index, so reordering the list
            // recolours the trees.
            var shade = 0.88f + 0.24f * Hash01(i);
            float trunkHeight;
            switch (t.Kind)
            {
                case TreeKind.Conifer:
                    // The shares add up to the full height: the upper cone starts at 0.25 + 0.3
                    // and is 0.45 tall. A 10 m conifer has cones from 2.5 to 7.5 m and from 5.5 to
                    // 10 m, and the extra 0.6 m of trunk ends inside the lower one.
                    trunkHeight = t.Height * 0.25f;
                    MapMeshShapes.Post(mb, p, 0.22f, trunkHeight + 0.6f, 5, MapScenePalette.Bark);
                    var leaves = MapScenePalette.Needles.Shade(shade);
                    var r = t.CrownRadius;
                    PropModels.ConeShape(mb, p + new Vector3(0f, trunkHeight, 0f), r, t.Height * 0.5f, 7, leaves);
                    PropModels.ConeShape(mb, p + new Vector3(0f, trunkHeight + t.Height * 0.3f, 0f), r * 0.72f, t.Height * 0.45f, 7, leaves.Shade(1.08f));
                    break;
                case TreeKind.Palm:
                    trunkHeight = t.Height;
                    Palm(mb, p, t.Height, i);
                    break;
                default:
                    trunkHeight = t.Height * 0.45f;
                    MapMeshShapes.Post(mb, p, 0.2f + t.CrownRadius * 0.03f, trunkHeight + 0.8f, 5, MapScenePalette.Bark);
                    var green = MapMeshShapes.Mix(MapScenePalette.Leaves, MapScenePalette.LeavesLight, Hash01(i * 7 + 3)).Shade(shade);
                    // The crown's top ends just above the tree's height. With height 8 and radius
                    // 3 the centre is at 5.15 m, so the crown spans 2.15 to 8.15 m and hides the
                    // trunk's end at 4.4 m.
                    var crown = p + new Vector3(0f, t.Height - t.CrownRadius * 0.95f, 0f);
                    mb.AddSphere(crown, t.CrownRadius, 3, 7, green);
                    // Wide crowns get a second, darker ball in a hashed direction, reaching 1.3
                    // radii sideways from the crown's centre, so they look less like a plain
                    // sphere.
                    if (t.CrownRadius > 3.2f)
                    {
                        var a = Hash01(i * 13) * MathF.Tau;
                        var off = new Vector3(MathF.Cos(a), -0.35f, MathF.Sin(a)) * (t.CrownRadius * 0.6f);
                        mb.AddSphere(crown + off, t.CrownRadius * 0.7f, 3, 6, green.Shade(0.92f));
                    }
                    break;
            }
            // Only the trunk collides, as an upright box from the ground to trunkHeight; that
            // variable is set in each case for this line, and for a palm it is the whole height.
            ctx.AxisBox(t.Position + new Vector3(0f, trunkHeight * 0.5f, 0f), new Vector3(0.6f, trunkHeight, 0.6f), MapLayers.Scenery);
        }
    }

    private static void Palm(MeshBuilder mb, Vector3 p, float height, int seed)
    {
        // A gently leaning trunk in three pieces and a crown of drooping fronds.
        var lean = Hash01(seed * 5) * MathF.Tau;
        var dir = new Vector3(MathF.Cos(lean), 0f, MathF.Sin(lean));
        var prev = p;
        for (var k = 1; k <= 3; k++)
        {
            var f = k / 3f;
            // The sideways shift grows with the square of the height, so the trunk curves. A 9 m
            // palm is 0.12, 0.48 and 1.08 m off at its three joints, while the radius drops from
            // 0.18 to 0.10.
            var next = p + new Vector3(0f, height * f, 0f) + dir * (f * f * height * 0.12f);
            var mid = (prev + next) * 0.5f;
            mb.AddCylinder(mid, next - prev, 0.22f - 0.04f * k, (next - prev).Length(), 5, MapScenePalette.PalmTrunk, false);
            prev = next;
        }
        var top = prev;
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6f + lean;
            var outDir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-outDir.Z, 0f, outDir.X) * 0.45f;
            var tip = top + outDir * 3.2f + new Vector3(0f, -1.2f, 0f);
            var midPt = top + outDir * 1.6f + new Vector3(0f, 0.3f, 0f);
            // A kite shape: the middle is raised 0.3 m and the tip hangs 1.2 m below the trunk's
            // top, so the frond arches. It is double-sided because it is also seen from below.
            mb.AddDoubleSidedQuad(top, midPt - side, tip, midPt + side, MapScenePalette.PalmLeaves);
        }
    }

    /// <summary>
    /// Clipped hedges along the garden fronts of the neighbourhoods, broken where a house stands, so the streets
    /// are lined by gardens rather than open lawn.
    /// </summary>
    public static void Hedges(MapSceneContext ctx)
    {
        var layout = ctx.Layout;
        var roads = layout.Roads;
        var green = new Color32(76, 120, 60);
        // Allocated once outside the loop, since stackalloc memory is only released when the
        // method returns.
        Span<Vector2> q = stackalloc Vector2[4];
        var cuts = new List<(float From, float To)>();
        foreach (var block in layout.Blocks)
        {
            if (block.District != DistrictKind.Residential)
            {
                continue;
            }
            q[0] = block.A;
            q[1] = block.B;
            q[2] = block.C;
            q[3] = block.D;
            for (var k = 0; k < 4; k++)
            {
                var p0 = q[k];
                var p1 = q[(k + 1) & 3];
                var dir = p1 - p0;
                var len = dir.Length();
                // Also keeps the division below away from zero. The two 28 m corner gaps take 56
                // m, so an edge under 62 m still ends up without a hedge.
                if (len < 60f)
                {
                    continue;
                }
                dir /= len;
                // The direction turned a quarter: an edge along +X gives +Y. This points into the
                // block only while its corners run in that turning sense.
                var inward = new Vector2(-dir.Y, dir.X);
                var mid = (p0 + p1) * 0.5f;
                if (!roads.TryGetNearest(new Vector3(mid.X, 0f, mid.Y), out var hit, 8f))
                {
                    continue;
                }
                // Measured from the block's edge, so the hedge stands 1.3 m beyond the road's
                // outer half width; a half width of 7 puts it 8.3 m in.
                var offset = hit.OuterHalfWidth + 1.3f;
                var origin = p0 + inward * offset;
                Cuts(layout, block, origin, dir, inward, len, cuts);
                // Well clear of the corners, where the houses of the cross streets stand side-on.
                var from = 28f;
                var end = len - 28f;
                // Walks the sorted cuts and fills the gaps between them. On a 100 m edge with cuts
                // 30 to 45 and 40 to 60, the runs 28 to 30 and 45 to 40 are dropped by Hedge, and
                // 60 to 72 is planted. Taking the maximum stops a short cut inside a longer one
                // from moving the start back.
                foreach (var (c0, c1) in cuts)
                {
                    Hedge(ctx, origin, dir, from, MathF.Min(c0, end), green, block.Id * 4 + k);
                    from = MathF.Max(from, c1);
                }
                Hedge(ctx, origin, dir, from, end, green, block.Id * 4 + k);
            }
        }
    }

    // The stretches of the line (as distances along it) taken by the block's buildings, in order.
    private static void Cuts(MapLayout layout, in CityBlock block, Vector2 origin, Vector2 dir, Vector2 inward, float len, List<(float, float)> cuts)
    {
        cuts.Clear();
        var c = layout.WrapPosition(new Vector3(origin.X, 0f, origin.Y));
        // How far wrapping moves the line's start, zero when it is already inside the world.
        // Taking it off the building corners below brings buildings across the world's seam next
        // to the line.
        var shift = new Vector2(c.X - origin.X, c.Z - origin.Y);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = block.FirstBuilding; i < block.FirstBuilding + block.BuildingCount; i++)
        {
            var f = layout.Buildings[i].Footprint;
            f.GetCorners(corners);
            var lo = float.MaxValue;
            var hi = float.MinValue;
            var near = float.MaxValue;
            foreach (var p in corners)
            {
                var rel = p - shift - origin;
                var along = Vector2.Dot(rel, dir);
                lo = MathF.Min(lo, along);
                hi = MathF.Max(hi, along);
                near = MathF.Min(near, Vector2.Dot(rel, inward));
            }
            // Only buildings with a corner less than 22 m inward of the line, and overlapping its
            // length, break the hedge. One standing from 40 to 52 m cuts 37 to 55.
            if (near < 22f && hi > 0f && lo < len)
            {
                cuts.Add((lo - 3f, hi + 3f));
            }
        }
        // The sweep in Hedges relies on this order by start.
        cuts.Sort(static (x, y) => x.Item1.CompareTo(y.Item1));
    }

    private static void Hedge(MapSceneContext ctx, Vector2 origin, Vector2 dir, float from, float to, Color32 green, int seed)
    {
        // Also catches negative runs, so callers may pass a start beyond the end.
        if (to - from < 6f)
        {
            return;
        }
        var a = origin + dir * from;
        var b = origin + dir * to;
        var centre = (a + b) * 0.5f;
        var length = to - from;
        var yaw = MapGeometry.Heading(dir.X, dir.Y);
        var baseY = new Vector3(centre.X, -0.05f, centre.Y);
        var mb = ctx.Grid.At(baseY, MapLayers.Scenery, ctx.Materials.Matte);
        mb.AddTaperedBox(baseY + new Vector3(0f, 0.5f, 0f), new Vector2(0.9f, length), new Vector2(0.7f, length - 0.2f), 1f,
            green.Shade(0.9f + 0.2f * Hash01(seed)), MapMeshShapes.Yaw(yaw));
        // The length lies along the box's Z axis, which the yaw turns onto the edge. Axis-aligned
        // hedges end up on a shared collider object, others get their own.
        ctx.TurnedBox("Hedge", baseY + new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, length), yaw, MapLayers.Scenery);
    }

    public static void Parks(MapSceneContext ctx)
    {
        // Comes to -0.06: 2 cm over the drawn ground, yet still below the collision surface.
        var y = -MapSceneContext.GroundDrop + 0.02f;
        foreach (var park in ctx.Layout.Parks)
        {
            var r = park.Rect;
            var hx = r.HalfSize.X;
            var hz = r.HalfSize.Y;
            if (hx < 12f || hz < 12f)
            {
                continue;
            }
            // Two crossing paths, and a ring round the edge of the big parks.
            PathRect(ctx, r, new Vector2(0f, 0f), new Vector2(hx, 1.5f), y);
            PathRect(ctx, r, new Vector2(0f, 0f), new Vector2(1.5f, hz), y);
            if (hx > 70f && hz > 70f)
            {
                var inset = 14f;
                PathRect(ctx, r, new Vector2(0f, hz - inset), new Vector2(hx - inset, 1.5f), y);
                PathRect(ctx, r, new Vector2(0f, -hz + inset), new Vector2(hx - inset, 1.5f), y);
                PathRect(ctx, r, new Vector2(hx - inset, 0f), new Vector2(1.5f, hz - inset), y);
                PathRect(ctx, r, new Vector2(-hx + inset, 0f), new Vector2(1.5f, hz - inset), y);
                Fountain(ctx, new Vector3(r.Center.X, 0f, r.Center.Y), y);
            }
        }
    }

    private static void PathRect(MapSceneContext ctx, in MapRect park, Vector2 localCentre, Vector2 half, float y)
    {
        var c = park.ToWorld(localCentre);
        var rect = new MapRect(c, half, park.Yaw);
        // Cut into short pieces: each lands in its own mesh cell, and pieces over water or banks are left out.
        var pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Max(half.X, half.Y) * 2f / 8f));
        var alongX = half.X >= half.Y;
        for (var k = 0; k < pieces; k++)
        {
            var f0 = -1f + 2f * k / pieces;
            var f1 = -1f + 2f * (k + 1) / pieces;
            // With a half length of 20 there are 5 pieces; the first runs from -1 to -0.6, giving
            // centre -16 and half length 4.
            var lc = alongX ? new Vector2((f0 + f1) * 0.5f * half.X, 0f) : new Vector2(0f, (f0 + f1) * 0.5f * half.Y);
            var lh = alongX ? new Vector2(half.X / pieces, half.Y) : new Vector2(half.X, half.Y / pieces);
            var piece = new MapRect(rect.ToWorld(lc), lh, park.Yaw);
            // Tested at the piece's centre only, and the piece is kept or dropped whole.
            if (ctx.Terrain.Height(piece.Center.X, piece.Center.Y) < -0.02f || ctx.Layout.IsWater(piece.Center.X, piece.Center.Y))
            {
                continue;
            }
            MapMeshShapes.FlatRect(ctx.Grid.At(new Vector3(piece.Center.X, 0f, piece.Center.Y), MapLayers.Terrain, ctx.Materials.Matte), piece, y, MapScenePalette.Path);
        }
    }

    private static void Fountain(MapSceneContext ctx, Vector3 c, float y)
    {
        var m = ctx.Materials;
        var mb = ctx.Grid.At(c, MapLayers.Terrain, m.Matte);
        var plaza = new MapRect(new Vector2(c.X, c.Z), new Vector2(11f), 45f);
        // One centimetre above the paths, so the paving covers their crossing without flickering.
        MapMeshShapes.FlatRect(mb, plaza, y + 0.01f, MapScenePalette.Paving);
        mb.AddCylinder(c + new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 4.5f, 0.6f, 16, MapScenePalette.Concrete, true);
        MapMeshShapes.Post(mb, c + new Vector3(0f, 0.6f, 0f), 0.5f, 1.6f, 8, MapScenePalette.Concrete, true);
        mb.AddCylinder(c + new Vector3(0f, 2.3f, 0f), Vector3.UnitY, 1.4f, 0.25f, 12, MapScenePalette.Concrete, true);
        var water = ctx.Grid.At(c, MapLayers.Terrain, m.Water);
        // The basin is a closed cylinder ending at 0.6 m, so the water has to top it: it reaches
        // 0.61 m, and its smaller radius leaves a 0.4 m rim.
        water.AddCylinder(c + new Vector3(0f, 0.5f, 0f), Vector3.UnitY, 4.1f, 0.22f, 16, MapScenePalette.LakeWater, true);
        ctx.AxisBox(c + new Vector3(0f, 0.6f, 0f), new Vector3(8f, 1.2f, 8f), MapLayers.Terrain);
    }

    public static void Sand(MapSceneContext ctx)
    {
        var y = -MapSceneContext.GroundDrop + 0.015f;
        var i = 0;
        foreach (var s in ctx.Layout.Sands)
        {
            // Drawn in 64 m pieces so each lies in one mesh cell and the per-vertex fog stays smooth.
            var r = s.Rect;
            // A 150 m side gives 3 pieces of 50 m, centred at -50, 0 and 50; the minimum of 1
            // keeps small sands drawn.
            var nx = Math.Max(1, (int)MathF.Ceiling(r.HalfSize.X * 2f / 64f));
            var nz = Math.Max(1, (int)MathF.Ceiling(r.HalfSize.Y * 2f / 64f));
            for (var b = 0; b < nz; b++)
            {
                for (var a = 0; a < nx; a++)
                {
                    var lc = new Vector2((-1f + (2f * a + 1f) / nx) * r.HalfSize.X, (-1f + (2f * b + 1f) / nz) * r.HalfSize.Y);
                    var piece = new MapRect(r.ToWorld(lc), new Vector2(r.HalfSize.X / nx, r.HalfSize.Y / nz), r.Yaw);
                    var mb = ctx.Grid.At(new Vector3(piece.Center.X, 0f, piece.Center.Y), MapLayers.Terrain, ctx.Materials.Matte);
                    MapMeshShapes.FlatRect(mb, piece, y, MapScenePalette.Sand);
                }
            }
            // The trigger is one turned box for the whole sand, however many pieces are drawn.
            var node = ctx.Plan.Add("Sand " + i++, null, SandTriggerLayer, new Vector3(r.Center.X, 0f, r.Center.Y), MapArea.SandTag);
            node.Rotation = MapMeshShapes.Yaw(r.Yaw);
            node.Trigger = true;
            node.Volume = MapVolumeKind.Sand;
            // Reaches from 1 m below to 0.3 m above the node's height of zero, so things resting
            // on the beach overlap it.
            node.AddBox(new Vector3(0f, -0.35f, 0f), new Vector3(r.HalfSize.X * 2f, 1.3f, r.HalfSize.Y * 2f));
            ctx.Stats.Triggers++;
        }
    }

    private static float Hash01(int i)
    {
        // Unsigned arithmetic wraps on overflow, which the mixing relies on. The shifts carry high
        // bits down because only the low 16 are returned, as 0 to 1 with both ends possible; index
        // 0 gives exactly 0.
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 0x2c1b3c6d;
        h ^= h >> 12;
        return (h & 0xFFFF) / 65535f;
    }
}
