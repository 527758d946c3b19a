using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Flow.Garage;

/// <summary>
/// Puts the garage into a scene: the showroom set (the game manager's garage object), the garage
/// operations on the managers, and each vehicle's showroom model as its garage reference. The
/// vehicle-selection screen is built afterwards with the returned operations.
/// </summary>
public static class GarageSetup
{
    public static GarageOperations Build(Scene scene, GameObject managers, GameManager game, VehicleManager vehicles)
    {
        GarageShowroom showroom = GarageShowroomBuilder.Build(scene, GarageShowroomBuilder.DefaultOrigin);
        for (int id = 0; id < vehicles.Vehicles.Count && id < showroom.Models.Count; id++)
        {
            vehicles.Vehicles[id].GarageReference = showroom.Models[id];
        }

        showroom.Root.SetActive(false);
        game.GO_garage = showroom.Root;

        GarageOperations garage = managers.CreateChild("GarageOperations").AddComponent<GarageOperations>();
        garage.GarageCameraPoint = showroom.CameraPoint;
        game.GarageMG = garage;
        return garage;
    }
}
