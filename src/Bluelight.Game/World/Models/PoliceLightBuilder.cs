using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Siren flares and light bars. A flare is its own object (a bright lamp mesh and a point light) that the
/// siren handler switches as a whole; the dim coloured lenses under it belong to the body mesh, so an
/// unlit bar still shows red and blue.
/// </summary>
public static class PoliceLightBuilder
{
    /// <summary>Seconds a flare stays lit in one flash.</summary>
    public const float FlashTime = 0.09f;

    /// <summary>
    /// Cycle of a four-lamp bar (red outer, red inner, blue inner, blue outer): the red side flashes
    /// outside-in, then the blue side inside-out, so the bar sweeps red-red, blue-blue.
    /// </summary>
    public const float BarCycle = 0.76f;

    private static readonly float[] BarStarts = { 0.00f, 0.12f, 0.38f, 0.50f };

    /// <summary>Cycle of hidden grille and rear-screen lamps: a quicker cross-over between front and back.</summary>
    public const float HiddenCycle = 0.56f;

    private static readonly float[] HiddenStarts = { 0.00f, 0.28f, 0.14f, 0.42f };

    public const float FlareRange = 11f;

    public const float FlareIntensity = 3f;

    /// <summary>Start time in the cycle of lamp <paramref name="index"/> of a bar (0..3 as in <see cref="BarCycle"/>).</summary>
    public static float BarStart(int index) => BarStarts[index & 3];

    /// <summary>Start time of hidden lamp <paramref name="index"/>: grille red, grille blue, rear red, rear blue.</summary>
    public static float HiddenStart(int index) => HiddenStarts[index & 3];

    /// <summary>
    /// A flare lamp at <paramref name="centre"/> (model space), dark until the siren lights it; its timings
    /// are appended to <paramref name="siren"/>'s lists in the same order as the lamp.
    /// </summary>
    public static GameObject AddFlare(GameObject parent, string name, Vector3 centre, Vector3 size, bool red,
        SirenHandler? siren, float start, float cycle, float lightOffsetY = 0.12f)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, Color32.White);
        GameObject flare = parent.CreateChild(name, centre);
        flare.Layer = parent.Layer;
        var r = flare.AddComponent<MeshRenderer>();
        r.Mesh = ModelGeometry.Finish(b, name);
        r.Material = red ? PoliceModelMaterials.FlareRed : PoliceModelMaterials.FlareBlue;

        GameObject glow = flare.CreateChild("Light", new Vector3(0f, lightOffsetY, 0f));
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = red ? PoliceModelMaterials.FlareRedLight : PoliceModelMaterials.FlareBlueLight;
        light.Range = FlareRange;
        light.Intensity = FlareIntensity;
        flare.SetActive(false);

        if (siren != null)
        {
            siren.SirenLights.Add(flare);
            siren.SirenTimingsStart.Add(start);
            siren.SirenTimingsEnd.Add(FlashTime);
            siren.SirenTimingsWait.Add(cycle - start - FlashTime);
        }

        return flare;
    }

    /// <summary>
    /// A roof bar standing on <paramref name="roofPoint"/>, <paramref name="width"/> across: feet, housing,
    /// two red lenses on the left, two blue on the right, white takedown lamps between; four flares when
    /// <paramref name="siren"/> is given.
    /// </summary>
    public static void AddRoofBar(MeshBuilder body, GameObject model, Vector3 roofPoint, float width, bool slim, SirenHandler? siren)
    {
        float height = slim ? 0.065f : 0.11f;
        float depth = slim ? 0.22f : 0.28f;
        float y0 = roofPoint.Y + 0.04f;
        float yc = y0 + (height * 0.5f);

        // Feet and housing.
        body.AddBox(new Vector3(-width * 0.32f, roofPoint.Y + 0.02f, roofPoint.Z), new Vector3(0.08f, 0.04f, depth * 0.8f), PoliceColours.Trim);
        body.AddBox(new Vector3(width * 0.32f, roofPoint.Y + 0.02f, roofPoint.Z), new Vector3(0.08f, 0.04f, depth * 0.8f), PoliceColours.Trim);
        body.AddBox(new Vector3(0f, y0 + 0.008f, roofPoint.Z), new Vector3(width, 0.016f, depth), PoliceColours.Trim);

        float centre = 0.2f;
        float seg = ((width * 0.5f) - (centre * 0.5f) - 0.02f) * 0.5f;
        var lensSize = new Vector3(seg - 0.02f, height - 0.02f, depth - 0.02f);
        var flareSize = new Vector3(seg - 0.012f, height - 0.012f, depth - 0.01f);
        body.AddBox(new Vector3(0f, yc, roofPoint.Z), new Vector3(centre, height - 0.02f, depth - 0.02f), PoliceColours.LensClear);
        for (int i = 0; i < 4; i++)
        {
            // Lamp order: red outer, red inner, blue inner, blue outer (left to right).
            bool red = i < 2;
            float x = i switch
            {
                0 => -(centre * 0.5f) - 0.01f - (seg * 1.5f),
                1 => -(centre * 0.5f) - 0.01f - (seg * 0.5f),
                2 => (centre * 0.5f) + 0.01f + (seg * 0.5f),
                _ => (centre * 0.5f) + 0.01f + (seg * 1.5f),
            };
            var at = new Vector3(x, yc, roofPoint.Z);
            body.AddBox(at, lensSize, red ? PoliceColours.LensRed : PoliceColours.LensBlue);
            if (siren != null)
            {
                AddFlare(model, "Flare_" + (red ? "Red_" : "Blue_") + (i + 1), at, flareSize, red, siren, BarStart(i), BarCycle);
            }
        }
    }
}
