/*
 * Turns one street-bounded quad into building placements. Fill measures the four sides against the
 * road network, chooses lot sizes and a building maker for the district, and hands them to
 * Frontage, which walks a side lot by lot, and Interior, which tries a few spots near the middle.
 * The builder accepts or refuses each candidate, and Fill then records the block with the run of
 * buildings that got in. The random draws come from the caller's MapRandom, so their order is part
 * of the result for a seed. The builder's Roads must be set before the first call.
 */
using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Puts buildings on a city block: rows of lots along the block's street edges, fronts to the street, plus a
/// few in the middle where the district is dense. Both maps use it; each rejected lot is simply left empty.
/// </summary>
internal static class BlockFiller
{
    /// <summary>
    /// Pick draws an index into these tables, so reordering or resizing one recolours buildings for
    /// existing seeds.
    /// </summary>
    private static readonly uint[] TowerColours = { 0x8FA3B8, 0x6F8296, 0xA9B4BF, 0x5B6E80, 0xC4CCD4, 0x7D9AAA, 0x4E5D6C };
    private static readonly uint[] OfficeColours = { 0xB8B0A2, 0x9EA7AD, 0xC9C1B1, 0x8C969E, 0xD6D0C4, 0xA39386 };
    private static readonly uint[] ShopColours = { 0xD9C7A3, 0xC98F6B, 0xE3D9C6, 0xB5654A, 0x93A87E, 0xD4B15E, 0x8FB0C9 };
    private static readonly uint[] HouseColours = { 0xF2E6D0, 0xE8D3B5, 0xC9D8E6, 0xE6C8C0, 0xD4E0C5, 0xF0EBDD, 0xBFA58A, 0xE3DCA8 };
    private static readonly uint[] WarehouseColours = { 0x9A9A92, 0x7F8A8F, 0xA8946E, 0x8C7B6B, 0xB0B3AE };
    private static readonly uint[] ApartmentColours = { 0xCDB9A0, 0xB7A89A, 0xD8CFC2, 0xA6877A };

    /// <summary>
    /// One side of the block. When no road is found along it, RoadHalf stays 0 and Avenue false,
    /// and lots are set back from the bare line between the corners.
    /// </summary>
    private struct Edge
    {
        public Vector2 P;
        public Vector2 Dir;
        public Vector2 Inward;
        public float Length;
        public float RoadHalf;
        public bool Avenue;
    }

    /// <summary>Fills one block and records it. Corners A→B→C→D run counter-clockwise seen from above.</summary>
    /// <param name="village">Houses on every street front, close together, as in a small town (the coast).</param>
    public static void Fill(MapLayoutBuilder b, int blockId, Vector2 a, Vector2 bb, Vector2 c, Vector2 d, DistrictKind district, float centreFactor, MapRandom rng,
        bool village = false)
    {
        // Start of this block's run in the shared list. Buildings may only be appended until the
        // block is recorded, or the run would cover the wrong ones.
        var first = b.Buildings.Count;
        Span<Edge> edges = stackalloc Edge[4];
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = a;
        q[1] = bb;
        q[2] = c;
        q[3] = d;
        for (var k = 0; k < 4; k++)
        {
            var p0 = q[k];
            var p1 = q[(k + 1) & 3];
            var dir = p1 - p0;
            var len = dir.Length();
            // The floor avoids a division by zero for a side of no length; Frontage then finds no
            // room on it and places nothing.
            dir /= MathF.Max(len, 1e-3f);
            // A quarter turn to the left points into the block only because the corners run
            // counter-clockwise: Dir (1, 0) gives Inward (0, 1). Clockwise corners would send the
            // lots across the street.
            var e = new Edge { P = p0, Dir = dir, Inward = new Vector2(-dir.Y, dir.X), Length = len };
            var mid = (p0 + p1) * 0.5f;
            // One probe at the midpoint stands for the whole side, so its width and kind are used
            // for every lot along it.
            if (b.Roads!.TryGetNearest(new Vector3(mid.X, 0f, mid.Y), out var hit, 6f))
            {
                e.RoadHalf = hit.OuterHalfWidth;
                e.Avenue = b.Roads.Segments[hit.SegmentId].Kind is RoadKind.Avenue or RoadKind.Highway;
            }
            edges[k] = e;
        }

        // Districts without a case here, such as Park and Riverside, get no buildings but are
        // still recorded below with a count of 0.
        switch (district)
        {
            case DistrictKind.Downtown:
                for (var k = 0; k < 4; k++)
                {
                    Frontage(b, edges, k, rng, 34f, 56f, 30f, 48f, 2f, 5f, 4f, 10f, (r, w, dd) => Tower(r, w, dd, centreFactor));
                }
                Interior(b, q, rng, 3, 28f, 44f, (r, w, dd) => Tower(r, w, dd, centreFactor * 0.8f));
                break;
            case DistrictKind.Commercial:
                for (var k = 0; k < 4; k++)
                {
                    if (edges[k].Avenue)
                    {
                        Frontage(b, edges, k, rng, 14f, 24f, 16f, 26f, 1.5f, 3f, 8f, 18f, Shop);
                    }
                    else
                    {
                        Frontage(b, edges, k, rng, 24f, 40f, 22f, 34f, 3f, 6f, 14f, 24f, Office);
                    }
                }
                Interior(b, q, rng, 2, 24f, 36f, Office);
                break;
            case DistrictKind.Industrial:
                for (var k = 0; k < 4; k++)
                {
                    Frontage(b, edges, k, rng, 40f, 70f, 28f, 46f, 5f, 10f, 12f, 26f, Warehouse);
                }
                Interior(b, q, rng, 1, 36f, 56f, Warehouse);
                break;
            case DistrictKind.Harbour:
                for (var k = 0; k < 4; k++)
                {
                    Frontage(b, edges, k, rng, 36f, 60f, 20f, 32f, 4f, 8f, 10f, 22f, Warehouse);
                }
                break;
            case DistrictKind.Residential:
                // Drawn before the village test, so a village block can turn into apartments too.
                if (rng.Chance(0.08f))
                {
                    for (var k = 0; k < 4; k++)
                    {
                        Frontage(b, edges, k, rng, 30f, 44f, 14f, 20f, 5f, 8f, 22f, 34f, Apartment);
                    }
                    break;
                }
                // Houses face two opposite streets: either detached ones with gardens, or terraces (one
                // long pitched-roof box per row), which fill a street front for the same building count.
                if (village)
                {
                    for (var k = 0; k < 4; k++)
                    {
                        if (edges[k].Avenue && rng.Chance(0.4f))
                        {
                            Frontage(b, edges, k, rng, 14f, 22f, 14f, 22f, 1.5f, 3f, 4f, 10f, Shop);
                        }
                        else
                        {
                            Frontage(b, edges, k, rng, 11f, 16f, 9f, 13f, 4f, 7f, 5f, 10f, House);
                        }
                    }
                    break;
                }
                // Gives 0 or 1, which selects sides 0 and 2 or sides 1 and 3; each pair lies
                // opposite.
                var pair = rng.Range(0, 2);
                var terraces = rng.Chance(0.5f);
                for (var k = 0; k < 4; k++)
                {
                    // The draw happens on avenue sides only, so the road kind changes how many
                    // numbers the block consumes. A shop row can also take a side that would
                    // otherwise stay empty.
                    if (edges[k].Avenue && rng.Chance(0.25f))
                    {
                        Frontage(b, edges, k, rng, 14f, 22f, 14f, 22f, 1.5f, 3f, 8f, 16f, Shop);
                    }
                    else if ((k & 1) == pair && terraces)
                    {
                        Frontage(b, edges, k, rng, 50f, 74f, 10f, 12f, 4f, 6f, 8f, 14f, House);
                    }
                    else if ((k & 1) == pair)
                    {
                        Frontage(b, edges, k, rng, 13f, 17f, 10f, 14f, 6f, 10f, 36f, 50f, House);
                    }
                }
                break;
        }
        b.Blocks.Add(new CityBlock(blockId, a, bb, c, d, district, first, b.Buildings.Count - first));
    }

    /// <summary>A point inside the quad from bilinear coordinates u, v in 0..1.</summary>
    public static Vector2 QuadPoint(ReadOnlySpan<Vector2> q, float u, float v) =>
        Vector2.Lerp(Vector2.Lerp(q[0], q[1], u), Vector2.Lerp(q[3], q[2], u), v);

    /// <summary>
    /// Makes a candidate without adding it, so the placing loops need not know the building kind
    /// and may call it several times for one lot.
    /// </summary>
    private delegate BuildingPlacement Maker(MapRandom rng, MapRect footprint, float frontDepth);

    /// <summary>
    /// Walks side k from its first corner, with s as the start of the next lot in metres along the
    /// side. Widths, depths, setbacks and gaps are drawn from the given ranges.
    /// </summary>
    private static void Frontage(MapLayoutBuilder b, ReadOnlySpan<Edge> edges, int k, MapRandom rng,
        float wMin, float wMax, float dMin, float dMax, float sbMin, float sbMax, float gapMin, float gapMax, Maker make)
    {
        var e = edges[k];
        var prev = edges[(k + 3) & 3];
        var next = edges[(k + 1) & 3];
        // Both ends stay clear of the crossing streets by their half width plus 3 m: on a 180 m
        // side between streets with a half width of 10, lots may run from 13 to 167.
        var s = prev.RoadHalf + 3f;
        var end = e.Length - next.RoadHalf - 3f;
        // The heading of the outward direction, which turns the footprint's front to the street.
        var yaw = MapGeometry.Heading(-e.Inward.X, -e.Inward.Y);
        while (true)
        {
            var w = rng.Range(wMin, wMax);
            // The first lot that does not fit ends the row, even if a narrower one would have
            // fitted.
            if (s + w > end)
            {
                break;
            }
            var depth = rng.Range(dMin, dMax);
            var setback = rng.Range(sbMin, sbMax);
            // A curved street may bulge into the block: step the lot back a few times before giving up.
            for (var push = 0; push < 4; push++)
            {
                // With RoadHalf 10, setback 3 and depth 30 the centre lies 28 m inside the side,
                // then 35, 42 and 49 m on the retries.
                var centre = e.P + e.Dir * (s + w * 0.5f) + e.Inward * (e.RoadHalf + setback + push * 7f + depth * 0.5f);
                var rect = new MapRect(centre, new Vector2(w * 0.5f, depth * 0.5f), yaw);
                // A retry calls make again and so redraws height and colour; each refusal shifts
                // the later draws from this generator.
                if (b.TryAddBuilding(make(rng, rect, depth)))
                {
                    break;
                }
            }
            // Advances past a refused lot too, which leaves it empty and guarantees that the loop
            // ends.
            s += w + rng.Range(gapMin, gapMax);
        }
    }

    /// <summary>
    /// Tries random spots in the middle 30% of the quad, once each, with the front square to side
    /// A→B.
    /// </summary>
    private static void Interior(MapLayoutBuilder b, ReadOnlySpan<Vector2> q, MapRandom rng, int attempts, float sMin, float sMax, Maker make)
    {
        var dir = q[1] - q[0];
        var yaw = MapGeometry.Heading(dir.X, dir.Y) - 90f;
        for (var i = 0; i < attempts; i++)
        {
            var p = QuadPoint(q, rng.Range(0.35f, 0.65f), rng.Range(0.35f, 0.65f));
            var w = rng.Range(sMin, sMax);
            var d = rng.Range(sMin, sMax);
            b.TryAddBuilding(make(rng, new MapRect(p, new Vector2(w * 0.5f, d * 0.5f), yaw), d));
        }
    }

    private static BuildingPlacement Tower(MapRandom rng, MapRect f, float depth, float centreFactor)
    {
        // At the centre (factor 1) this gives 126 to 241.5 m; at factor 0 it gives 36 to 69 m,
        // where the floor lifts the lowest to 38.
        var h = MathF.Max(38f, (60f + 150f * centreFactor) * rng.Range(0.6f, 1.15f));
        return new BuildingPlacement(f, 0f, h, BuildingKind.DowntownTower, RoofKind.Flat, 0f, Pick(rng, TowerColours), rng.Range(0, 8));
    }

    private static BuildingPlacement Office(MapRandom rng, MapRect f, float depth) =>
        new(f, 0f, rng.Range(14f, 46f), BuildingKind.Office, RoofKind.Flat, 0f, Pick(rng, OfficeColours), rng.Range(0, 8));

    private static BuildingPlacement Shop(MapRandom rng, MapRect f, float depth) =>
        new(f, 0f, rng.Range(4.5f, 9f), BuildingKind.Shop, RoofKind.Flat, 0f, Pick(rng, ShopColours), rng.Range(0, 8));

    private static BuildingPlacement Apartment(MapRandom rng, MapRect f, float depth) =>
        new(f, 0f, rng.Range(12f, 24f), BuildingKind.Apartment, RoofKind.Flat, 0f, Pick(rng, ApartmentColours), rng.Range(0, 8));

    private static BuildingPlacement House(MapRandom rng, MapRect f, float depth)
    {
        var roof = rng.Chance(0.7f) ? RoofKind.Gabled : RoofKind.Hipped;
        return new BuildingPlacement(f, 0f, rng.Range(3.2f, 6.5f), BuildingKind.House, roof, rng.Range(2f, 3.2f), Pick(rng, HouseColours), rng.Range(0, 8));
    }

    private static BuildingPlacement Warehouse(MapRandom rng, MapRect f, float depth)
    {
        // A roof height is drawn only for a gabled roof, so a flat warehouse consumes one number
        // fewer.
        var gabled = rng.Chance(0.4f);
        return new BuildingPlacement(f, 0f, rng.Range(8f, 14f), BuildingKind.Warehouse, gabled ? RoofKind.Gabled : RoofKind.Flat,
            gabled ? rng.Range(1.5f, 2.5f) : 0f, Pick(rng, WarehouseColours), rng.Range(0, 8));
    }

    private static uint Pick(MapRandom rng, uint[] palette) => palette[rng.Range(0, palette.Length)];
}
