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
    public const float BeamLength = 19f;

    private static readonly Material s_beamMaterial = new("Lamp beams", Color.White)
    {
        Unlit = true,
        Transparent = true,
        DoubleSided = true,
        Shader = ShaderKind.Cheap,
    };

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
        r.Material = s_beamMaterial;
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
        var b = new MeshBuilder();
        const float y = 0.06f;
        // Brightest a few metres ahead, where the lamps meet the road; seen from behind the car it reads as a pool, not a column.
        Span<float> zs = stackalloc float[] { front + 0.5f, front + 5f, front + 11f, front + BeamLength };
        Span<float> halfWidths = stackalloc float[] { width * 0.7f, width * 1.3f, width * 1.9f, width * 2.4f };
        Span<byte> alphas = stackalloc byte[] { 70, 100, 44, 0 };
        Row(b, zs, halfWidths, alphas, y, new Color32(255, 228, 166, 255));

        Span<float> tz = stackalloc float[] { -front - 0.1f, -front - 1.4f, -front - 3.2f };
        Span<float> tw = stackalloc float[] { width * 0.45f, width * 0.6f, width * 0.75f };
        Span<byte> ta = stackalloc byte[] { 70, 36, 0 };
        Row(b, tz, tw, ta, y, new Color32(255, 36, 24, 255));
        Mesh mesh = b.ToMesh(name + " Night Beams");
        return mesh;
    }

    private static void Row(MeshBuilder b, ReadOnlySpan<float> zs, ReadOnlySpan<float> halfWidths, ReadOnlySpan<byte> alphas, float y, Color32 colour)
    {
        // Five columns across: clear at the sides, nearly full a little inside them, so the edge is soft but close.
        ReadOnlySpan<float> across = [-1f, -0.6f, 0f, 0.6f, 1f];
        ReadOnlySpan<float> share = [0f, 0.85f, 1f, 0.85f, 0f];
        int first = b.VertexCount;
        for (int i = 0; i < zs.Length; i++)
        {
            for (int k = 0; k < across.Length; k++)
            {
                var c = new Color32(colour.R, colour.G, colour.B, (byte)(alphas[i] * share[k]));
                b.AddVertex(new Vector3(across[k] * halfWidths[i], y, zs[i]), Vector3.UnitY, c, Vector2.Zero);
            }
        }

        int w = across.Length;
        for (int i = 0; i + 1 < zs.Length; i++)
        {
            int a = first + (i * w);
            int n = a + w;
            for (int k = 0; k + 1 < w; k++)
            {
                b.AddTriangleIndices(a + k, n + k, n + k + 1);
                b.AddTriangleIndices(a + k, n + k + 1, a + k + 1);
            }
        }
    }
}
