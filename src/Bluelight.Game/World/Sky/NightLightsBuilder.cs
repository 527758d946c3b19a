using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.World.Sky;

/// <summary>
/// The map's night lights, on a layer of their own that the camera only draws while the lights are on (so
/// daytime pays nothing for them): lit windows a hand's width proud of the facades, a glowing lens on every
/// street lamp and a soft pool of lamplight on the road under it. Emissive geometry instead of point lights:
/// the renderer lights a pixel with at most eight lights, and the lowest tier with none.
/// </summary>
internal static class NightLightsBuilder
{
    /// <summary>Radius of a lamp's pool of light on the road, metres.</summary>
    public const float PoolRadius = 7f;

    private const int PoolSegments = 12;
    private const float WindowOut = 0.2f;
    private const int MaxWindowsPerBuilding = 32;

    private static readonly Color32[] WindowColours =
    {
        new(255, 206, 128), new(255, 224, 164), new(250, 190, 110), new(226, 232, 255), new(255, 236, 196), new(170, 190, 255),
    };

    private static readonly Color32 LampLens = new(255, 238, 196);
    private static readonly Color32 PoolCentre = new(255, 216, 150, 96);
    private static readonly Color32 PoolMiddle = new(255, 206, 136, 46);
    private static readonly Color32 PoolEdge = new(255, 200, 130, 0);

    public static void Build(MapSceneContext ctx)
    {
        Windows(ctx);
        Lamps(ctx);
    }

    private static void Lamps(MapSceneContext ctx)
    {
        var lamps = ctx.Layout.Lamps;
        var roads = ctx.Layout.Roads;
        var m = ctx.Materials;
        for (var i = 0; i < lamps.Count; i++)
        {
            var l = lamps[i];
            var dir = MapGeometry.Direction(l.Heading);
            var d3 = new Vector3(dir.X, 0f, dir.Y);
            var reach = l.Height > 8.5f ? 2.8f : 2.2f;
            var head = l.Position + new Vector3(0f, l.Height - 0.22f, 0f) + (d3 * (reach - 0.2f));
            var glow = ctx.Grid.At(head, MapLayers.NightLights, m.NightGlow);
            glow.AddBox(head - new Vector3(0f, 0.035f, 0f), new Vector3(0.36f, 0.07f, 0.7f), LampLens, MapMeshShapes.Yaw(l.Heading));

            // The pool lies on the road below the head (the road's own height, so bridges get theirs).
            var groundY = l.Position.Y;
            if (roads.TryGetNearest(head, out var hit, 12f))
            {
                groundY = hit.Point.Y;
            }
            var centre = new Vector3(head.X, groundY + 0.07f, head.Z);
            Pool(ctx.Grid.At(centre, MapLayers.NightLights, m.NightPools), centre);
        }
    }

    // Three rings: bright under the lamp, fading out to nothing at the rim.
    private static void Pool(MeshBuilder mb, Vector3 centre)
    {
        var c = mb.AddVertex(centre, Vector3.UnitY, PoolCentre, Vector2.Zero);
        var first = mb.VertexCount;
        for (var k = 0; k < PoolSegments; k++)
        {
            var a = k * MathF.Tau / PoolSegments;
            var r = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            mb.AddVertex(centre + (r * (PoolRadius * 0.45f)), Vector3.UnitY, PoolMiddle, Vector2.Zero);
            mb.AddVertex(centre + (r * PoolRadius), Vector3.UnitY, PoolEdge, Vector2.Zero);
        }
        for (var k = 0; k < PoolSegments; k++)
        {
            var mid = first + (k * 2);
            var next = first + (((k + 1) % PoolSegments) * 2);
            mb.AddTriangleIndices(c, mid, next);
            mb.AddTriangleIndices(mid, mid + 1, next + 1);
            mb.AddTriangleIndices(mid, next + 1, next);
        }
    }

    private static void Windows(MapSceneContext ctx)
    {
        var buildings = ctx.Layout.Buildings;
        var m = ctx.Materials;
        for (var i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (!Pattern(b.Kind, out var floor, out var spacing, out var size, out var lit, out var firstY))
            {
                continue;
            }
            var mb = ctx.Grid.At(b.Position, MapLayers.NightLights, m.NightGlow);
            var q = MapMeshShapes.Yaw(b.Yaw);
            var made = 0;
            var hx = b.Footprint.HalfSize.X;
            var hz = b.Footprint.HalfSize.Y;
            for (var face = 0; face < 4 && made < MaxWindowsPerBuilding; face++)
            {
                // Face 0 front (+z), 1 right (+x), 2 back (−z), 3 left (−x), in the building's frame.
                var normal = face switch { 0 => Vector3.UnitZ, 1 => Vector3.UnitX, 2 => -Vector3.UnitZ, _ => -Vector3.UnitX };
                var along = face switch { 0 => -Vector3.UnitX, 1 => Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitZ };
                var half = face is 0 or 2 ? hx : hz;
                var depth = face is 0 or 2 ? hz : hx;
                var columns = Math.Max(1, (int)((half * 2f - 1.5f) / spacing));
                var rows = Math.Max(0, (int)((b.Height - firstY - 0.8f) / floor) + 1);
                for (var row = 0; row < rows && made < MaxWindowsPerBuilding; row++)
                {
                    var y = firstY + (row * floor);
                    if (y + size.Y > b.Height - 0.3f)
                    {
                        break;
                    }
                    for (var col = 0; col < columns && made < MaxWindowsPerBuilding; col++)
                    {
                        var h = Hash((uint)i, (uint)face, (uint)row, (uint)col);
                        if ((h & 1023) >= (uint)(lit * 1024f))
                        {
                            continue;
                        }
                        var x = ((col + 0.5f) * (half * 2f / columns)) - half;
                        var local = (normal * (depth + WindowOut)) + (along * x) + new Vector3(0f, y, 0f);
                        Window(mb, b.Position + Vector3.Transform(local, q), Vector3.Transform(along, q), size, WindowColours[(h >> 10) % (uint)WindowColours.Length]);
                        made++;
                    }
                }
            }
            if (b.Kind == BuildingKind.Shop)
            {
                // The shop window on the street side stays lit.
                var local = new Vector3(0f, 0.4f, hz + WindowOut);
                Window(mb, b.Position + Vector3.Transform(local, q), Vector3.Transform(-Vector3.UnitX, q), new Vector2(MathF.Max(1f, hx * 2f - 3f), 2.6f), WindowColours[1]);
            }
        }
    }

    private static bool Pattern(BuildingKind kind, out float floor, out float spacing, out Vector2 size, out float lit, out float firstY)
    {
        (floor, spacing, size, lit, firstY) = kind switch
        {
            BuildingKind.DowntownTower => (3.6f, 3.2f, new Vector2(2.2f, 1.9f), 0.22f, 5f),
            BuildingKind.Office => (3.5f, 3.4f, new Vector2(2.4f, 1.5f), 0.26f, 4.2f),
            BuildingKind.Apartment => (3.1f, 3.2f, new Vector2(1.3f, 1.4f), 0.34f, 3.6f),
            BuildingKind.Shop => (3.2f, 3.4f, new Vector2(1.2f, 1.3f), 0.3f, 5.3f),
            BuildingKind.House => (2.8f, 3.4f, new Vector2(1.1f, 1.2f), 0.4f, 1.0f),
            _ => (0f, 0f, Vector2.Zero, 0f, 0f),
        };
        return floor > 0f;
    }

    // An upright quad with its bottom edge centred on bottomCentre, seen from both sides.
    private static void Window(MeshBuilder mb, Vector3 bottomCentre, Vector3 along, Vector2 size, Color32 colour)
    {
        var h = along * (size.X * 0.5f);
        var up = new Vector3(0f, size.Y, 0f);
        mb.AddQuad(bottomCentre - h, bottomCentre + h, bottomCentre + h + up, bottomCentre - h + up, colour);
    }

    private static uint Hash(uint a, uint b, uint c, uint d)
    {
        var h = (a * 73856093u) ^ (b * 19349663u) ^ (c * 83492791u) ^ (d * 2654435761u);
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return h;
    }
}
