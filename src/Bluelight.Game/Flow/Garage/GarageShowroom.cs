using Bluelight.Engine.Scene;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Flow.Garage;

/// <summary>What <see cref="GarageShowroomBuilder"/> made: the set, its turntable and camera point, and the display models.</summary>
public sealed class GarageShowroom
{
    public GarageShowroom(GameObject root, GarageRotatingCamera turntable, Transform cameraPoint, Transform pivot)
    {
        Root = root;
        Turntable = turntable;
        CameraPoint = cameraPoint;
        Pivot = pivot;
    }

    /// <summary>The whole set (the game manager's garage object); shown while the garage is open.</summary>
    public GameObject Root { get; }

    /// <summary>The turning pivot the display models stand on.</summary>
    public GarageRotatingCamera Turntable { get; }

    /// <summary>The camera rig that looks at the turntable: the camera manager's garage anchor.</summary>
    public Transform CameraPoint { get; }

    /// <summary>Where the display models stand.</summary>
    public Transform Pivot { get; }

    /// <summary>Display model per vehicle id, made on first use (null until then), hidden until chosen.</summary>
    public List<GameObject?> Models { get; } = new();

    /// <summary>The display model of vehicle <paramref name="id"/>, made now if it has not been yet.</summary>
    public GameObject? Model(int id)
    {
        if (id < 0 || id >= PoliceVehicleCatalog.Count)
        {
            return null;
        }

        while (Models.Count <= id)
        {
            Models.Add(null);
        }

        return Models[id] ??= GarageShowroomBuilder.BuildModel(this, id);
    }
}
