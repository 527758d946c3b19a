using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Object layers of the map scenery. Every static piece of a map goes on exactly one of these, so the camera can
/// cull by layer: the far city (ground, water, buildings) draws to the far plane, the clutter stops much nearer.
/// <list type="table">
/// <item><term>4 "Water"</term><description>water trigger volumes (the engine's own water layer).</description></item>
/// <item><term>9 "Road"</term><description>every drivable collider (ground, river beds, bridge decks, ramps, piers); lane nodes
/// snap to this layer. Nothing is drawn on it.</description></item>
/// <item><term>10 "Terrain"</term><description>ground, asphalt, banks, hills, water surfaces, bridges, ramps, piers: drawn to
/// the far plane.</description></item>
/// <item><term>11 "Buildings"</term><description>buildings with their facades, and their colliders: drawn to 300 m.</description></item>
/// <item><term>20 "Skyline"</term><description>each building again as a plain block just inside its facade: what is
/// seen of it beyond the facades' distance; drawn to the far plane.</description></item>
/// <item><term>13 "Scenery"</term><description>trees, street lamps, roof clutter, bridge railings.</description></item>
/// <item><term>14 "RoadMarkings"</term><description>lane lines, stop lines, zebra crossings, kerbs, sidewalks and the paved
/// junction squares (far off, the ground's colour stands in for them).</description></item>
/// <item><term>16 "SmallProps"</term><description>the knock-over props (cones, barriers, bins, hydrants, benches).</description></item>
/// <item><term>18 "Detail"</term><description>awnings, shop signs, doors and windows of houses, kerb details.</description></item>
/// <item><term>24 "NightLights"</term><description>lit windows, lamp glow and the pools of lamplight: only drawn while the
/// lights are on.</description></item>
/// <item><term>19 "PropSensor"</term><description>the props' sensor triggers; they meet only vehicles, never the scenery.</description></item>
/// </list>
/// Numbers 2 (Ignore Raycast), 8, 12, 15 (traffic cars) and 17 (scanner cards) are kept free for the vehicles and the
/// policing code, which refer to them by number.
/// </summary>
public static class MapLayers
{
    public const int Water = 4;
    public const int Road = 9;
    public const int Terrain = 10;
    public const int Buildings = 11;
    public const int Scenery = 13;
    public const int RoadMarkings = 14;
    public const int SmallProps = 16;
    public const int Detail = 18;
    public const int PropSensor = 19;
    public const int Skyline = 20;
    public const int NightLights = 24;

    public const string WaterName = "Water";
    public const string RoadName = "Road";
    public const string TerrainName = "Terrain";
    public const string BuildingsName = "Buildings";
    public const string SceneryName = "Scenery";
    public const string RoadMarkingsName = "RoadMarkings";
    public const string SmallPropsName = "SmallProps";
    public const string DetailName = "Detail";
    public const string PropSensorName = "PropSensor";
    public const string SkylineName = "Skyline";
    public const string NightLightsName = "NightLights";

    /// <summary>
    /// The per-layer draw distances for the camera's render limiter, in the order its entries are given. The lowest
    /// tier overwrites the first four with 250, 200, 150 and 100 m, which is why the clutter layers come first; the
    /// values here are for the higher tiers. Layers not listed draw to the far plane.
    /// </summary>
    public static IReadOnlyList<(string LayerName, float RenderDistance)> RenderLimits { get; } = new (string, float)[]
    {
        (SceneryName, 600f),
        (RoadMarkingsName, 350f),
        (SmallPropsName, 200f),
        (DetailName, 250f),
        (BuildingsName, 300f),
        (NightLightsName, 320f),
    };

    /// <summary>
    /// Names the map layers in a scene's layer table and keeps the prop sensors from pairing with scenery
    /// (idempotent).
    /// </summary>
    public static void Register(LayerTable layers)
    {
        layers.SetName(Water, WaterName);
        layers.SetName(Road, RoadName);
        layers.SetName(Terrain, TerrainName);
        layers.SetName(Buildings, BuildingsName);
        layers.SetName(Scenery, SceneryName);
        layers.SetName(RoadMarkings, RoadMarkingsName);
        layers.SetName(SmallProps, SmallPropsName);
        layers.SetName(Detail, DetailName);
        layers.SetName(PropSensor, PropSensorName);
        layers.SetName(Skyline, SkylineName);
        layers.SetName(NightLights, NightLightsName);
        foreach (var other in new[] { 2, Water, Road, Terrain, Buildings, Scenery, RoadMarkings, SmallProps, Detail, PropSensor })
        {
            layers.IgnoreLayerCollision(PropSensor, other);
        }
    }
}
