using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>One of a motorbike's wheels as set up: its model, axle, collider and the state its visuals need.</summary>
public class WheelComponent
{
    public Transform? Wheel;

    public Transform? Axle;

    public WheelCollider? Collider;

    /// <summary>Skid-mark emitter; the drive wheel only.</summary>
    public WheelSkidmarks? SelfWheelSkidmarks;

    /// <summary>The axle's local position at set-up.</summary>
    public Vector3 StartPos;

    /// <summary>Visual spin angle, degrees.</summary>
    public float Rotation;

    public float MaxSteer;

    public bool Drive;

    /// <summary>Local height of the collider node.</summary>
    public float PosY;
}
