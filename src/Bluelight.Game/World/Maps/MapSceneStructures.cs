/*
 * Builds the solid extras of a map: ramps and humps, piers, and the walls that close a map with
 * edges. The three public methods are separate passes over the layout; each draws into the shared
 * mesh grid, registers colliders with the context, or does both. Ramps makes a cross-section per
 * ramp and hands it to Stripes, which depends on the order of its points. Piers also asks the
 * terrain for bed heights, so the terrain has to exist before it runs.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Jump ramps and humps (concrete wedges with hazard stripes, a triangle-mesh collider each), harbour piers
/// (timber decks on piles with a box collider at road height), and invisible walls round a map that does not wrap.
/// </summary>
internal static class MapSceneStructures
{
    public static void Ramps(MapSceneContext ctx)
    {
        var ramps = ctx.Layout.Ramps;
        for (var i = 0; i < ramps.Count; i++)
        {
            var r = ramps[i];
            var hl = r.Length * 0.5f;
            // Points are (distance along, height) pairs about the ramp's middle. A ramp climbs to
            // full height at the far end and drops sheer; the other kind has a level middle third,
            // so a length of 12 gives a top from -2 to 2. Stripes relies on point 0 being the near
            // foot and point 2 the far top edge.
            var profile = r.Kind == RampKind.Ramp
                ? new Vector2[] { new(-hl, 0f), new(hl, 0f), new(hl, r.Height) }
                : new Vector2[] { new(-hl, 0f), new(hl, 0f), new(hl / 3f, r.Height), new(-hl / 3f, r.Height) };
            var mb = ctx.Grid.At(r.Position, MapLayers.Terrain, ctx.Materials.Matte);
            MapMeshShapes.Prism(mb, r.Position, r.Heading, r.Width, profile, MapScenePalette.RampSurface, MapScenePalette.Concrete);

            // A builder of its own, because the one from the grid may already hold other geometry
            // that must not enter this ramp's collider.
            var collider = new MeshBuilder();
            MapMeshShapes.Prism(collider, r.Position, r.Heading, r.Width, profile, MapScenePalette.RampSurface, MapScenePalette.Concrete);
            var mesh = collider.ToMesh();
            ctx.Mesh("Ramp " + i, mesh.Vertices, mesh.Indices, MapLayers.Road);

            Stripes(ctx, r, profile);
        }
    }

    // Yellow and black hazard bands along both edges of each sloping or level top face, and across the lip.
    private static void Stripes(MapSceneContext ctx, RampPlacement r, ReadOnlySpan<Vector2> profile)
    {
        var mb = ctx.Grid.At(r.Position, MapLayers.Terrain, ctx.Materials.Matte);
        var q = MapMeshShapes.Yaw(r.Heading);
        var hx = r.Width * 0.5f;
        var origin = r.Position;
        // Turns a place across the width and a profile point into world space: the profile's X
        // runs along local z, its Y is height, and lift is added straight up.
        Vector3 P(float x, Vector2 p, float lift) => origin + Vector3.Transform(new Vector3(x, p.Y + lift, p.X), q);
        for (var i = 0; i < profile.Length; i++)
        {
            var p0 = profile[i];
            var p1 = profile[(i + 1) % profile.Length];
            // Both ends on the ground means the underside, which needs no bands.
            if (p0.Y <= 0.01f && p1.Y <= 0.01f)
            {
                continue;
            }
            var e = p1 - p0;
            // The perpendicular may point into the solid, so it is flipped once. A face that fails
            // both ways is close to vertical, such as the sheer end of a ramp, and gets no bands.
            var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
            if (n.Y < 0.2f)
            {
                n = -n;
                if (n.Y < 0.2f)
                {
                    continue;
                }
            }
            // Keeps the bands out of the face's own plane so the two do not flicker; the chequer
            // uses 0.03 and so lies above the bands.
            var lift = 0.02f;
            var up = Vector3.Transform(new Vector3(0f, n.Y, n.X), q);
            // Edge bands, 0.35 m wide, in yellow-black pieces along the face.
            var len = e.Length();
            // The cast rounds down and the pieces stretch to fit: a 6 m face gives 7 pieces of
            // about 0.86 m.
            var pieces = Math.Max(2, (int)(len / 0.8f));
            for (var side = -1; side <= 1; side += 2)
            {
                var x0 = side * hx;
                var x1 = side * (hx - 0.35f);
                for (var k = 0; k < pieces; k++)
                {
                    var a = Vector2.Lerp(p0, p1, (float)k / pieces);
                    var b = Vector2.Lerp(p0, p1, (float)(k + 1) / pieces);
                    var colour = (k & 1) == 0 ? MapScenePalette.StripeYellow : MapScenePalette.StripeBlack;
                    MapMeshShapes.Quad(mb, P(x0, a, lift), P(x1, a, lift), P(x1, b, lift), P(x0, b, lift), up, colour);
                }
            }
        }

        // Across the top edge at the far end: a chequer of yellow and black.
        Vector2 lipA;
        var lipB = profile[2];
        if (r.Kind == RampKind.Ramp)
        {
            var back = profile[0];
            // Steps 0.7 m back from the lip down the slope towards the foot, so the chequer lies
            // on the sloping face.
            lipA = lipB + (back - lipB) * (0.7f / Vector2.Distance(back, lipB));
        }
        else
        {
            // The top is level here, so the step back is purely along the length.
            lipA = lipB - new Vector2(0.7f, 0f);
        }
        // Rounded down like the bands: a width of 5 m gives 7 cells of about 0.71 m.
        var cells = Math.Max(2, (int)(r.Width / 0.7f));
        var topUp = Vector3.Transform(Vector3.UnitY, q);
        for (var k = 0; k < cells; k++)
        {
            var xa = -hx + r.Width * k / cells;
            var xb = -hx + r.Width * (k + 1) / cells;
            var colour = (k & 1) == 0 ? MapScenePalette.StripeYellow : MapScenePalette.StripeBlack;
            MapMeshShapes.Quad(mb, P(xa, lipA, 0.03f), P(xb, lipA, 0.03f), P(xb, lipB, 0.03f), P(xa, lipB, 0.03f), topUp, colour);
        }
    }

    public static void Piers(MapSceneContext ctx)
    {
        var piers = ctx.Layout.Piers;
        for (var i = 0; i < piers.Count; i++)
        {
            var p = piers[i];
            var d = p.Deck;
            var centre = new Vector3(d.Center.X, p.DeckY, d.Center.Y);
            var mb = ctx.Grid.At(centre, MapLayers.Terrain, ctx.Materials.Matte);
            var size = new Vector3(d.HalfSize.X * 2f, p.Thickness, d.HalfSize.Y * 2f);
            // Centred half a thickness down, which puts the top face at DeckY.
            mb.AddBox(centre - new Vector3(0f, p.Thickness * 0.5f, 0f), size, MapScenePalette.Wood, d.Yaw == 0f ? null : MapMeshShapes.Yaw(d.Yaw));
            // Plank joints across the deck, kerb timbers along it, piles down to the bed, bollards on the edge.
            var along = d.HalfSize.Y * 2f;
            // Both end edges are left out: a 10 m deck gets 8 joints, from -3.8 to 4.6.
            for (var z = -d.HalfSize.Y + 1.2f; z < d.HalfSize.Y; z += 1.2f)
            {
                var joint = new MapRect(d.ToWorld(new Vector2(0f, z)), new Vector2(d.HalfSize.X - 0.05f, 0.05f), d.Yaw);
                MapMeshShapes.FlatRect(ctx.Grid.At(new Vector3(joint.Center.X, 0f, joint.Center.Y), MapLayers.Detail, ctx.Materials.Matte), joint, p.DeckY + 0.005f, MapScenePalette.WoodDark);
            }
            for (var side = -1; side <= 1; side += 2)
            {
                var kerbCentre = d.ToWorld(new Vector2(side * (d.HalfSize.X - 0.15f), 0f));
                MapMeshShapes.Box(mb, new Vector3(kerbCentre.X, p.DeckY, kerbCentre.Y), new Vector3(0.3f, 0.25f, along), d.Yaw, MapScenePalette.WoodDark);
                // Centred half the kerb's 0.25 m height above the deck, so the collider stands on
                // it.
                ctx.TurnedBox("Pier kerb", new Vector3(kerbCentre.X, p.DeckY + 0.125f, kerbCentre.Y), new Vector3(0.3f, 0.25f, along), d.Yaw, MapLayers.Terrain);
                for (var z = -d.HalfSize.Y + 3f; z < d.HalfSize.Y - 1f; z += 6f)
                {
                    var at = d.ToWorld(new Vector2(side * (d.HalfSize.X - 0.4f), z));
                    var bed = ctx.Terrain.Height(at.X, at.Y);
                    // A pile is drawn only where the bed lies more than 0.2 m below the deck's
                    // underside, so none appear where the pier runs over land. It starts 0.5 m
                    // below the bed: deck at 1.5, thickness 0.5 and bed at -4 give a pile 5.5 m
                    // tall.
                    if (bed < p.DeckY - p.Thickness - 0.2f)
                    {
                        var bottom = bed - 0.5f;
                        MapMeshShapes.Post(mb, new Vector3(at.X, bottom, at.Y), 0.25f, p.DeckY - p.Thickness - bottom, 6, MapScenePalette.WoodDark);
                    }
                    // The cast rounds towards zero, so z = -3 and z = 3 both give 0 and place
                    // bollards at 0 and 6, while -9 and 9 give odd numbers and place none.
                    if (((int)(z / 6f) & 1) == 0)
                    {
                        var b = d.ToWorld(new Vector2(side * (d.HalfSize.X - 0.5f), z + 3f));
                        MapMeshShapes.Post(ctx.Grid.At(new Vector3(b.X, 0f, b.Y), MapLayers.Detail, ctx.Materials.Matte), new Vector3(b.X, p.DeckY, b.Y), 0.16f, 0.55f, 6, MapScenePalette.StripeBlack, true);
                    }
                }
            }
            ctx.TurnedBox("Pier " + i, centre - new Vector3(0f, p.Thickness * 0.5f, 0f), size, d.Yaw, MapLayers.Road);
        }
    }

    /// <summary>Tall invisible walls just inside the edges of a map that does not wrap.</summary>
    public static void EdgeWalls(MapSceneContext ctx)
    {
        if (ctx.Layout.Wraps)
        {
            return;
        }
        var h = ctx.Layout.HalfSize;
        const float height = 60f;
        const float thick = 4f;
        // Longer than the map by a wall's thickness at both ends, so the walls overlap at the
        // corners and leave no gap.
        var span = ctx.Layout.Size + 2f * thick;
        // The inner face lies on the edge itself and the thickness goes outwards: a half size of
        // 500 puts the centre at 502. Vertically the wall spans y = -10 to 50.
        ctx.AxisBox(new Vector3(0f, height * 0.5f - 10f, h + thick * 0.5f), new Vector3(span, height, thick), MapLayers.Terrain);
        ctx.AxisBox(new Vector3(0f, height * 0.5f - 10f, -h - thick * 0.5f), new Vector3(span, height, thick), MapLayers.Terrain);
        ctx.AxisBox(new Vector3(h + thick * 0.5f, height * 0.5f - 10f, 0f), new Vector3(thick, height, span), MapLayers.Terrain);
        ctx.AxisBox(new Vector3(-h - thick * 0.5f, height * 0.5f - 10f, 0f), new Vector3(thick, height, span), MapLayers.Terrain);
    }
}
