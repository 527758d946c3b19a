/*
 * Builds the lane traffic's object tree and returns its manager. The vehicle models and the spark
 * effect hang under the manager's host, while VehicleRoot is a separate object in the scene. Build
 * sets everything but the sound clips itself; it hands TakeSounds to SoundBankArrival, which runs
 * it once the bank is there, so a caller may get a manager that has no clips yet.
 */
using Bluelight.Engine.Audio;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Sound;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;
using Bluelight.Game.World.Audio;
using Bluelight.Game.World.Maps;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>Puts the lane traffic manager into the scene with its vehicle models, spark effect and sounds.</summary>
public static class LaneTrafficSetup
{
    public static TrafficLaneManager Build(Scene scene, GameObject managers)
    {
        GameObject host = managers.CreateChild("TrafficLaneManager");
        GameObject models = host.CreateChild("LaneVehicleModels");
        GameObject vehicles = scene.CreateObject("LaneTraffic");
        TrafficLaneManager manager = host.AddComponent<TrafficLaneManager>();
        manager.VehicleRoot = vehicles;
        manager.CarTemplates.AddRange(LaneVehicleBuilder.Build(scene, models, null));
        // The layer fields are bit masks, not indices: layer 3 would be stored as 8, and 0 selects
        // no layer.
        manager.RoadLayer = 1 << MapLayers.Road;
        manager.PlayerLayer = (1 << GameLayers.Player) | (1 << GameLayers.Bike);
        manager.AILayer = 1 << GameLayers.LaneTraffic;
        manager.DynamicAILayer = 0;
        manager.HitParticle = Sparks(models);

        GameObject hit = host.CreateChild("HitSource");
        AudioSource source = hit.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.MaxDistance = 150f;
        manager.HitSource = source;

        // The scene's sounds may still be being made: the horns and the crash sounds come when they are in.
        SoundBankArrival.Take(scene, bank => TakeSounds(manager, bank));
        return manager;
    }

    // The models and any copies already made of them get the horn.
    private static void TakeSounds(TrafficLaneManager manager, SoundBank bank)
    {
        // The bank can arrive after the manager is gone, and then there is nothing left to give
        // clips to.
        if (manager.IsDestroyed)
        {
            return;
        }

        manager.HitSound = bank.CrashHeavy;
        manager.SmallHitSound = bank.CrashLight;
        var refs = new List<VehicleRefData>();
        // Inactive objects are searched too, or a vehicle switched off at this moment would miss
        // its horn.
        manager.GameObject.GetComponentsInChildren(refs, includeInactive: true);
        manager.VehicleRoot?.GetComponentsInChildren(refs, includeInactive: true);
        foreach (VehicleRefData r in refs)
        {
            SoundBankArrival.GiveClip(r.HornAudio, bank.Horn);
        }

        IAudioDevice device = AudioSystem.Of(manager.Scene).Device;
        device.Upload(bank.Horn);
        device.Upload(bank.CrashHeavy);
        device.Upload(bank.CrashLight);
    }

    private static GameObject Sparks(GameObject parent)
    {
        GameObject spark = parent.CreateChild("HitSparks");
        ParticleSystem ps = spark.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.2f;
        // With no steady emission, the sparks come only from the burst of 24, which fits under the
        // cap of 32.
        ps.EmissionRate = 0f;
        ps.BurstCount = 24;
        ps.StartColor = new Color(1f, 0.85f, 0.4f, 1f);
        // Alpha falls to 0, so a spark fades out while it shrinks from 0.12 to 0.048.
        ps.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        ps.StartSize = 0.12f;
        ps.EndSizeScale = 0.4f;
        ps.StartLifetime = 0.45f;
        ps.StartSpeed = 6f;
        ps.SpreadAngle = 70f;
        ps.GravityModifier = 1f;
        ps.Additive = true;
        ps.MaxParticles = 32;
        // Left inactive, so whoever shows the effect must activate it first.
        spark.SetActive(false);
        return spark;
    }
}
