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

    public static void Register(LayerTable layers)
    {
        MapLayers.Register(layers);
        layers.SetName(Player, "Player");
        layers.SetName(Bike, "Bike");
        layers.SetName(TrafficCars, "Traffic");
        layers.SetName(ScannerCards, "ScannerCard");

        // Scanner cards are only looked at, never touched.
        for (int i = 0; i < 32; i++)
        {
            layers.IgnoreLayerCollision(ScannerCards, i);
        }
    }
}
