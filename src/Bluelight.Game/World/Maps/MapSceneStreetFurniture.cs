/*
 * Adds street lamps and traffic signals to a map build as shapes in the shared mesh grid, with a
 * collider box for each post. Both methods keep no state: they walk the layout, ask the grid for
 * the mesh builder at the object's own position on the Scenery layer, and append to it. Colliders
 * go to the context in a separate call, so a changed post height has to be changed in the drawing
 * and in AxisBox alike.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Street lamps (post, arm and a glowing head; no point light each, the renderer only takes the nearest eight)
/// and traffic lights at the busy crossings. Posts get thin static colliders.
/// </summary>
internal static class MapSceneStreetFurniture
{
    public static void Lamps(MapSceneContext ctx)
    {
        var lamps = ctx.Layout.Lamps;
        var m = ctx.Materials;
        for (var i = 0; i < lamps.Count; i++)
        {
            var l = lamps[i];
            var mb = ctx.Grid.At(l.Position, MapLayers.Scenery, m.Matte);
                        var dir = MapGeometry.Direction(l.Heading);
            var d3 = new Vector3(dir.X, 0f, dir.Y);
            var p = l.Position;
            var h = l.Height;
            // Lamps taller than 8.5 m get the longer arm; one of exactly 8.5 m still gets 2.2 m.
            var reach = h > 8.5f ? 2.8f : 2.2f;
            MapMeshShapes.Block(mb, p, new Vector3(0.42f, 0.5f, 0.42f), l.Heading, MapScenePalette.ConcreteDark, MapScenePalette.ConcreteDark);
            mb.AddTaperedBox(p + new Vector3(0f, h * 0.5f, 0f), new Vector2(0.22f, 0.22f), new Vector2(0.13f, 0.13f), h, MapScenePalette.LampPost, MapMeshShapes.Yaw(l.Heading));
            // Centred half its reach out along the heading, so the arm runs from the post's axis
            // to its tip.
            var armCentre = p + new Vector3(0f, h - 0.1f, 0f) + d3 * (reach * 0.5f);
            mb.AddBox(armCentre, new Vector3(0.1f, 0.1f, reach), MapScenePalette.LampPost, MapMeshShapes.Yaw(l.Heading));
            // The light's top and the casing's underside meet at h - 0.21, so the glowing part
            // hangs directly below the casing, 0.2 m short of the arm's tip.
            var head = p + new Vector3(0f, h - 0.22f, 0f) + d3 * (reach - 0.2f);
            mb.AddBox(head + new Vector3(0f, 0.07f, 0f), new Vector3(0.42f, 0.12f, 0.8f), MapScenePalette.LampPost, MapMeshShapes.Yaw(l.Heading));
            mb.AddBox(head - new Vector3(0f, 0.02f, 0f), new Vector3(0.32f, 0.06f, 0.66f), MapScenePalette.LampLight, MapMeshShapes.Yaw(l.Heading));
            // The box covers the post alone and stays axis-aligned whatever the heading; arm and
            // head have no collider.
            ctx.AxisBox(p + new Vector3(0f, h * 0.5f, 0f), new Vector3(0.3f, h, 0.3f), MapLayers.Scenery);
        }
    }

    /// <summary>Signal posts on two opposite corners of every four-way crossing in the dense districts.</summary>
    public static void TrafficLights(MapSceneContext ctx, bool[] busy)
    {
        var net = ctx.Layout.Roads;
        var m = ctx.Materials;
        var housing = new Color32(34, 36, 40);
        var red = new Color32(200, 40, 36);
        var amber = new Color32(90, 70, 30);
        var green = new Color32(30, 80, 50);
        for (var n = 0; n < net.IntersectionCount; n++)
        {
            var arms = net.SegmentsAt(n);
            // The busy array is indexed by intersection number, so it needs an entry for each one.
            if (!busy[n] || arms.Length < 4)
            {
                continue;
            }
            var node = net.Intersections[n].Position;
            var first = net.Segments[arms[0]];
            // Points away from the crossing: a segment that starts here gives its start direction,
            // one that ends here gives its end direction reversed.
            var dir = first.From == n ? first.FlatDirectionAt(0f) : -first.FlatDirectionAt(1f);
            var right = MapGeometry.Right(dir);
            // Applied along dir and right alike: a junction radius of 10 m puts the post 8.8 m out
            // along each.
            var r = net.JunctionRadius(n) - 1.2f;
            for (var corner = 0; corner < 2; corner++)
            {
                // The sign mirrors the second post through the node and, in face, turns each
                // signal back towards the crossing.
                var s = corner == 0 ? 1f : -1f;
                var c2 = new Vector2(node.X, node.Z) + (dir + right) * (s * r);
                var p = new Vector3(c2.X, node.Y, c2.Y);
                var face = -(dir + right) * s;
                var yaw = MapGeometry.Heading(face.X, face.Y);
                var mb = ctx.Grid.At(p, MapLayers.Scenery, m.Matte);
                MapMeshShapes.Post(mb, p, 0.09f, 3.4f, 6, MapScenePalette.LampPost, true);
                var q = MapMeshShapes.Yaw(yaw);
                var headCentre = p + new Vector3(0f, 2.9f, 0f);
                mb.AddBox(headCentre, new Vector3(0.36f, 0.95f, 0.3f), housing, q);
                // The housing is 0.3 m deep, so its front lies at 0.15; lenses 0.02 m thick
                // centred at 0.16 sit on that front.
                var fwd = Vector3.Transform(new Vector3(0f, 0f, 0.16f), q);
                var glow = ctx.Grid.At(p, MapLayers.Scenery, m.Matte);
                glow.AddBox(headCentre + fwd + new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.2f, 0.02f), red, q);
                glow.AddBox(headCentre + fwd, new Vector3(0.2f, 0.2f, 0.02f), amber, q);
                glow.AddBox(headCentre + fwd - new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.2f, 0.02f), green, q);
                ctx.AxisBox(p + new Vector3(0f, 1.7f, 0f), new Vector3(0.25f, 3.4f, 0.25f), MapLayers.Scenery);
            }
        }
    }
}
