using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Services;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.World.Sky;

/// <summary>
/// A police vehicle's lamps lighting the road while the lights are on: a soft beam of light on the road ahead
/// and a red glow behind, blended onto the ground (cheap enough for every tier); above the lowest tier a
/// headlamp and a tail lamp light also light whatever they reach.
/// </summary>
public sealed class VehicleNightLamps : Behaviour
{
    public const float BeamLength = LampPoolShape.BeamLength;

    public GameObject? Beams;

    public Light? HeadLamp;

    public Light? TailLamp;

    private bool _beamsOn;
    private bool _lightsOn;

    /// <summary>The beams are showing.</summary>
    public bool BeamsOn => _beamsOn;

    /// <summary>The head and tail lamp lights are lighting the scene.</summary>
    public bool LampLightsOn => _lightsOn;

    /// <summary>Adds the lamps to a vehicle's model; they start switched off.</summary>
    public static VehicleNightLamps Attach(PoliceVehicleParts parts)
    {
        PoliceVehicleProfile p = parts.Profile;
        float front = p.Length * 0.5f;
        GameObject model = parts.Model.GameObject;
        GameObject beams = model.CreateChild("NightBeams");
        beams.Layer = model.Layer;
        MeshRenderer r = beams.AddComponent<MeshRenderer>();
        r.Mesh = BeamMesh(front, p.Width, parts.Profile.Name);
        r.Material = LampPoolShape.Material;
        beams.SetActive(false);

        Light head = Lamp(model, "HeadLampLight", new Vector3(0f, 0.9f, front + 6f), new Color(1f, 0.93f, 0.8f), 15f, 1.5f);
        Light tail = Lamp(model, "TailLampLight", new Vector3(0f, 0.6f, -front - 1.2f), new Color(1f, 0.08f, 0.05f), 4.5f, 0.8f);
        VehicleNightLamps lamps = parts.Container.AddComponent<VehicleNightLamps>();
        lamps.Beams = beams;
        lamps.HeadLamp = head;
        lamps.TailLamp = tail;
        return lamps;
    }

    protected override void OnDisable() => Set(false, false);

    protected override void Update()
    {
        bool on = DayNightCycle.Of(Scene)?.LightsOn ?? false;
        bool lowest = DeviceTierManager.Instance is { tier: DeviceTierManager.Tier.Tier1 };
        Set(on, on && !lowest);
    }

    private void Set(bool beams, bool lights)
    {
        if (beams != _beamsOn)
        {
            _beamsOn = beams;
            Beams?.SetActive(beams);
        }

        if (lights != _lightsOn)
        {
            _lightsOn = lights;
            HeadLamp?.GameObject.SetActive(lights);
            TailLamp?.GameObject.SetActive(lights);
        }
    }

    private static Light Lamp(GameObject model, string name, Vector3 at, Color colour, float range, float intensity)
    {
        GameObject go = model.CreateChild(name, at);
        Light l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = colour;
        l.Range = range;
        l.Intensity = intensity;
        go.SetActive(false);
        return l;
    }

    // The beam widens and fades along the road, its sides fading out; the tail glow is a short red fan.
    private static Mesh BeamMesh(float front, float width, string name)
    {
        var points = new Vector3[LampPoolShape.VertexCount];
        var colours = new Color32[LampPoolShape.VertexCount];
        var normals = new Vector3[LampPoolShape.VertexCount];
        Array.Fill(normals, Vector3.UnitY);
        var indices = new int[LampPoolShape.IndexCount];
        LampPoolShape.Write(points, colours, front, width, 1f);
        LampPoolShape.WriteIndices(indices, 0);
        return new Mesh(name + " Night Beams", points, normals, colours, null, indices);
    }
}
