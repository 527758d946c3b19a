using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.World.Models;

/// <summary>
/// The lane traffic's vehicle models: a saloon, a hatchback and a van, each in a few paints. Every model is one
/// vertex-coloured mesh shared by all its copies (with the wheels merged in), and the same body without wheels
/// plus four wheel objects for the copies close to the player, whose wheels turn. Two materials in all.
/// </summary>
public static class LaneVehicleBuilder
{
    public static readonly Material Paint = new("LaneVehiclePaint", Color.White) { Smoothness = 0.5f };

    public static readonly Material HazardLit = new("LaneVehicleHazard", new Color(1f, 0.55f, 0.05f))
    {
        EmissionColor = new Color(1f, 0.55f, 0.05f),
        EmissionIntensity = 1.6f,
        Unlit = true,
    };

    private static readonly Color32[] Paints =
    {
        new(196, 30, 36, 255),
        new(232, 232, 228, 255),
        new(40, 70, 150, 255),
        new(40, 42, 46, 255),
        new(150, 156, 160, 255),
        new(34, 110, 70, 255),
    };

    private static readonly Color32 Glass = new(30, 38, 48, 255);
    private static readonly Color32 Trim = new(28, 28, 30, 255);
    private static readonly Color32 Tyre = new(22, 22, 22, 255);
    private static readonly Color32 Rim = new(170, 172, 176, 255);
    private static readonly Color32 Head = new(250, 246, 220, 255);
    private static readonly Color32 Tail = new(200, 16, 16, 255);
    private static readonly Color32 Amber = new(150, 84, 20, 255);

    /// <summary>Builds the models under <paramref name="parent"/> (kept switched off) and returns them.</summary>
    public static List<GameObject> Build(Scene scene, GameObject parent, AudioClip? horn)
    {
        var templates = new List<GameObject>();
        var b = new MeshBuilder();
        Mesh wheel = WheelMesh(b);
        Mesh hazard;
        for (int kind = 0; kind < 3; kind++)
        {
            Shape shape = ShapeOf(kind);
            hazard = HazardMesh(b, shape);
            for (int paint = 0; paint < 4; paint++)
            {
                Color32 colour = Paints[((kind * 2) + paint) % Paints.Length];
                Mesh body = BodyMesh(b, shape, colour, null);
                Mesh merged = BodyMesh(b, shape, colour, wheel);
                templates.Add(Template(scene, parent, shape, body, merged, wheel, hazard, horn, kind + "_" + paint));
            }
        }

        return templates;
    }

    private static GameObject Template(Scene scene, GameObject parent, Shape s, Mesh body, Mesh merged, Mesh wheel, Mesh hazard, AudioClip? horn, string name)
    {
        GameObject root = scene.CreateObject("LaneVehicle_" + name, parent);
        root.Layer = GameLayers.LaneTraffic;
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, (s.Height * 0.5f) + 0.15f, 0f);
        box.Size = new Vector3(s.Width, s.Height - 0.3f, s.Length);

        MeshRenderer renderer = ModelGeometry.Attach(root, "Body", merged, Paint);
        var wheels = new List<Transform>(4);
        foreach (Vector3 at in WheelPlaces(s))
        {
            MeshRenderer w = ModelGeometry.Attach(root, "Wheel", wheel, Paint, at);
            w.Enabled = false;
            wheels.Add(w.Transform);
        }

        GameObject off = root.CreateChild("HazardLightsOff");
        off.Layer = root.Layer;
        MeshRenderer lit = ModelGeometry.Attach(root, "HazardLightsOn", hazard, HazardLit, TrafficLaneManager.ParkedPosition);

        AudioSource hornSource = root.AddComponent<AudioSource>();
        hornSource.Clip = horn;
        hornSource.SpatialBlend = 1f;
        hornSource.MinDistance = 6f;
        hornSource.MaxDistance = 120f;

        AICarHandler handler = root.AddComponent<AICarHandler>();
        handler.BodyRenderer = renderer;
        handler.BodyMesh = body;
        handler.MergedMesh = merged;

        VehicleRefData refs = root.AddComponent<VehicleRefData>();
        refs.Wheels = wheels;
        refs.HornAudio = hornSource;
        refs.ColliderObj = root;
        refs.CarHandlerScript = handler;
        refs.Rigidbody = rb;
        refs.HazardLightsOff = off.Transform;
        refs.HazardLightsOn = lit.Transform;
        root.SetActive(false);
        return root;
    }

    private readonly record struct Shape(float Length, float Width, float Height, float SillHeight, float BeltHeight, float CabinFront, float CabinRear, float RoofInset);

    private static Shape ShapeOf(int kind) => kind switch
    {
        // Saloon: long bonnet and boot.
        0 => new Shape(4.5f, 1.8f, 1.45f, 0.32f, 0.9f, 0.55f, -1.35f, 0.12f),

        // Hatchback: short, the cabin runs to the back.
        1 => new Shape(3.9f, 1.72f, 1.48f, 0.3f, 0.88f, 0.45f, -1.75f, 0.1f),

        // Van: tall box with a short nose.
        _ => new Shape(4.9f, 1.95f, 2.15f, 0.35f, 1.05f, 1.55f, -2.4f, 0.05f),
    };

    private static IEnumerable<Vector3> WheelPlaces(Shape s)
    {
        float x = (s.Width * 0.5f) - 0.12f, z = (s.Length * 0.5f) - 0.8f;
        yield return new Vector3(-x, 0.33f, z);
        yield return new Vector3(x, 0.33f, z);
        yield return new Vector3(-x, 0.33f, -z);
        yield return new Vector3(x, 0.33f, -z);
    }

    private static Mesh WheelMesh(MeshBuilder b)
    {
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.33f, 0.22f, 12, Tyre);
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.2f, 0.24f, 8, Rim);
        return ModelGeometry.Finish(b, "LaneWheel");
    }

    private static Mesh BodyMesh(MeshBuilder b, Shape s, Color32 paint, Mesh? wheel)
    {
        float hl = s.Length * 0.5f, hw = s.Width * 0.5f;

        // Lower body from the sills to the belt line, bumpers front and back.
        b.AddBox(new Vector3(0f, (s.SillHeight + s.BeltHeight) * 0.5f, 0f), new Vector3(s.Width, s.BeltHeight - s.SillHeight, s.Length - 0.2f), paint);
        b.AddBox(new Vector3(0f, s.SillHeight + 0.12f, hl - 0.08f), new Vector3(s.Width - 0.06f, 0.26f, 0.16f), Trim);
        b.AddBox(new Vector3(0f, s.SillHeight + 0.12f, -hl + 0.08f), new Vector3(s.Width - 0.06f, 0.26f, 0.16f), Trim);

        // Cabin: glass all round, the roof in paint.
        float cabinLength = s.CabinFront - s.CabinRear;
        float cabinMid = (s.CabinFront + s.CabinRear) * 0.5f;
        float glassHeight = s.Height - s.BeltHeight - 0.08f;
        var bottom = new Vector2(s.Width - 0.08f, cabinLength);
        var top = new Vector2(s.Width - (2f * s.RoofInset) - 0.1f, cabinLength - 0.5f);
        b.AddTaperedBox(new Vector3(0f, s.BeltHeight, cabinMid), bottom, top, glassHeight, Glass);
        b.AddBox(new Vector3(0f, s.Height - 0.04f, cabinMid), new Vector3(top.X + 0.04f, 0.08f, top.Y + 0.04f), paint);

        // Lamps; the hazard lamps' unlit look is part of the body.
        float lampY = s.BeltHeight - 0.15f;
        b.AddBox(new Vector3(-hw + 0.3f, lampY, hl - 0.09f), new Vector3(0.36f, 0.14f, 0.04f), Head);
        b.AddBox(new Vector3(hw - 0.3f, lampY, hl - 0.09f), new Vector3(0.36f, 0.14f, 0.04f), Head);
        b.AddBox(new Vector3(-hw + 0.28f, lampY, -hl + 0.09f), new Vector3(0.32f, 0.14f, 0.04f), Tail);
        b.AddBox(new Vector3(hw - 0.28f, lampY, -hl + 0.09f), new Vector3(0.32f, 0.14f, 0.04f), Tail);
        foreach (Vector3 at in HazardPlaces(s))
        {
            b.AddBox(at, new Vector3(0.14f, 0.1f, 0.03f), Amber);
        }

        if (wheel != null)
        {
            foreach (Vector3 at in WheelPlaces(s))
            {
                b.AddMesh(wheel, Matrix4x4.CreateTranslation(at));
            }
        }

        return ModelGeometry.Finish(b, wheel != null ? "LaneVehicleMerged" : "LaneVehicleBody");
    }

    private static IEnumerable<Vector3> HazardPlaces(Shape s)
    {
        float hl = (s.Length * 0.5f) - 0.1f, hw = (s.Width * 0.5f) - 0.1f, y = s.BeltHeight - 0.15f;
        yield return new Vector3(-hw, y, hl);
        yield return new Vector3(hw, y, hl);
        yield return new Vector3(-hw, y, -hl);
        yield return new Vector3(hw, y, -hl);
    }

    private static Mesh HazardMesh(MeshBuilder b, Shape s)
    {
        foreach (Vector3 at in HazardPlaces(s))
        {
            b.AddBox(at + new Vector3(0f, 0f, MathF.Sign(at.Z) * 0.01f), new Vector3(0.16f, 0.12f, 0.04f), new Color32(255, 255, 255, 255));
        }

        return ModelGeometry.Finish(b, "LaneVehicleHazard");
    }
}
