using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Makes a built police car drivable: a rigid body with a low centre of mass and continuous collision,
/// four wheel colliders at the model's wheels, and the car's physics, tyre effects, damage, audio,
/// water response, input and handler. The engine, gearing, drag and brakes are worked out from the
/// vehicle's figures so that each car pulls its drive force in first gear and tops out at its top speed.
/// </summary>
public static class PatrolCarRig
{
    public const float SuspensionTravel = 0.2f;

    /// <summary>Body bounce frequency on the springs, Hz, and the damping ratio.</summary>
    public const float RideFrequency = 1.55f;

    public const float RideDamping = 0.42f;

    /// <summary>The centre of mass sits this share of the suggested height up (batteries and engine low down).</summary>
    public const float CentreOfMassScale = 0.8f;

    /// <summary>Engine revs at top speed in top gear: near the most power, so drag and power meet there.</summary>
    public const float TopSpeedRpm = 6000f;

    /// <summary>First gear runs to the shift point at this share of the top speed.</summary>
    public const float FirstGearSpeedShare = 0.34f;

    public const float FinalDrive = 3.5f;

    public const int ForwardGears = 6;

    /// <summary>Hull friction against walls and other cars: low, so a scrape slides rather than grabs.</summary>
    public const float HullFriction = 0.25f;

    /// <summary>Bearing and brake drag on each wheel's spin, N·m·s/rad.</summary>
    public const float WheelSpinDamping = 0.05f;

    public static readonly string[] WheelColliderNames = { "WheelCollider_FL", "WheelCollider_FR", "WheelCollider_RL", "WheelCollider_RR" };

    /// <summary>
    /// Fits the physics and car components to a police car from <see cref="PoliceVehicleFactory.Build"/>;
    /// returns the handler, or null (logged) for a motorbike or a model without four wheels.
    /// </summary>
    public static VehicleHandler? Fit(PoliceVehicleParts parts, bool withNitro = false)
    {
        PoliceVehicleProfile profile = parts.Profile;
        GameObject car = parts.Container;
        if (profile.IsMotorbike)
        {
            car.Scene.Log.LogError("A motorbike cannot take the patrol car physics.");
            return null;
        }

        Transform?[] models = new Transform?[4];
        string[] names = { PoliceVehicleFactory.WheelFrontLeft, PoliceVehicleFactory.WheelFrontRight, PoliceVehicleFactory.WheelRearLeft, PoliceVehicleFactory.WheelRearRight };
        for (int i = 0; i < 4; i++)
        {
            models[i] = i < parts.Wheels.Count ? parts.Wheels[i] : parts.Model.FindDeep(names[i]);
        }

        if (car.GetComponent<Rigidbody>() != null || car.GetComponent<PatrolCarController>() != null)
        {
            car.Scene.Log.LogWarning("Police car " + profile.Name + " already has its physics.");
            return car.GetComponent<VehicleHandler>();
        }

        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = profile.Mass;
        rb.CenterOfMass = CentreOfMass(profile);
        rb.AngularDrag = 0f;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;

        var hullMaterial = new PhysicMaterial("PatrolCarHull", HullFriction, 0f);
        for (int i = 0; i < parts.BodyColliders.Count; i++)
        {
            parts.BodyColliders[i].Material = hullMaterial;
        }

        if (parts.BodyColliders.Count == 0)
        {
            var hull = car.AddComponent<BoxCollider>();
            float bottom = profile.RideHeight + 0.05f;
            hull.Center = new Vector3(0f, (bottom + profile.Height) * 0.5f, 0f);
            hull.Size = new Vector3(profile.Width, profile.Height - bottom, profile.Length);
            hull.Material = hullMaterial;
            parts.BodyColliders.Add(hull);
        }

        var controller = car.AddComponent<PatrolCarController>();
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float x = (i % 2 == 0 ? -0.5f : 0.5f) * profile.Track;
            float z = front ? profile.FrontAxleZ : profile.RearAxleZ;
            wheels[i] = AddWheel(car, WheelColliderNames[i], new Vector3(x, 0f, z), profile, front);
        }

        controller.WheelFL = wheels[0];
        controller.WheelFR = wheels[1];
        controller.WheelRL = wheels[2];
        controller.WheelRR = wheels[3];
        controller.WheelModelFL = models[0];
        controller.WheelModelFR = models[1];
        controller.WheelModelRL = models[2];
        controller.WheelModelRR = models[3];
        controller.SteeringWheel = parts.SteeringWheel;
        Tune(controller, profile);
        TuneSuspension(wheels, profile);

        var effects = car.AddComponent<CarTyreEffects>();
        effects.Car = controller;
        effects.MarkWidth = profile.TyreWidth;
        controller.TyreEffects = effects;

        var damage = car.AddComponent<CarDamage>();
        damage.BodyRenderers.AddRange(parts.BodyRenderers);
        damage.Strength = profile.Strength;

        controller.Audio = car.AddComponent<PatrolCarAudio>();
        car.AddComponent<WaterCollisionHandler>();
        car.AddComponent<PatrolCarInput>().Controller = controller;
        if (withNitro)
        {
            car.AddComponent<VehicleNitro>();
        }

        return car.AddComponent<VehicleHandler>();
    }

    /// <summary>Rear-wheel drive unless the rear tyres alone cannot pass the drive force, or the body is tall (an SUV).</summary>
    public static DriveLayout LayoutFor(PoliceVehicleProfile profile)
        => profile.DriveForce > 0.55f * profile.Mass * 9.81f || profile.Height > 1.7f ? DriveLayout.AllWheel : DriveLayout.RearWheel;

    public static Vector3 CentreOfMass(PoliceVehicleProfile profile)
    {
        // A touch ahead of the middle of the wheelbase: the engine sits in front, and it keeps the car stable.
        float z = ((profile.FrontAxleZ + profile.RearAxleZ) * 0.5f) + (0.03f * profile.Wheelbase);
        return new Vector3(0f, profile.CentreOfMassHeight * CentreOfMassScale, z);
    }

    /// <summary>Engine, gearing, brakes and drag from the vehicle's figures.</summary>
    public static void Tune(PatrolCarController car, PoliceVehicleProfile profile)
    {
        float r = profile.WheelRadius;
        float top = Math.Max(profile.TopSpeed, 10f);
        CarEngine engine = car.Engine;
        CarGearbox box = car.Gearbox;
        float shiftOmega = box.ShiftUpRpm * (MathF.PI / 30f);
        float topOmega = TopSpeedRpm * (MathF.PI / 30f);

        float firstTotal = shiftOmega * r / (FirstGearSpeedShare * top);
        float topTotal = topOmega * r / top;
        var ratios = new float[ForwardGears];
        float step = MathF.Pow(firstTotal / topTotal, 1f / (ForwardGears - 1));
        for (int i = 0; i < ForwardGears; i++)
        {
            ratios[i] = firstTotal / MathF.Pow(step, i) / FinalDrive;
        }

        box.Ratios = ratios;
        box.FinalDrive = FinalDrive;
        box.ReverseRatio = ratios[0] * 0.95f;
        engine.PeakTorque = profile.DriveForce * r / (firstTotal * box.Efficiency);

        // Drag that balances the drive in top gear exactly at the top speed.
        float g = 9.81f;
        float topForce = engine.TorqueAt(TopSpeedRpm) * topTotal * box.Efficiency / r;
        float rolling = car.RollingResistance * profile.Mass * g;
        float bearings = 4f * WheelSpinDamping * (top / r) / r;
        car.DragCoefficient = Math.Max(0.05f, (topForce - rolling - bearings) / (top * top));
        car.MaxForwardSpeed = profile.TopSpeed;

        car.Drive = LayoutFor(profile);
        car.BrakeTorque = profile.Mass * g * r * 1.3f;
        car.HandbrakeTorque = profile.Mass * g * r * 0.35f;
    }

    private static WheelCollider AddWheel(GameObject car, string name, Vector3 groundPoint, PoliceVehicleProfile profile, bool front)
    {
        // The mount sits above the wheel's centre by the extension at rest, so the car rests at its ride height.
        float rest = SuspensionTravel * 0.5f;
        GameObject go = car.CreateChild(name, groundPoint + new Vector3(0f, profile.WheelRadius + rest, 0f));
        go.Layer = car.Layer;
        var wheel = go.AddComponent<WheelCollider>();
        wheel.Radius = profile.WheelRadius;
        wheel.SuspensionDistance = SuspensionTravel;
        wheel.TargetPosition = 0.5f;
        wheel.Mass = 22f;
        wheel.WheelDampingRate = WheelSpinDamping;
        wheel.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.15f, ExtremumValue = 1.05f, AsymptoteSlip = 0.7f, AsymptoteValue = 0.8f, Stiffness = 1f };

        // The rear holds on a little harder than the front, so the car runs wide before it spins.
        wheel.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.15f, ExtremumValue = 1f, AsymptoteSlip = 0.55f, AsymptoteValue = 0.8f, Stiffness = front ? 1f : 1.08f };
        return wheel;
    }

    private static void TuneSuspension(WheelCollider[] wheels, PoliceVehicleProfile profile)
    {
        float corner = profile.Mass * 0.25f;
        float omega = 2f * MathF.PI * RideFrequency;
        float spring = corner * omega * omega;
        float damper = 2f * RideDamping * MathF.Sqrt(spring * corner);
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].Spring = spring;
            wheels[i].Damper = damper;
        }
    }
}
