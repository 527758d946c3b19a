using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.World.Water;

/// <summary>
/// Water surfaces as grids that are fine near the rim and coarse in the middle, so the shallows along a bank
/// can be coloured per vertex: the water turns lighter and greener where the bed comes up, and the first
/// texture coordinate carries how near the waterline a vertex is for the water shader's foam.
/// </summary>
internal static class WaterSurfaceBuilder
{
    /// <summary>Depth below which the water counts as shallow, metres.</summary>
    public const float ShallowDepth = 1.6f;

    private static readonly Color32 Shallow = new(86, 160, 158);

    // Steps from the rim inwards, metres; the rest of the surface is cut into tiles of at most the given size.
    private static readonly float[] RimSteps = { 1.5f, 3.5f, 6.5f, 11f };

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
                var p0 = rect.ToWorld(new Vector2(xs[a], zs[b]));
                var p1 = rect.ToWorld(new Vector2(xs[a + 1], zs[b]));
                var p2 = rect.ToWorld(new Vector2(xs[a + 1], zs[b + 1]));
                var p3 = rect.ToWorld(new Vector2(xs[a], zs[b + 1]));
                var mb = ctx.Grid.At((p0 + p2) * 0.5f, MapLayers.Terrain, material);
                var i = Vertex(ctx, mb, p0, y, colour, shore);
                Vertex(ctx, mb, p1, y, colour, shore);
                Vertex(ctx, mb, p2, y, colour, shore);
                Vertex(ctx, mb, p3, y, colour, shore);
                mb.AddTriangleIndices(i, i + 1, i + 2);
                mb.AddTriangleIndices(i, i + 2, i + 3);
            }
        }
    }

    /// <summary>0 in water deeper than <see cref="ShallowDepth"/>, rising to 1 at the waterline and under the bank.</summary>
    public static float ShoreFactor(float surfaceY, float groundY) => 1f - Math.Clamp((surfaceY - groundY) / ShallowDepth, 0f, 1f);

    private static int Vertex(MapSceneContext ctx, Engine.Rendering.MeshBuilder mb, Vector2 p, float y, Color32 colour, bool shore)
    {
        var s = shore ? ShoreFactor(y, ctx.Terrain.Height(p.X, p.Y)) : 0f;
        var c = s > 0f ? MapMeshShapes.Mix(colour, Shallow, s * 0.75f) : colour;
        return mb.AddVertex(new Vector3(p.X, y, p.Y), Vector3.UnitY, c, new Vector2(s, 0f));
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
