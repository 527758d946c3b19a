using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>One lane vehicle's scene object and the state its lane driving keeps between frames.</summary>
public sealed class CarData
{
    public CarData(GameObject InObj, List<Transform> InWheels, AudioSource? InHornAudio, Rigidbody? InRigidbody, AICarHandler? InCarHandler)
    {
        VehicleObj = InObj;
        Wheels = InWheels;
        HornAudio = InHornAudio;
        VehicleRigidbody = InRigidbody;
        CarHandler = InCarHandler;
    }

    public GameObject VehicleObj;

    public Rigidbody? VehicleRigidbody;

    public List<Transform> Wheels { get; set; }

    public AudioSource? HornAudio { get; set; }

    public float Speed { get; set; }

    public float TimeSinceLastValidRaycast;

    public Vector3 RaycastUpVector;

    public float LastYPoint;

    public float RaycastYPoint;

    public float LastYBezierPos;

    public Vector3 LastTargetPosition;

    /// <summary>Where the physics glide has brought the car (kept here, not read back from the body).</summary>
    public Vector3 GlidePosition;

    public AICarHandler? CarHandler;

    public bool IsOnRoad = true;

    /// <summary>Which model this is; a despawned vehicle goes back to that model's pool.</summary>
    public int TemplateIndex;

    /// <summary>The vehicle's record on the lane it is on now.</summary>
    public AIVehicleLaneData? LaneRecord;

    public Lane? CurrentLane;

    /// <summary>Heading in degrees the vehicle faces (kept here rather than read back from its rotation).</summary>
    public float Yaw;

    /// <summary>Spawned this frame: its body is made when the frame's new objects wake up.</summary>
    public bool FirstFrame;

    /// <summary>Put back to how a fresh spawn starts.</summary>
    public void ResetState()
    {
        Speed = 0f;
        TimeSinceLastValidRaycast = 0f;
        RaycastUpVector = Vector3.UnitY;
        LastYPoint = 0f;
        RaycastYPoint = 0f;
        LastYBezierPos = 0f;
        LastTargetPosition = Vector3.Zero;
        IsOnRoad = true;
        LaneRecord = null;
        CurrentLane = null;
        Yaw = 0f;
    }
}
