using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>A motorbike's handling figures and the nodes the lean, wheelie and handlebars move.</summary>
public class BikeSetting
{
    /// <summary>Ground kinds for the wheel effects and their sounds.</summary>
    public List<HitGround> HitGroundData = new();

    /// <summary>The body that pitches for wheelies; the rider sits on it.</summary>
    public Transform? MainBody;

    /// <summary>The handlebar and fork node, turned with the front wheel.</summary>
    public Transform? BikeSteer;

    /// <summary>Highest wheelie pitch, degrees.</summary>
    public float MaxWheelie = 0.4f;

    public float SpeedWheelie = 30f;

    /// <summary>Rear slip aimed for while power-braking.</summary>
    public float SlipBrake = 3f;

    public float Springs = 3500f;

    public float Dampers = 4000f;

    public float BikePower = 120f;

    /// <summary>Engine torque factor while the nitro burns.</summary>
    public float ShiftPower = 150f;

    public float BrakePower = 8000f;

    /// <summary>Centre of mass of the upright bike.</summary>
    public Vector3 ShiftCenter = new(0f, -0.6f, 0f);

    /// <summary>Front wheel steering limit, degrees; also the speed divisor of the steering law.</summary>
    public float MaxSteerAngle = 30f;

    /// <summary>Lean factor.</summary>
    public float MaxTurn = 1.5f;

    public float ShiftDownRPM = 1500f;

    public float ShiftUpRPM = 4000f;

    public float IdleRPM = 700f;

    public float Stiffness = 1f;

    public bool AutomaticGear = true;

    /// <summary>Gear ratios; index 0 is reverse.</summary>
    public float[] Gears = { -10f, 9f, 6f, 4.5f, 3f, 2.5f };

    /// <summary>No reverse drive at or above this speed, mph.</summary>
    public float LimitBackwardSpeed = 60f;

    /// <summary>No forward drive at or above this speed, mph.</summary>
    public float LimitForwardSpeed = 220f;
}
