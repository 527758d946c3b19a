using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;

namespace Bluelight.Game.Diagnostics;

/// <summary>
/// Test aids that name a traffic car: <c>car:N</c> (its index in the traffic list), <c>nearest</c> (to the
/// player), <c>stopped</c> (the pulled-over car) or <c>runner</c>.
/// </summary>
public static class PolicingTargets
{
    /// <summary>The live traffic cars in the order the dump lists them.</summary>
    public static List<TrafficCar> Cars(GameSession session)
    {
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        return spawner != null && spawner.Scene == session.Scene ? new List<TrafficCar>(spawner.Cars) : new List<TrafficCar>();
    }

    public static TrafficCar? Resolve(GameSession session, string target)
    {
        ANPRManager? amg = session.Context.Policing;
        List<TrafficCar> cars = Cars(session);
        if (target.StartsWith("car:", StringComparison.Ordinal))
        {
            return int.TryParse(target.AsSpan(4), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)
                && (uint)n < (uint)cars.Count ? cars[n] : null;
        }

        switch (target)
        {
            case "runner":
                return amg?.RunnerCar_CarScript;
            case "stopped":
                return amg?.ANPRReceivedDriverData?.DriverCar_script ?? FirstPulledOver(cars);
            case "nearest":
                Vector3? player = VehicleManager.Instance?.ActiveContainer?.Position;
                if (player == null)
                {
                    return null;
                }

                WorldWrap wrap = WorldWrap.Of(session.Scene);
                TrafficCar? best = null;
                float bestD = float.MaxValue;
                foreach (TrafficCar car in cars)
                {
                    float d = wrap.Distance(player.Value, car.Transform.Position);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = car;
                    }
                }

                return best;
            default:
                return null;
        }
    }

    /// <summary>Puts the player's vehicle at rest in the car's frame: x right, z forward, heading relative to the car's.</summary>
    public static bool PlaceNear(GameSession session, TrafficCar car, float dx, float dz, float dh)
    {
        Vector3 point = car.Transform.TransformPoint(new Vector3(dx, 0f, dz));
        float heading = Mathf.Repeat(car.Transform.EulerAngles.Y + dh, 360f);
        if (!VehiclePlacer.Place(session.Scene, point.X, point.Z, heading))
        {
            return false;
        }

        // The view starts behind the car at once, as after a spawn.
        Cameras.CameraManager.Instance?.SnapBehindTarget();
        return true;
    }

    /// <summary>Gives the car a clean driver, an offender who stops, or a runner who flees at the next request.</summary>
    public static bool SetDriver(TrafficCar car, string kind)
    {
        TrafficCarPrefs? prefs = car.GetComponent<TrafficCarPrefs>();
        if (prefs == null)
        {
            return false;
        }

        switch (kind)
        {
            case "clean":
                prefs.SetTestDriver(false, DriverForce.Stops);
                return true;
            case "offender":
                prefs.SetTestDriver(true, DriverForce.Stops);
                return true;
            case "runner":
                prefs.SetTestDriver(true, DriverForce.Runner);
                return true;
            default:
                return false;
        }
    }

    private static TrafficCar? FirstPulledOver(List<TrafficCar> cars)
    {
        foreach (TrafficCar car in cars)
        {
            if (car.isPulledOver)
            {
                return car;
            }
        }

        return null;
    }
}
