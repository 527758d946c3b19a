using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow.Shift;

namespace Bluelight.Game.World.Screens;

/// <summary>The shift figures as a grid of tiles with the chases line under them, on the pause menu, the main menu and the report card.</summary>
public static class ShiftPanel
{
    public const int Columns = 4;

    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>A panel of its own with a heading; its figures come from <paramref name="source"/> each time it is shown.</summary>
    public static ShiftPanelRefresh Build(GameObject parent, string name, string heading, ShiftPanelSource source, Vector2 anchor, Vector2 position,
        Vector2 pivot)
    {
        var size = new Vector2(440f, 262f);
        Image panel = UiKit.Panel(parent, name, anchor, position, size, pivot);
        GameObject p = panel.GameObject;
        UiKit.Label(p, "Heading", heading, 26f, TopLeft, new Vector2(30f, -24f), new Vector2(250f, 36f), TextAnchor.MiddleLeft, bold: true);
        Text subtitle = UiKit.Label(p, "Subtitle", string.Empty, 17f, new Vector2(1f, 1f), new Vector2(-30f, -24f), new Vector2(150f, 36f),
            TextAnchor.MiddleRight, bold: true, color: UiKit.TextMuted, pivot: new Vector2(1f, 1f));
        UiKit.Rule(p, "Rule", TopLeft, new Vector2(30f, -66f), new Vector2(120f, 4f), UiKit.PoliceBlue);

        ShiftPanelRefresh refresh = p.AddComponent<ShiftPanelRefresh>();
        refresh.Source = source;
        refresh.Subtitle = subtitle;
        refresh.Tiles = Tiles(p, new Vector2(30f, -82f), 95f, 70f, 30f, 13f);
        refresh.ChaseLine = UiKit.Label(p, "ChaseLine", string.Empty, 16f, TopLeft, new Vector2(30f, -226f), new Vector2(380f, 24f), TextAnchor.MiddleLeft);
        return refresh;
    }

    /// <summary>The tiles from <paramref name="origin"/> (top left), a column <paramref name="width"/> wide and a row <paramref name="height"/> high.</summary>
    public static Text?[] Tiles(GameObject parent, Vector2 origin, float width, float height, float valueSize, float captionSize)
    {
        string[] captions = ShiftFormat.TileCaptions;
        var values = new Text?[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            var at = new Vector2(origin.X + (i % Columns * width), origin.Y - (i / Columns * height));
            Widget tile = UiKit.Box(parent, "Tile_" + captions[i], TopLeft, at, new Vector2(width - 8f, height - 6f));
            Text value = UiKit.Label(tile.GameObject, "Value", "0", valueSize, TopLeft, Vector2.Zero, new Vector2(width - 8f, valueSize * 1.3f),
                TextAnchor.MiddleLeft, bold: true, color: new Engine.Rendering.Color(1f, 0.93f, 0.35f));
            value.ShrinkToFit = true;
            value.Wrap = false;
            UiKit.Label(tile.GameObject, "Caption", captions[i], captionSize, TopLeft, new Vector2(0f, -valueSize * 1.3f), new Vector2(width - 8f, captionSize * 1.6f),
                TextAnchor.MiddleLeft, bold: true, color: UiKit.TextMuted);
            values[i] = value;
        }

        return values;
    }
}
