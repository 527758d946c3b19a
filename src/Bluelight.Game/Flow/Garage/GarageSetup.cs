using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Flow.Garage;

/// <summary>
/// Puts the garage into a scene: the showroom set (the game manager's garage object), the garage
/// operations on the managers, and the showroom that makes each vehicle's display model (its garage reference) when first shown. The
/// vehicle-selection screen is built afterwards with the returned operations.
/// </summary>
public static class GarageSetup
{
    public static GarageOperations Build(Scene scene, GameObject managers, GameManager game, VehicleManager vehicles)
    {
        GarageShowroom showroom = GarageShowroomBuilder.Build(scene, GarageShowroomBuilder.DefaultOrigin);
        showroom.Root.SetActive(false);
        game.GO_garage = showroom.Root;

        GarageOperations garage = managers.CreateChild("GarageOperations").AddComponent<GarageOperations>();
        garage.GarageCameraPoint = showroom.CameraPoint;
        garage.Showroom = showroom;
        game.GarageMG = garage;
        return garage;
    }
}
