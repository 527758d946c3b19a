using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>
/// Paints a map's ground into a picture once: water, sand and parks, the blocks and their buildings, piers, and on
/// top the roads from the road network (kerbs first, then the carriageways, junctions filled round). The overview
/// keeps every road at least a few pixels wide, so the whole map reads at a glance.
/// </summary>
public static class MinimapPainter
{
    // Narrowest half-widths in pixels, so a side street never breaks up when the picture is small.
    private const float MinRoadHalfPixels = 1.1f;
    private const float MinKerbExtraPixels = 0.7f;

    public static RenderTexture Paint(MapLayout layout, MinimapFrame frame, string name)
    {
        var picture = new RenderTexture(frame.Pixels, frame.Pixels, name)
        {
            Background = MinimapPalette.Land,
            Repeat = frame.Wraps,
        };
        var pen = new MinimapPen(picture, frame);
        Span<Vector2> corners = stackalloc Vector2[4];

        for (int i = 0; i < layout.Blocks.Count; i++)
        {
            CityBlock b = layout.Blocks[i];
            corners[0] = b.A;
            corners[1] = b.B;
            corners[2] = b.C;
            corners[3] = b.D;
            pen.Convex(corners, MinimapPalette.Block);
        }

        // Parks, beaches and water lie on the blocks they take the place of.
        PaintAreas(layout.Sands, pen, corners);
        PaintAreas(layout.Parks, pen, corners);
        PaintAreas(layout.Waters, pen, corners);

        for (int i = 0; i < layout.Buildings.Count; i++)
        {
            layout.Buildings[i].Footprint.GetCorners(corners);
            pen.Convex(corners, MinimapPalette.Building);
        }

        for (int i = 0; i < layout.Piers.Count; i++)
        {
            layout.Piers[i].Deck.GetCorners(corners);
            pen.Convex(corners, MinimapPalette.Pier);
        }

        PaintRoads(layout.Roads, pen);
        picture.Apply();
        return picture;
    }

    private static void PaintAreas(IReadOnlyList<MapArea> areas, MinimapPen pen, Span<Vector2> corners)
    {
        for (int i = 0; i < areas.Count; i++)
        {
            areas[i].Rect.GetCorners(corners);
            pen.Convex(corners, MinimapPalette.Area(areas[i].Kind));
        }
    }

    private static void PaintRoads(RoadNetwork roads, MinimapPen pen)
    {
        float kerbMin = MinRoadHalfPixels + MinKerbExtraPixels;
        IReadOnlyList<RoadSegment> segments = roads.Segments;
        for (int i = 0; i < segments.Count; i++)
        {
            pen.Band(segments[i].Polyline, segments[i].OuterHalfWidth, kerbMin, MinimapPalette.Kerb);
        }

        for (int n = 0; n < roads.IntersectionCount; n++)
        {
            pen.Disc(MapGeometry.Flat(roads.Intersections[n].Position), roads.JunctionRadius(n), kerbMin, MinimapPalette.Kerb);
        }

        // Quieter roads first, so a highway runs over the junctions it passes.
        for (int kind = (int)RoadKind.Street; kind <= (int)RoadKind.Connector; kind++)
        {
            RoadKind k = DrawOrder(kind);
            for (int i = 0; i < segments.Count; i++)
            {
                if (segments[i].Kind == k)
                {
                    pen.Band(segments[i].Polyline, segments[i].HalfWidth, MinRoadHalfPixels, MinimapPalette.Road(k));
                }
            }

            for (int n = 0; n < roads.IntersectionCount; n++)
            {
                if (WidestKind(roads, n, out float half) == k)
                {
                    pen.Disc(MapGeometry.Flat(roads.Intersections[n].Position), half, MinRoadHalfPixels, MinimapPalette.Road(k));
                }
            }
        }
    }

    private static RoadKind DrawOrder(int step) => step switch
    {
        0 => RoadKind.Street,
        1 => RoadKind.Connector,
        2 => RoadKind.Avenue,
        _ => RoadKind.Highway,
    };

    // The kind of the widest road meeting at a junction, which colours its square.
    private static RoadKind WidestKind(RoadNetwork roads, int node, out float half)
    {
        half = 0f;
        RoadKind kind = RoadKind.Street;
        foreach (int s in roads.SegmentsAt(node))
        {
            RoadSegment seg = roads.Segments[s];
            if (seg.HalfWidth > half)
            {
                half = seg.HalfWidth;
                kind = seg.Kind;
            }
        }

        return kind;
    }
}
