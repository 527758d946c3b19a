using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Sound;
using Bluelight.Game.World.Audio;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Makes a built police motorbike ridable: its rigid body, the motorbike controller bound to the model's
/// wheels, axles, bars and body, the crash trigger, the rider's animation and rag doll, the engine,
/// nitro, gear, crash and siren sounds, the wheel dust and the nitro flames.
/// </summary>
public static class BikeRig
{
    /// <summary>Road tags: our roads carry no tag, so "Untagged" stands for the street as well.</summary>
    public const string UntaggedStreet = "Untagged";

    public static BikeControl? Fit(PoliceVehicleParts parts)
    {
        PoliceVehicleProfile profile = parts.Profile;
        GameObject bike = parts.Container;
        if (!profile.IsMotorbike)
        {
            bike.Scene.Log.LogError("A patrol car cannot take the motorbike physics.");
            return null;
        }

        Transform model = parts.Model;
        Transform? mainBody = model.FindDeep(PoliceBikeBuilder.MainBodyName);
        Transform? axleF = model.FindDeep(PoliceBikeBuilder.AxleFront);
        Transform? axleR = model.FindDeep(PoliceBikeBuilder.AxleRear);
        if (mainBody == null || axleF == null || axleR == null || parts.Wheels.Count != 2)
        {
            bike.Scene.Log.LogError("The motorbike model has no body, axles or wheels.");
            return null;
        }

        float midZ = (profile.FrontAxleZ + profile.RearAxleZ) * 0.5f;
        var rb = bike.AddComponent<Rigidbody>();
        rb.Mass = profile.Mass;
        rb.Drag = DragFor(profile);
        rb.AngularDrag = 10f;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Constraints = RigidbodyConstraints.FreezeRotationZ;

        var hull = new PhysicMaterial("BikeHull", 0.3f, 0f);
        foreach (BoxCollider box in parts.BodyColliders)
        {
            box.Material = hull;
        }

        BikeControl control = bike.AddComponent<BikeControl>();
        BikeSetting s = control.BikeSettings;
        s.MainBody = mainBody;
        s.BikeSteer = parts.SteeringWheel;

        // Our bikes stand on their origin; the upright centre of mass sits low between the wheels.
        s.ShiftCenter = new Vector3(0f, 0.15f, midZ);
        control.CrashCenter = new Vector3(0f, profile.CentreOfMassHeight, midZ);
        control.AirCenter = new Vector3(0f, profile.CentreOfMassHeight + 0.2f, midZ);
        s.MaxWheelie = 28f;
        s.SpeedWheelie = 30f;
        // Our tyres break loose far sooner than the figures assume: first gear's settled torque (ten steps' worth,
        // as the drive torque builds on nine tenths of the last) is sized to the profile's drive force instead.
        s.BikePower = PowerScale * profile.DriveForce * profile.WheelRadius / (s.Gears[1] * 10f);
        s.ShiftPower = s.BikePower * 1.25f;
        s.Stiffness = TyreGrip;

        // The figures' engine braking locks our light wheels, so a closed throttle would skid: sized for a gentle
        // slowing of the whole bike instead.
        control.CoastBrakeTorque = CoastDeceleration * profile.Mass * profile.WheelRadius * 0.5f;
        s.HitGroundData.Add(new HitGround { Tag = "street", Grounded = false, BrakeColor = new Color(0.8f, 0.8f, 0.8f, 0.5f) });
        s.HitGroundData.Add(new HitGround { Tag = UntaggedStreet, Grounded = false, BrakeColor = new Color(0.8f, 0.8f, 0.8f, 0.5f) });
        s.HitGroundData.Add(new HitGround { Tag = "Sand", Grounded = true, BrakeColor = new Color(0.86f, 0.76f, 0.55f, 0.7f), SkidColor = new Color(0.5f, 0.42f, 0.28f, 0.8f) });

        BikeWheel wheels = control.BikeWheels;
        wheels.Wheels.WheelFront = parts.Wheels[0];
        wheels.Wheels.WheelBack = parts.Wheels[1];
        wheels.Wheels.AxleFront = axleF;
        wheels.Wheels.AxleBack = axleR;
        wheels.Setting.Radius = profile.WheelRadius;
        wheels.Setting.Weight = 20f;
        wheels.Setting.Distance = 0.2f;

        AddSounds(bike, control.BikeSounds);
        AddEffects(bike, control.BikeParticles, profile);
        AddCrashTrigger(bike, control, profile);
        bike.AddComponent<WaterCollisionHandler>();

        // The controller builds its wheel colliders when it wakes; our colliders cast from a mount half the travel
        // above the hub, so the bike rests with its wheels where the model has them.
        control.SetUpWheels();
        foreach (WheelComponent w in control.Wheels)
        {
            w.Collider!.Center = new Vector3(0f, wheels.Setting.Distance * 0.5f, 0f);
            w.Collider.TargetPosition = 0.5f;
            w.Collider.WheelDampingRate = 0.2f;
            w.Collider.ForwardFriction = w.Collider.ForwardFriction with { ExtremumSlip = TyreRollingPeakSlip };
            w.Collider.SidewaysFriction = w.Collider.SidewaysFriction with { ExtremumSlip = TyreSidePeakSlip };
        }

        AddRider(parts, control);

        // The scene's sounds may still be being made: the bike takes its clips when they are in.
        SoundBankArrival.Take(bike.Scene, bank => TakeClips(control, bank));
        return control;
    }

    /// <summary>The engine's efficiency falls away from its best band; this makes up for it over a gear.</summary>
    public const float PowerScale = 1.6f;

    /// <summary>Slowing with the throttle closed, m/s².</summary>
    public const float CoastDeceleration = 1.2f;

    /// <summary>Tyre friction stiffness: a road tyre's grip on our friction curves.</summary>
    public const float TyreGrip = 1.5f;

    /// <summary>
    /// Slip at the rolling curve's peak. The controller's own curves peak at 0.4 and 0.2; our tyres give way
    /// below their peak, and on those a bike lost a tenth of its pace and a third of its cornering.
    /// </summary>
    public const float TyreRollingPeakSlip = 0.04f;

    /// <summary>Slip at the sideways curve's peak (see <see cref="TyreRollingPeakSlip"/>).</summary>
    public const float TyreSidePeakSlip = 0.05f;

    /// <summary>Air drag; the engine's falling efficiency near the red line sets the top speed.</summary>
    public static float DragFor(PoliceVehicleProfile profile) => 600f / (profile.Mass * profile.TopSpeed * profile.TopSpeed) * profile.TopSpeed;

    private static void TakeClips(BikeControl control, SoundBank bank)
    {
        if (control.IsDestroyed)
        {
            return;
        }

        foreach (HitGround ground in control.BikeSettings.HitGroundData)
        {
            // Sand has no squeal: braking there only rolls.
            bool sand = ground.Tag == "Sand";
            ground.BrakeSound ??= sand ? bank.RoadRoll : bank.TyreSkid;
            ground.GroundSound ??= bank.RoadRoll;
        }

        BikeSound b = control.BikeSounds;
        SoundBankArrival.GiveClip(b.IdleEngine, bank.BikeEngineIdle);
        SoundBankArrival.GiveClip(b.LowEngine, bank.BikeEngineLow);
        SoundBankArrival.GiveClip(b.HighEngine, bank.BikeEngineHigh);
        SoundBankArrival.GiveClip(b.LowCrash, bank.CrashLight);
        SoundBankArrival.GiveClip(b.Nitro, bank.Nitro);
        SoundBankArrival.GiveClip(b.SwitchGear, bank.GearShift);
        SoundBankArrival.GiveClip(b.StingerSiren, bank.SirenStinger);
        SoundBankArrival.GiveClip(b.WailSiren, bank.SirenWail);
        SoundBankArrival.GiveClip(b.YelpSiren, bank.SirenYelp);
        SoundBankArrival.GiveClip(control.SelfBikeAnimation?.CrashSound, bank.CrashHeavy);
    }

    private static void AddRider(PoliceVehicleParts parts, BikeControl control)
    {
        GameObject? rider = parts.Driver;
        if (rider == null)
        {
            return;
        }

        BikeAnimation anim = parts.Container.AddComponent<BikeAnimation>();
        Transform model = parts.Model;
        anim.SelfBike = parts.Container.Transform;
        anim.Player = rider.Transform;
        anim.Pelvis = rider.Transform.FindDeep("Pelvis");
        anim.IKPoints.LeftHand = model.FindDeep(PoliceBikeBuilder.GripLeft);
        anim.IKPoints.RightHand = model.FindDeep(PoliceBikeBuilder.GripRight);
        anim.IKPoints.LeftFoot = model.FindDeep(PoliceBikeBuilder.PegLeft);
        anim.IKPoints.RightFoot = model.FindDeep(PoliceBikeBuilder.PegRight);
        anim.CrashSound = Source(parts.Container, "RiderCrashAudio", false);
        anim.BikeScript = control;
        anim.BikeRigidbody = parts.Container.GetComponent<Rigidbody>();
        anim.SelfAnimator = rider.GetComponent<RiderAnimator>();
        control.SelfBikeAnimation = anim;
        CrashCollisionHandler? trigger = parts.Container.Transform.Find("CrashTrigger")?.GameObject.GetComponent<CrashCollisionHandler>();
        var own = new List<Collider>(parts.BodyColliders);
        if (trigger != null)
        {
            trigger.SelfBikeAnimation = anim;
            own.Add(trigger.GetComponent<BoxCollider>()!);
        }

        RiderRagdoll.Fit(rider, anim.SelfAnimator!.Bones, own);
    }

    private static void AddSounds(GameObject bike, BikeSound b)
    {
        b.IdleEngine = Source(bike, "IdleEngine", true);
        b.LowEngine = Source(bike, "LowEngine", true);
        b.HighEngine = Source(bike, "HighEngine", true);
        b.LowCrash = Source(bike, "LowCrash", false);
        b.Nitro = Source(bike, "Nitro", true);
        b.SwitchGear = Source(bike, "SwitchGear", false);
        b.StingerSiren = Source(bike, "StingerSiren", true);
        b.WailSiren = Source(bike, "WailSiren", true);
        b.YelpSiren = Source(bike, "YelpSiren", true);
        b.StingerSiren.Volume = b.WailSiren.Volume = b.YelpSiren.Volume = 1f;
        b.LowCrash.Volume = b.SwitchGear.Volume = 0.6f;
    }

    private static AudioSource Source(GameObject bike, string name, bool loop)
    {
        GameObject go = bike.CreateChild(name, new Vector3(0f, 0.6f, 0f));
        AudioSource a = go.AddComponent<AudioSource>();
        a.Loop = loop;
        a.SpatialBlend = 1f;
        a.MinDistance = 5f;
        a.MaxDistance = 120f;
        a.Volume = 0f;
        return a;
    }

    private static void AddEffects(GameObject bike, BikeParticle p, PoliceVehicleProfile profile)
    {
        GameObject dust = bike.CreateChild("WheelDustTemplate");
        ParticleSystem d = dust.AddComponent<ParticleSystem>();
        d.PlayOnAwake = false;
        d.Looping = true;
        d.EmissionRate = 25f;
        d.StartSize = 0.35f;
        d.EndSizeScale = 3f;
        d.StartLifetime = 1.1f;
        d.StartSpeed = 0.8f;
        d.StartVelocity = new Vector3(0f, 0.5f, 0f);
        d.SpreadAngle = 60f;
        d.Drag = 1.5f;
        d.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        d.MaxParticles = 64;
        dust.SetActive(false);
        p.BrakeParticleTemplate = dust;

        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? 0.14f : -0.14f;
            GameObject go = bike.CreateChild(i == 0 ? "NitroFlame1" : "NitroFlame2", new Vector3(x, 0.42f, profile.RearAxleZ - 0.2f));
            ParticleSystem f = go.AddComponent<ParticleSystem>();
            f.PlayOnAwake = false;
            f.Looping = true;
            f.EmissionRate = 0f;
            f.StartColor = new Color(0.4f, 0.6f, 1f, 0.9f);
            f.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
            f.StartSize = 0.18f;
            f.EndSizeScale = 0.3f;
            f.StartLifetime = 0.25f;
            f.StartSpeed = 3f;
            f.StartVelocity = new Vector3(0f, 0f, -2f);
            f.SpreadAngle = 10f;
            f.Additive = true;
            f.SimulateInWorldSpace = false;
            f.MaxParticles = 32;
            if (i == 0)
            {
                p.ShiftParticle1 = f;
            }
            else
            {
                p.ShiftParticle2 = f;
            }
        }
    }

    private static void AddCrashTrigger(GameObject bike, BikeControl control, PoliceVehicleProfile profile)
    {
        // Above the wheels and narrower than the bars: upright or leaning it stays off the road, on its side it is on it.
        GameObject go = bike.CreateChild("CrashTrigger");
        go.Layer = bike.Layer;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // A few centimetres longer than the body, so a wall is inside it the moment the body meets it.
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(0.5f, 0.9f, profile.Length);
        CrashCollisionHandler handler = go.AddComponent<CrashCollisionHandler>();
        handler.SelfBikeControl = control;
    }
}
