using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Props;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// The knock-over props: each its own small object (drawn, rigid body frozen by <see cref="UnfreezeOnCollision"/>,
/// box collider, and a slightly larger sensor trigger), all under one <see cref="UnfreezeManager"/>. Plus a
/// burning barrel at the first road works, whose "Explosion" effect <see cref="ResetExplosion"/> replays.
/// </summary>
internal static class MapSceneProps
{
    /// <summary>How far the sensor reaches past the prop's box: more than a fast car travels in one physics step.</summary>
    public const float SensorMargin = 0.6f;

    private const float Hover = 0.04f;

    /// <summary>One prop standing on <paramref name="position"/>, turned by <paramref name="heading"/> degrees.</summary>
    public static GameObject CreateProp(GameObject parent, PropKind kind, Vector3 position, float heading, Material material)
    {
        var model = PropModels.Get(kind);
        var go = parent.CreateChild(model.Name, position);
        go.Layer = MapLayers.SmallProps;
        go.Transform.Rotation = MapMeshShapes.Yaw(heading);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = model.Mesh;
        r.Material = material;
        // The frozen box hovers a hair above the ground so it keeps no resting contact; freed, it drops that hair.
        // (The collider goes on before the rigid body: the physics world adopts colliders it already has.)
        var box = go.AddComponent<BoxCollider>();
        box.Center = model.ColliderCenter + new Vector3(0f, Hover * 0.5f, 0f);
        box.Size = model.ColliderSize - new Vector3(0f, Hover, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = model.Mass;
        rb.Drag = 0.1f;
        rb.AngularDrag = 0.5f;
        var sensor = go.CreateChild("Sensor");
        sensor.Layer = MapLayers.PropSensor;
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = model.ColliderCenter + new Vector3(0f, SensorMargin * 0.5f, 0f);
        trigger.Size = model.ColliderSize + new Vector3(2f * SensorMargin, SensorMargin, 2f * SensorMargin);
        go.AddComponent<UnfreezeOnCollision>();
        return go;
    }

    /// <summary>A burning oil drum by the first road works, if the map has any; false otherwise.</summary>
    public static bool BurningBarrel(MapLayout layout, GameObject root, MapSceneMaterials materials, MapSceneStats stats, out Vector3 position)
    {
        position = default;
        Landmark works = default;
        var found = false;
        foreach (var l in layout.Landmarks)
        {
            if (l.Kind == LandmarkKinds.Prop && l.Name == "Road works")
            {
                works = l;
                found = true;
                break;
            }
        }
        if (!found)
        {
            return false;
        }
        // Beside the cones, away from the traffic: one step further from the road's centre.
        var roads = layout.Roads;
        var at = works.Position;
        if (roads.TryGetNearest(at, out var hit, 30f))
        {
            var s = roads.Segments[hit.SegmentId];
            var right = s.RightAt(hit.T) * MathF.Sign(hit.SignedOffset == 0f ? 1f : hit.SignedOffset);
            at = hit.Point + right * (s.HalfWidth + s.SidewalkWidth * 0.6f);
            at = roads.Wrap(at);
        }
        position = at;
        var barrel = root.CreateChild("Burning barrel", at);
        barrel.Layer = MapLayers.SmallProps;
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, 0.45f, 0f), Vector3.UnitY, 0.3f, 0.9f, 10, new Color32(70, 60, 52), true);
        mb.AddCylinder(new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 0.31f, 0.05f, 10, new Color32(50, 44, 40), false);
        mb.AddCylinder(new Vector3(0f, 0.62f, 0f), Vector3.UnitY, 0.31f, 0.05f, 10, new Color32(50, 44, 40), false);
        mb.AddCylinder(new Vector3(0f, 0.91f, 0f), Vector3.UnitY, 0.26f, 0.02f, 10, new Color32(255, 170, 60), true);
        var r = barrel.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("Burning barrel");
        r.Material = materials.Props;
        var box = barrel.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.45f, 0f);
        box.Size = new Vector3(0.6f, 0.9f, 0.6f);
        stats.BoxColliders++;

        var fire = barrel.CreateChild("Fire", new Vector3(0f, 0.95f, 0f));
        fire.Transform.Rotation = Rotation.Euler(-90f, 0f, 0f);
        var flames = fire.AddComponent<ParticleSystem>();
        flames.EmissionRate = 30f;
        flames.StartColor = new Color(1f, 0.62f, 0.18f, 0.9f);
        flames.EndColor = new Color(0.5f, 0.12f, 0.04f, 0f);
        flames.StartSize = 0.45f;
        flames.EndSizeScale = 0.3f;
        flames.StartLifetime = 0.7f;
        flames.StartSpeed = 1.6f;
        flames.SpreadAngle = 14f;
        flames.ShapeRadius = 0.18f;
        flames.Additive = true;
        flames.MaxParticles = 64;

        var burst = barrel.CreateChild(ResetExplosion.ExplosionObjectName, new Vector3(0f, 1f, 0f));
        burst.Transform.Rotation = Rotation.Euler(-90f, 0f, 0f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.25f;
        ps.EmissionRate = 0f;
        ps.BurstCount = 40;
        ps.StartColor = new Color(1f, 0.78f, 0.3f, 1f);
        ps.EndColor = new Color(0.35f, 0.3f, 0.28f, 0f);
        ps.StartSize = 0.7f;
        ps.EndSizeScale = 2.2f;
        ps.StartLifetime = 0.9f;
        ps.StartSpeed = 4.5f;
        ps.SpreadAngle = 45f;
        ps.GravityModifier = -0.2f;
        ps.Drag = 1.5f;
        ps.Additive = true;
        ps.MaxParticles = 64;
        barrel.AddComponent<ResetExplosion>();
        return true;
    }
}
