using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Water surfaces (opaque and glossy: cheaper than blending, and the banks show where the water ends) and one
/// trigger volume per water area, tagged "Water", from the bed up to the surface.
/// </summary>
internal static class MapSceneWater
{
    // Surfaces are cut into tiles of at most this size: the cheap shader fogs per vertex.
    private const float Tile = 32f;

    public static void Build(MapSceneContext ctx)
    {
        var waters = ctx.Layout.Waters;
        var parent = ctx.Plan.Add("Water volumes", null, 0);
        for (var i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            var colour = w.Kind switch
            {
                AreaKind.Sea => MapScenePalette.SeaWater,
                AreaKind.Harbour => MapScenePalette.SeaWater.Shade(0.95f),
                AreaKind.Lake => MapScenePalette.LakeWater,
                _ => MapScenePalette.RiverWater,
            };
            // River pieces meet at slight angles: drawn a little longer, their surfaces leave no sliver between them.
            var drawn = w.Kind == AreaKind.River ? w.Rect with { HalfSize = w.Rect.HalfSize + new Vector2(0f, 0.6f) } : w.Rect;
            Surface(ctx, drawn, w.SurfaceY, colour, Tile);

            var node = ctx.Plan.Add("Water " + i + " (" + w.Kind + ")", parent, MapLayers.Water, new Vector3(w.Rect.Center.X, 0f, w.Rect.Center.Y), MapArea.WaterTag);
            node.Rotation = MapMeshShapes.Yaw(w.Rect.Yaw);
            node.Trigger = true;
            node.Volume = MapVolumeKind.Water;
            var depth = MathF.Max(0.5f, w.SurfaceY - w.BottomY);
            node.AddBox(new Vector3(0f, w.BottomY + depth * 0.5f, 0f), new Vector3(w.Rect.HalfSize.X * 2f, depth, w.Rect.HalfSize.Y * 2f));
            ctx.Stats.Triggers++;
        }

        if (!ctx.Layout.Wraps)
        {
            OpenSea(ctx);
        }
    }

    private static void Surface(MapSceneContext ctx, in MapRect rect, float y, Color32 colour, float tile)
    {
        var nx = Math.Max(1, (int)MathF.Ceiling(rect.HalfSize.X * 2f / tile));
        var nz = Math.Max(1, (int)MathF.Ceiling(rect.HalfSize.Y * 2f / tile));
        var sx = rect.HalfSize.X * 2f / nx;
        var sz = rect.HalfSize.Y * 2f / nz;
        for (var b = 0; b < nz; b++)
        {
            for (var a = 0; a < nx; a++)
            {
                var x0 = -rect.HalfSize.X + a * sx;
                var z0 = -rect.HalfSize.Y + b * sz;
                var p0 = rect.ToWorld(new Vector2(x0, z0));
                var p1 = rect.ToWorld(new Vector2(x0 + sx, z0));
                var p2 = rect.ToWorld(new Vector2(x0 + sx, z0 + sz));
                var p3 = rect.ToWorld(new Vector2(x0, z0 + sz));
                var mid = (p0 + p2) * 0.5f;
                var mb = ctx.Grid.At(mid, MapLayers.Terrain, ctx.Materials.Water);
                MapMeshShapes.UpQuad(mb, new Vector3(p0.X, y, p0.Y), new Vector3(p1.X, y, p1.Y), new Vector3(p2.X, y, p2.Y), new Vector3(p3.X, y, p3.Y), colour);
            }
        }
    }

    // The coast's sea goes on past the map edge to the horizon (drawn only; the edge walls keep cars in).
    private static void OpenSea(MapSceneContext ctx)
    {
        var h = ctx.Layout.HalfSize;
        foreach (var w in ctx.Layout.Waters)
        {
            if (w.Kind != AreaKind.Sea)
            {
                continue;
            }
            w.Rect.GetBounds(out var min, out var max);
            // Only the sides that reach the map edge are continued.
            const float reach = 1600f;
            var far = 256f;
            for (var z = min.Y - far; z > -h - reach; z -= far)
            {
                for (var x = -h - reach; x < h + reach; x += far)
                {
                    SeaTile(ctx, x, z, far, w.SurfaceY);
                }
            }
            if (min.X <= -h + 1f)
            {
                for (var z = min.Y; z < max.Y; z += far)
                {
                    for (var x = -h - reach; x < -h; x += far)
                    {
                        SeaTile(ctx, x, z, far, w.SurfaceY);
                    }
                }
            }
            if (max.X >= h - 1f)
            {
                for (var z = min.Y; z < max.Y; z += far)
                {
                    for (var x = h; x < h + reach; x += far)
                    {
                        SeaTile(ctx, x, z, far, w.SurfaceY);
                    }
                }
            }
        }
    }

    private static void SeaTile(MapSceneContext ctx, float x0, float z0, float size, float y)
    {
        var r = new MapRect(new Vector2(x0 + size * 0.5f, z0 + size * 0.5f), new Vector2(size * 0.5f), 0f);
        Surface(ctx, r, y, MapScenePalette.SeaWater, 64f);
    }
}
