using System.Runtime.CompilerServices;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>
/// The two pictures of each map, painted once on first use and shared: the detailed one the corner map moves
/// over, and the overview the full map shows.
/// </summary>
public static class MinimapPictures
{
    /// <summary>Ground resolution of the detailed picture, metres a pixel (about what the corner map shows a pixel).</summary>
    public const float DetailMetresPerPixel = 1.4f;

    /// <summary>Edge of the overview, pixels.</summary>
    public const int OverviewPixels = 1024;

    private static readonly ConditionalWeakTable<MapLayout, MinimapPicture> Details = new();
    private static readonly ConditionalWeakTable<MapLayout, MinimapPicture> Overviews = new();

    public static MinimapPicture Detail(MapLayout layout)
        => Details.GetValue(layout, l =>
        {
            MinimapFrame frame = MinimapFrame.For(l, DetailMetresPerPixel);
            return new MinimapPicture(MinimapPainter.Paint(l, frame, "Minimap of " + l.Name), frame);
        });

    public static MinimapPicture Overview(MapLayout layout)
        => Overviews.GetValue(layout, l =>
        {
            MinimapFrame frame = MinimapFrame.For(l, l.Size / OverviewPixels);
            return new MinimapPicture(MinimapPainter.Paint(l, frame, "Overview of " + l.Name), frame);
        });
}
