/*
 * Builds one civilian car as a root object with its parts as children, and returns the
 * CivilianCarModel that refers to them. Build looks up the profile and the mesh set, attaches the
 * visible body and lights, and calls AddPhysicalParts only for a physical car. That step reads the
 * profile and plate from the model, so both must be stored first. Detail anchors come last, once
 * the wheels exist. Positions are in car space, with z growing towards the front.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Puts a civilian car together from the shared meshes of its kind and paint. A physical car (city traffic) gets
/// wheel nodes "FR", "FL", "BR", "BL" (and "BR2", "BL2" on six wheels), the probe "RayC", the pull-over target
/// "PUPOSE" with its one child, the smoke "FX_SM", body box colliders and the scanner card, all on layer 15 but the
/// card; the traffic code adds the rigid body and wheel colliders. A cheap car (lane traffic) is drawn only.
/// </summary>
public static class CivilianCarBuilder
{
    public const string ProbeName = "RayC";
    public const string PullOverName = "PUPOSE";
    public const string ParkSpotName = "PUPOSE_Spot";
    public const string SmokeName = "FX_SM";

    /// <summary>
    /// Index i names the hub at index i of CivilianCarMeshes.WheelPositions, so the two orders must
    /// agree. The last two names are reached only with six hubs, and a seventh hub would run past
    /// the array.
    /// </summary>
    public static readonly string[] WheelNames = { "FR", "FL", "BR", "BL", "BR2", "BL2" };

    /// <summary>How far ahead of the pull-over target the car finally parks.</summary>
    public const float ParkSpotAhead = 4f;

    public static CivilianCarModel Build(Scene scene, GameObject? parent, CivilianCarKind kind, int colour, bool physical)
    {
        CivilianCarProfile p = CivilianCarCatalog.Get(kind);
        CivilianCarMeshes meshes = CivilianCarMeshes.Get(kind, colour, cheap: !physical);
        GameObject root = scene.CreateObject(p.Name, parent);
        root.Layer = GameLayers.TrafficCars;
        CivilianCarModel model = root.AddComponent<CivilianCarModel>();
        model.Kind = kind;
        model.Colour = CivilianColours.Wrap(kind, colour);
        model.Profile = p;
        model.IsPhysical = physical;
        model.Plate = CivilianPlate.Generate(scene.Random);

        ModelGeometry.Attach(root, "Body", meshes.Body, CivilianCarMaterials.Paint);
        // Glass, lamps, tail lamps and sign may each be null in the mesh set, and that child is
        // then left out. Without a tail lamp mesh, lights.TailLamps is not assigned here.
        if (meshes.Glass != null)
        {
            ModelGeometry.Attach(root, "Glass", meshes.Glass, CivilianCarMaterials.Glass);
        }

        if (meshes.Lamps != null)
        {
            ModelGeometry.Attach(root, "HeadLamps", meshes.Lamps, CivilianCarMaterials.HeadLight);
        }

        CivilianCarLights lights = root.AddComponent<CivilianCarLights>();
        if (meshes.TailLamps != null)
        {
            lights.TailLamps = ModelGeometry.Attach(root, "TailLamps", meshes.TailLamps, CivilianCarMaterials.TailLight);
        }

        if (meshes.Sign != null)
        {
            ModelGeometry.Attach(root, "Sign", meshes.Sign, CivilianCarMaterials.Sign);
        }

        MeshRenderer hazards = ModelGeometry.Attach(root, "Hazards_On", meshes.Hazards, CivilianCarMaterials.Hazard);
        lights.Hazards = hazards;
        lights.SetHazards(false);
        model.Lights = lights;
        model.HazardsOn = hazards.GameObject;
        model.HazardsOff = root.CreateChild("Hazards_Off");
        model.HazardsOff.Layer = root.Layer;

        if (physical)
        {
            AddPhysicalParts(root, model, meshes);
        }

        // Every part picks its detail by the car's distance, so a far car's body and wheels switch together.
        var parts = new List<MeshRenderer>();
        // This has to follow AddPhysicalParts so that the wheel renderers are found as well.
        // Inactive children are included so that a part hidden now and shown later is anchored
        // too.
        root.GetComponentsInChildren(parts, includeInactive: true);
        foreach (MeshRenderer r in parts)
        {
            r.LodAnchor = root.Transform;
        }

        return model;
    }

    private static void AddPhysicalParts(GameObject root, CivilianCarModel model, CivilianCarMeshes meshes)
    {
        CivilianCarProfile p = model.Profile;
        Vector3[] hubs = CivilianCarMeshes.WheelPositions(p);
        var wheels = new Transform[hubs.Length];
        for (int i = 0; i < hubs.Length; i++)
        {
            GameObject node = root.CreateChild(WheelNames[i], hubs[i]);
            node.Layer = root.Layer;
            MeshRenderer r = ModelGeometry.Attach(node, "Wheel", meshes.Wheel!, CivilianCarMaterials.Wheel);
            if (hubs[i].X < 0f)
            {
                // One wheel mesh serves both sides, turned half round at negative x so that the
                // same face points outwards. Only the renderer's own object is turned, and the
                // named wheel node keeps its axes.
                r.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            }

            wheels[i] = node.Transform;
        }

        model.Wheels = wheels;

        // The probe starts just outside the front bumper so its ray never meets the car's own body.
        model.Probe = Child(root, ProbeName, new Vector3(0f, 0.5f, p.FrontZ + 0.2f)).Transform;
        GameObject target = Child(root, PullOverName, Vector3.Zero);
        Child(target, ParkSpotName, new Vector3(0f, 0f, ParkSpotAhead));
        model.PullOverTarget = target.Transform;

        // A bus smokes at roof height, 1 ahead of its rear end. Other forms smoke 0.1 above the
        // bonnet's front height and 0.6 behind the nose, so the saloon's smoke starts at 0.8 + 0.1
        // = 0.9.
        GameObject smokeNode = Child(root, SmokeName, new Vector3(0f, p.Form == CivilianBodyForm.Bus ? p.Height : p.BonnetFrontY + 0.1f,
            p.Form == CivilianBodyForm.Bus ? p.RearZ + 1f : p.FrontZ - 0.6f));
        smokeNode.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        model.Smoke = AddSmoke(smokeNode);

        // Off until a wreck switches the node on; it starts smoking as it wakes, each time.
        smokeNode.SetActive(false);

        AddColliders(root, model);

        GameObject plate = Child(root, "PlateText", meshes.RearPlate);
        var text = plate.AddComponent<TextMesh>();
        text.Text = model.Plate;
        text.Color = new Color(0.06f, 0.06f, 0.07f);
        text.LineHeight = 0.085f;
        text.Bold = true;
        model.PlateText = text;

        float cardHeight = p.Height;
        // The volume's height stops at 2.6, which affects the bus (3.1) and the box truck (3.3),
        // while cardHeight stays uncapped. Its length is nine tenths of the car's, 4.14 for the
        // saloon.
        var volume = new Vector3(p.Width, MathF.Min(p.Height, 2.6f), p.Length * 0.9f);
        model.Card = ScannerCardBuilder.Build(root, cardHeight, volume, model.Plate);
    }

    private static void AddColliders(GameObject root, CivilianCarModel model)
    {
        CivilianCarProfile p = model.Profile;
        float bottom = p.Clearance + 0.06f;
        switch (p.Form)
        {
            case CivilianBodyForm.Bus:
                Box(root, model, new Vector3(0f, (bottom + p.Height) * 0.5f, 0f), new Vector3(p.Width, p.Height - bottom, p.Length - 0.04f));
                break;
            case CivilianBodyForm.Truck:
                Box(root, model, new Vector3(0f, (bottom + 2.75f) * 0.5f, (p.FrontZ + p.CabRearZ) * 0.5f), new Vector3(p.Width, 2.75f - bottom, p.FrontZ - p.CabRearZ));
                // The load box reaches from 0.3 below BootY up to the full height and starts 0.15
                // behind the cab. For the box truck that is 0.9 to 3.3, so the size is 2.4, the
                // centre 2.1 and the front face at z 1.85.
                Box(root, model, new Vector3(0f, (p.BootY - 0.3f + p.Height) * 0.5f, (p.CabRearZ - 0.15f + p.RearZ) * 0.5f),
                    new Vector3(p.Width, p.Height - p.BootY + 0.3f, p.CabRearZ - 0.15f - p.RearZ));
                break;
            default:
                Box(root, model, new Vector3(0f, (bottom + p.BeltY) * 0.5f, 0f), new Vector3(p.Width, p.BeltY - bottom, p.Length - 0.02f));
                // The windscreen slopes, so the cabin box starts midway between its foot and the
                // roof's front edge: (0.72 + 0.02) / 2 = 0.37 on the saloon.
                float front = (p.ScreenBaseZ + p.RoofFrontZ) * 0.5f;
                float rear = p.Form switch
                {
                    CivilianBodyForm.Van => p.RearZ + 0.02f,
                    CivilianBodyForm.Pickup => p.CabRearZ,
                    _ => (p.RearScreenBaseZ + p.RoofRearZ) * 0.5f,
                };
                // Midway between the glass half widths that CivilianBodyShape works out for bottom
                // and top, so one upright box can stand in for leaning sides. Saloon: 0.9 - (0.088
                // + 0.2) / 2 = 0.756, giving a width of 1.512.
                float half = (p.Width * 0.5f) - ((0.088f + p.RoofInset) * 0.5f);
                Box(root, model, new Vector3(0f, (p.BeltY + p.Height) * 0.5f, (front + rear) * 0.5f), new Vector3(half * 2f, p.Height - p.BeltY, front - rear));
                break;
        }
    }

    private static void Box(GameObject root, CivilianCarModel model, Vector3 centre, Vector3 size)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        model.BodyColliders.Add(box);
    }

    private static ParticleSystem AddSmoke(GameObject node)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.EmissionRate = 22f;
        ps.StartColor = new Color(0.3f, 0.3f, 0.31f, 0.75f);
        ps.EndColor = new Color(0.16f, 0.16f, 0.17f, 0f);
        ps.StartSize = 0.7f;
        ps.EndSizeScale = 3.5f;
        ps.StartLifetime = 2.4f;
        ps.StartSpeed = 1.8f;
        ps.SpreadAngle = 22f;
        ps.ShapeRadius = 0.3f;
        ps.GravityModifier = -0.05f;
        ps.Drag = 0.4f;
        // At 22 particles a second, each living 2.4 seconds, about 53 are alive at once, which
        // fits under this cap. Raise it if rate times lifetime grows beyond 80.
        ps.MaxParticles = 80;
        return ps;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        GameObject go = parent.CreateChild(name, at);
        go.Layer = parent.Layer;
        return go;
    }
}
