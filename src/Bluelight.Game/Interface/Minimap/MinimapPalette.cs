/*
 * Holds the fixed colours of the map and picks one by road, area or blip kind. The Color32 values
 * are painted once into the ground picture by MinimapPainter, while the Color values tint the dots
 * and blips MinimapLayer lays over it. Each lookup ends in a default, so an unlisted kind gets a
 * colour instead of throwing.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>The map's colours: a dark night-drive look, so the blips and the route stand out.</summary>
public static class MinimapPalette
{
    public static readonly Color32 Land = new(26, 32, 45);
    public static readonly Color32 Block = new(35, 42, 57);
    public static readonly Color32 Building = new(50, 59, 79);
    public static readonly Color32 Park = new(30, 66, 49);
    public static readonly Color32 Plaza = new(56, 61, 73);
    public static readonly Color32 Sand = new(112, 100, 72);
    public static readonly Color32 Water = new(27, 64, 112);
    public static readonly Color32 Pier = new(94, 82, 68);
    /// <summary>
    /// Painted under every carriageway at the wider outer half-width, so it shows only as a rim
    /// along the roads.
    /// </summary>
    public static readonly Color32 Kerb = new(66, 75, 94);
    public static readonly Color32 Street = new(146, 157, 176);
    public static readonly Color32 Avenue = new(198, 206, 220);
    public static readonly Color32 Highway = new(232, 178, 86);
    public static readonly Color32 Connector = new(170, 179, 196);

    public static readonly Color Scanned = new(0.55f, 0.8f, 1f);
    public static readonly Color Offender = new(1f, 0.27f, 0.25f);
    public static readonly Color Stopped = new(1f, 0.76f, 0.2f);
    public static readonly Color Runner = new(1f, 0.12f, 0.18f);
    public static readonly Color Route = new(1f, 0.36f, 0.33f, 0.95f);
    /// <summary>
    /// Edges scanned and offender blips; stopped and runner blips get a pulsing white outline
    /// instead.
    /// </summary>
    public static readonly Color BlipEdge = new(0.02f, 0.03f, 0.07f, 0.9f);

    public static Color32 Road(RoadKind kind) => kind switch
    {
        RoadKind.Highway => Highway,
        RoadKind.Avenue => Avenue,
        RoadKind.Connector => Connector,
        _ => Street,
    };

    /// <summary>
    /// A kind not named here is painted as water.
    /// </summary>
    public static Color32 Area(AreaKind kind) => kind switch
    {
        AreaKind.Park => Park,
        AreaKind.Plaza => Plaza,
        AreaKind.Beach => Sand,
        _ => Water,
    };

    /// <summary>
    /// None would come out as Scanned, but MinimapLayer.Blip turns it away before asking.
    /// </summary>
    public static Color Blip(MinimapBlipKind kind) => kind switch
    {
        MinimapBlipKind.Offender => Offender,
        MinimapBlipKind.Stopped => Stopped,
        MinimapBlipKind.Runner => Runner,
        _ => Scanned,
    };
}
