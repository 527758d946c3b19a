using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.World.Water;

/// <summary>
/// Water surfaces as grids that are fine near the rim and coarse in the middle, so the shallows along a bank
/// can be coloured per vertex: the water turns lighter and greener where the bed comes up, and the first
/// texture coordinate carries how near the waterline a vertex is for the water shader's foam. Against a steep bank
/// or a quay wall the bed drops too fast for its depth to show a band, so there the distance to the dry ground
/// across the nearest side counts as well.
/// </summary>
internal static class WaterSurfaceBuilder
{
    /// <summary>Depth below which the water counts as shallow, metres.</summary>
    public const float ShallowDepth = 1.6f;

    private static readonly Color32 Shallow = new(86, 160, 158);

    /// <summary>Water this close to a wall of dry ground is all foam, metres...</summary>
    public const float WallFoam = 0.8f;

    /// <summary>...fading out by this far from it.</summary>
    public const float WallBand = 3.5f;

    private const float WallProbeStep = 0.5f;

    // Steps from the rim inwards, metres; the rest of the surface is cut into tiles of at most the given size.
    // The banks start 6 m in, so a steep one meets the surface a little short of 8 m: the step at 8.5 puts the
    // band's full foam right against it.
    private static readonly float[] RimSteps = { 1.5f, 3.5f, 6.5f, 8.5f, 11f };

    /// <summary>A surface over <paramref name="rect"/> at height <paramref name="y"/>; shallows only when <paramref name="shore"/>.</summary>
    public static void Surface(MapSceneContext ctx, in MapRect rect, float y, Color32 colour, float tile, bool shore)
    {
        Span<float> xs = stackalloc float[Count(rect.HalfSize.X, tile, shore)];
        Span<float> zs = stackalloc float[Count(rect.HalfSize.Y, tile, shore)];
        Breaks(rect.HalfSize.X, tile, shore, xs);
        Breaks(rect.HalfSize.Y, tile, shore, zs);
        var material = ctx.Materials.Water;
        for (var b = 0; b + 1 < zs.Length; b++)
        {
            for (var a = 0; a + 1 < xs.Length; a++)
            {
                var l0 = new Vector2(xs[a], zs[b]);
                var l2 = new Vector2(xs[a + 1], zs[b + 1]);
                var mb = ctx.Grid.At((rect.ToWorld(l0) + rect.ToWorld(l2)) * 0.5f, MapLayers.Terrain, material);
                var i = Vertex(ctx, mb, rect, l0, y, colour, shore);
                Vertex(ctx, mb, rect, new Vector2(xs[a + 1], zs[b]), y, colour, shore);
                Vertex(ctx, mb, rect, l2, y, colour, shore);
                Vertex(ctx, mb, rect, new Vector2(xs[a], zs[b + 1]), y, colour, shore);
                mb.AddTriangleIndices(i, i + 1, i + 2);
                mb.AddTriangleIndices(i, i + 2, i + 3);
            }
        }
    }

    /// <summary>0 in water deeper than <see cref="ShallowDepth"/>, rising to 1 at the waterline and under the bank.</summary>
    public static float ShoreFactor(float surfaceY, float groundY) => 1f - Math.Clamp((surfaceY - groundY) / ShallowDepth, 0f, 1f);

    private static int Vertex(MapSceneContext ctx, Engine.Rendering.MeshBuilder mb, in MapRect rect, Vector2 local, float y, Color32 colour, bool shore)
    {
        var p = rect.ToWorld(local);
        var depth = shore ? ShoreFactor(y, ctx.Terrain.Height(p.X, p.Y)) : 0f;
        var wall = shore ? WallFactor(ctx, rect, local, y) : 0f;
        var s = MathF.Max(depth, wall);

        // The water by a wall is deep: it foams, but is only a little lighter.
        var tint = MathF.Max(depth * 0.75f, wall * 0.35f);
        var c = tint > 0f ? MapMeshShapes.Mix(colour, Shallow, tint) : colour;
        return mb.AddVertex(new Vector3(p.X, y, p.Y), Vector3.UnitY, c, new Vector2(s, 0f));
    }

    // 1 within WallFoam of dry ground straight out across a side near the vertex, fading to 0 at WallBand.
    // Past an open side lies more water, so it never foams.
    private static float WallFactor(MapSceneContext ctx, in MapRect rect, Vector2 local, float y)
    {
        var hx = rect.HalfSize.X;
        var hz = rect.HalfSize.Y;
        var f = Across(ctx, rect, local, Vector2.UnitX, hx - local.X, y);
        f = MathF.Max(f, Across(ctx, rect, local, -Vector2.UnitX, hx + local.X, y));
        f = MathF.Max(f, Across(ctx, rect, local, Vector2.UnitY, hz - local.Y, y));
        return MathF.Max(f, Across(ctx, rect, local, -Vector2.UnitY, hz + local.Y, y));
    }

    private static float Across(MapSceneContext ctx, in MapRect rect, Vector2 local, Vector2 outward, float toSide, float y)
    {
        if (toSide > RimSteps[^1] + 0.5f)
        {
            return 0f;
        }

        for (var t = 0f; t <= WallBand; t += WallProbeStep)
        {
            var p = rect.ToWorld(local + (outward * t));
            if (ctx.Terrain.Height(p.X, p.Y) >= y)
            {
                return 1f - Math.Clamp((t - WallFoam) / (WallBand - WallFoam), 0f, 1f);
            }
        }

        return 0f;
    }

    private static int Count(float half, float tile, bool shore)
    {
        var rim = shore && half > RimSteps[^1] + 4f;
        var inner = rim ? half - RimSteps[^1] : half;
        var n = Math.Max(1, (int)MathF.Ceiling(inner * 2f / tile));
        return n + 1 + (rim ? RimSteps.Length * 2 : 0);
    }

    private static void Breaks(float half, float tile, bool shore, Span<float> into)
    {
        var rim = shore && half > RimSteps[^1] + 4f;
        var k = 0;
        if (rim)
        {
            into[k++] = -half;
            for (var r = 0; r < RimSteps.Length - 1; r++)
            {
                into[k++] = -half + RimSteps[r];
            }
        }
        var inner = rim ? half - RimSteps[^1] : half;
        var n = Math.Max(1, (int)MathF.Ceiling(inner * 2f / tile));
        for (var i = 0; i <= n; i++)
        {
            into[k++] = -inner + (i * (inner * 2f / n));
        }
        if (rim)
        {
            for (var r = RimSteps.Length - 2; r >= 0; r--)
            {
                into[k++] = half - RimSteps[r];
            }
            into[k++] = half;
        }
    }
}
