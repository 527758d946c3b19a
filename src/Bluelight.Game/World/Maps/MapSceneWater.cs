using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Water surfaces (opaque, with moving ripples and a shallow band along the banks; cheaper than blending) and one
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
            Water.WaterSurfaceBuilder.Surface(ctx, drawn, w.SurfaceY, colour, Tile, shore: true);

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
        Water.WaterSurfaceBuilder.Surface(ctx, r, y, MapScenePalette.SeaWater, 64f, shore: false);
    }
}
