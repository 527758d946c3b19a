using Bluelight.Engine.Scene;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.World;

/// <summary>
/// The scene's layer table. The map's own layers live in <see cref="MapLayers"/>; these are the vehicles' and the
/// policing code's, which other code refers to by number (15 traffic cars, 17 scanner cards).
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Bike = 12;
    public const int TrafficCars = 15;
    public const int ScannerCards = 17;

    /// <summary>The scanner's detector volume ahead of each police vehicle: it meets the cards and nothing else.</summary>
    public const int ScannerDetector = 21;

    /// <summary>The arrest and chase-end zones: they meet the police vehicles and nothing else.</summary>
    public const int PoliceZones = 22;

    /// <summary>Lane traffic: its own layer, so the scanner and the policing code never take it for city traffic.</summary>
    public const int LaneTraffic = 23;

    public static void Register(LayerTable layers)
    {
        MapLayers.Register(layers);
        layers.SetName(Player, "Player");
        layers.SetName(Bike, "Bike");
        layers.SetName(TrafficCars, "Traffic");
        layers.SetName(ScannerCards, "ScannerCard");
        layers.SetName(ScannerDetector, "ScannerDetector");
        layers.SetName(PoliceZones, "PoliceZone");
        layers.SetName(LaneTraffic, "LaneTraffic");

        // Scanner cards are only looked at, never touched; the detector looks at nothing else (a detector that
        // met water would drown the car carrying it), and the zones only notice the player's vehicles.
        for (int i = 0; i < 32; i++)
        {
            layers.IgnoreLayerCollision(ScannerCards, i);
            layers.IgnoreLayerCollision(ScannerDetector, i);
            layers.IgnoreLayerCollision(PoliceZones, i);
        }

        layers.IgnoreLayerCollision(ScannerCards, ScannerDetector, false);
        layers.IgnoreLayerCollision(PoliceZones, Player, false);
        layers.IgnoreLayerCollision(PoliceZones, Bike, false);

        // Lane vehicles meet only the player, each other, the ground and buildings; the city traffic drives through
        // them as they through it (the two are independent).
        // Knock-over props and every other layer (sensors, detectors) pass through them.
        int[] laneMeets = { 0, Player, Bike, LaneTraffic, MapLayers.Road, MapLayers.Terrain, MapLayers.Buildings };
        for (int i = 0; i < 32; i++)
        {
            if (Array.IndexOf(laneMeets, i) < 0)
            {
                layers.IgnoreLayerCollision(LaneTraffic, i);
            }
        }
    }
}
