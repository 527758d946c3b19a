using Bluelight.Engine.Audio;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// References carried by a traffic vehicle model, read by the traffic spawner when it copies the model:
/// wheels, horn, body collider, lane driver, rigid body and the hazard lamps in their two looks.
/// </summary>
public class VehicleRefData : Component
{
    public List<Transform> Wheels = new();

    public AudioSource? HornAudio;

    public GameObject? ColliderObj;

    /// <summary>The model's lane driver (the traffic issue's car handler).</summary>
    public Behaviour? CarHandlerScript;

    public Rigidbody? Rigidbody;

    public Transform? HazardLightsOff;

    public Transform? HazardLightsOn;
}
