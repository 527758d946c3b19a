using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.World.Models;

/// <summary>
/// The lane traffic's vehicle models: the cheap, drawn-only civilian cars (body with its wheels in one shared mesh,
/// lamps in another) in six bodies and two paints, each given a kinematic body, a box collider, a horn and the lane
/// driver, all on the lane traffic's own layer.
/// </summary>
public static class LaneVehicleBuilder
{
    private static readonly CivilianCarKind[] Kinds =
    {
        CivilianCarKind.Saloon, CivilianCarKind.Hatchback, CivilianCarKind.Estate,
        CivilianCarKind.Coupe, CivilianCarKind.Van, CivilianCarKind.Pickup,
    };

    /// <summary>Builds the models under <paramref name="parent"/> (kept switched off) and returns them.</summary>
    public static List<GameObject> Build(Scene scene, GameObject parent, AudioClip? horn)
    {
        var templates = new List<GameObject>();
        for (int paint = 0; paint < 2; paint++)
        {
            foreach (CivilianCarKind kind in Kinds)
            {
                templates.Add(Template(scene, parent, kind, ColourOf(kind, paint), horn));
            }
        }

        return templates;
    }

    /// <summary>Makes the models' shared meshes (thread-safe; a worker can make them before the scene build asks).</summary>
    public static void MakeMeshes()
    {
        for (int paint = 0; paint < 2; paint++)
        {
            foreach (CivilianCarKind kind in Kinds)
            {
                CivilianCarMeshes.Get(kind, ColourOf(kind, paint), cheap: true);
            }
        }
    }

    private static int ColourOf(CivilianCarKind kind, int paint) => (paint * 3) + (int)kind;

    private static GameObject Template(Scene scene, GameObject parent, CivilianCarKind kind, int colour, AudioClip? horn)
    {
        CivilianCarModel model = CivilianCarBuilder.Build(scene, parent, kind, colour, physical: false);
        GameObject root = model.GameObject;
        root.Name = "LaneVehicle_" + root.Name;
        SetLayer(root.Transform, GameLayers.LaneTraffic);
        CivilianCarProfile p = model.Profile;

        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        BoxCollider box = root.AddComponent<BoxCollider>();
        float bottom = MathF.Max(p.Clearance, 0.15f);
        box.Center = new Vector3(0f, (bottom + p.Height) * 0.5f, 0f);
        box.Size = new Vector3(p.Width, p.Height - bottom, p.Length);

        // The lit hazard lenses are always drawn and hidden by moving them away, as the lane driver does.
        Transform? lit = model.HazardsOn?.Transform;
        MeshRenderer? litRenderer = model.HazardsOn?.GetComponent<MeshRenderer>();
        if (litRenderer != null)
        {
            litRenderer.Enabled = true;
        }

        if (lit != null)
        {
            lit.LocalPosition = TrafficLaneManager.ParkedPosition;
        }

        AudioSource hornSource = root.AddComponent<AudioSource>();
        hornSource.Clip = horn;
        hornSource.SpatialBlend = 0f;

        AICarHandler handler = root.AddComponent<AICarHandler>();
        VehicleRefData refs = root.AddComponent<VehicleRefData>();
        refs.HornAudio = hornSource;
        refs.ColliderObj = root;
        refs.CarHandlerScript = handler;
        refs.Rigidbody = rb;
        refs.HazardLightsOff = model.HazardsOff?.Transform;
        refs.HazardLightsOn = lit;
        root.SetActive(false);
        return root;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLayer(children[i], layer);
        }
    }
}
