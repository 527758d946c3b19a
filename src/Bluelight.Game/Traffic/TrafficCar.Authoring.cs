using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Traffic;

/// <summary>Fitting a traffic car to its model: wheel nodes, body, probe and wheel colliders. Runs once, when the car is built.</summary>
public partial class TrafficCar
{
    public const float MinimumMass = 4000f;

    public const float WheelSuspensionDistance = 0.05f;

    public const float WheelMass = 1500f;

    /// <summary>
    /// Tyre grip. These cars have no yaw assist, so the rear holds harder than the front and both give up
    /// gently past the peak: pushed too hard the car runs wide instead of swapping ends.
    /// </summary>
    public static readonly WheelFrictionCurve ForwardGrip = new() { ExtremumSlip = 0.3f, ExtremumValue = 1.1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.9f, Stiffness = 1f };

    public static readonly WheelFrictionCurve FrontSideGrip = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.6f, AsymptoteValue = 0.85f, Stiffness = 1f };

    public static readonly WheelFrictionCurve RearSideGrip = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.6f, AsymptoteValue = 0.95f, Stiffness = 1.35f };

    /// <summary>Built-in wheel order: front right, front left, rear right, rear left.</summary>
    public static readonly string[] WheelNames = { "FR", "FL", "BR", "BL" };

    // Hook for the policing code: the car is built (add the driver component here).
    partial void OnBuilt();

    /// <summary>Finds the wheels, body, probe and builds the wheel colliders of the model this car sits on.</summary>
    public void Configure()
    {
        CarWheelsTransform wt = wheelsTransforms;
        wt.frontRight ??= GetTransformWheel("FR");
        wt.frontLeft ??= GetTransformWheel("FL");
        wt.backRight ??= GetTransformWheel("BR");
        wt.backLeft ??= GetTransformWheel("BL");
        wt.backRight2 ??= Transform.FindDeep("BR2");
        wt.backLeft2 ??= Transform.FindDeep("BL2");

        myRigidbody = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        if (myRigidbody.Mass < MinimumMass)
        {
            myRigidbody.Mass = MinimumMass;
        }

        myRigidbody.CollisionDetection = CollisionDetectionMode.Continuous;

        float frontZ = wt.frontRight != null ? Transform.InverseTransformPoint(wt.frontRight.Position).Z : 0f;
        mRayC = Transform.Find("RayC") ?? GameObject.CreateChild("RayC", new Vector3(0f, 0.5f, frontZ + 0.6f)).Transform;

        if (wt.frontRight != null && wt.backRight != null)
        {
            float wheelbase = Vector3.Distance(wt.frontRight.Position, wt.backRight.Position);
            carSetting.maxSteerAngle = (int)Math.Clamp(wheelbase * 12f, 35f, 72f);
        }

        wheel = new[] { wt.frontRight, wt.frontLeft, wt.backRight, wt.backLeft };
        Vector3 centre = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            WheelCollider? w = SetWheelComponent(i);
            wCollider[i] = w;
            Transform? model = wheel[i];
            if (w != null && model != null)
            {
                centre += Transform.InverseTransformPoint(model.Position) - new Vector3(0f, w.Radius, 0f);
                count++;
            }
        }

        if (count > 0)
        {
            shiftCentre = centre / count;
        }

        myRigidbody.CenterOfMass = shiftCentre;
        OnBuilt();
    }

    /// <summary>The wheel node of that name that belongs to this car.</summary>
    public Transform? GetTransformWheel(string wheelName)
    {
        Transform? t = Transform.FindDeep(wheelName);
        return t != null && t.IsChildOf(Transform) ? t : null;
    }

    /// <summary>Replaces the wheel's collider with a fresh one at the wheel, in the car's orientation.</summary>
    public WheelCollider? SetWheelComponent(int w)
    {
        Transform? model = w >= 0 && w < wheel.Length ? wheel[w] : null;
        if (model == null)
        {
            return null;
        }

        string name = model.Name + " - WheelCollider";
        Transform? old = Transform.Find(name);
        if (old != null)
        {
            old.SetParent(null);
            Scene.Destroy(old.GameObject);
        }

        GameObject go = GameObject.CreateChild(name, Transform.InverseTransformPoint(model.Position));
        go.Layer = GameObject.Layer;
        WheelCollider collider = go.AddComponent<WheelCollider>();
        collider.Spring = carSetting.springs;
        collider.Damper = carSetting.dampers;
        collider.SuspensionDistance = WheelSuspensionDistance;
        collider.Radius = WheelRadius(model);
        collider.Mass = WheelMass;
        collider.ForwardFriction = ForwardGrip;
        collider.SidewaysFriction = w < 2 ? FrontSideGrip : RearSideGrip;
        return collider;
    }

    // Half the wheel mesh's depth (its diameter along z) at the wheel's scale.
    private static float WheelRadius(Transform model)
    {
        MeshRenderer? r = model.GameObject.GetComponentInChildren<MeshRenderer>(true);
        Mesh? mesh = r?.Mesh;
        if (mesh == null)
        {
            return 0.35f;
        }

        float depth = mesh.Bounds.Size.Z * MathF.Abs(r!.Transform.LossyScale.Z);
        return depth > 0.05f ? depth * 0.5f : 0.35f;
    }
}
