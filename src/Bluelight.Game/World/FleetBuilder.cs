using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.World;

/// <summary>Builds the six police vehicles, fits the patrol cars' and motorbikes' physics and fills the vehicle manager's list.</summary>
public static class FleetBuilder
{
    public static VehicleManager Build(Scene scene, GameObject managers, GameObject vehiclesRoot)
    {
        VehicleManager vehicles = managers.CreateChild("VehicleManager").AddComponent<VehicleManager>();
        for (int id = 0; id < PoliceVehicleCatalog.Count; id++)
        {
            PoliceVehicleParts? parts = PoliceVehicleFactory.Build(scene, id, vehiclesRoot);
            if (parts == null)
            {
                continue;
            }

            var data = new VehicleData
            {
                BikeName = parts.Profile.Name,
                Container = parts.Container,
                Siren = parts.Siren,
                Camera3rdPersonTransform = parts.Camera3rdPersonTransform,
                Camera1stPersonTransform = parts.Camera1stPersonTransform,
                Strength = parts.Profile.Strength,
            };

            if (!parts.Profile.IsMotorbike)
            {
                data.CarScript = PatrolCarRig.Fit(parts, withNitro: true);
                data.SelfRigidbody = parts.Container.GetComponent<Rigidbody>();

                // The driver's hands follow the wheel; the rig looks only inside its own car.
                DriveyTootToot arms = parts.Container.AddComponent<DriveyTootToot>();
                arms.autoDetectSettings.overrideRoot = parts.Container.Transform;
                arms.doRotateLowerArms = true;
            }
            else
            {
                data.BikeScript = BikeRig.Fit(parts);
                data.SelfRigidbody = parts.Container.GetComponent<Rigidbody>();
            }

            Sky.VehicleNightLamps.Attach(parts);
            Water.WaterSplash.Attach(parts.Container);

            // Only the active vehicle's container is shown; the vehicle manager activates it.
            parts.Container.SetActive(false);
            vehicles.Vehicles.Add(data);
        }

        return vehicles;
    }
}
