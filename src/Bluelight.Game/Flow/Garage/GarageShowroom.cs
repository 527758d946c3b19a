using Bluelight.Engine.Scene;

namespace Bluelight.Game.Flow.Garage;

/// <summary>What <see cref="GarageShowroomBuilder"/> made: the set, its turntable and camera point, and the display models.</summary>
public sealed class GarageShowroom
{
    public GarageShowroom(GameObject root, GarageRotatingCamera turntable, Transform cameraPoint)
    {
        Root = root;
        Turntable = turntable;
        CameraPoint = cameraPoint;
    }

    /// <summary>The whole set (the game manager's garage object); shown while the garage is open.</summary>
    public GameObject Root { get; }

    /// <summary>The turning pivot the display models stand on.</summary>
    public GarageRotatingCamera Turntable { get; }

    /// <summary>The camera rig that looks at the turntable: the camera manager's garage anchor.</summary>
    public Transform CameraPoint { get; }

    /// <summary>Display model per vehicle id, hidden until chosen.</summary>
    public List<GameObject> Models { get; } = new();
}
