using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models;

/// <summary>
/// The materials of the police vehicles and their crews. Colours live in the vertex colours, so one
/// material serves every paint scheme; only surfaces that shade differently get their own.
/// </summary>
public static class PoliceModelMaterials
{
    /// <summary>Body paint, bumpers, trim and interior (vertex coloured).</summary>
    public static readonly Material Paint = new("PolicePaint", Color.White) { Smoothness = 0.55f };

    /// <summary>Tinted glass; the crew and the interior show through it.</summary>
    public static readonly Material Glass = new("PoliceGlass", new Color(0.09f, 0.11f, 0.14f, 0.72f))
    {
        Transparent = true,
        Smoothness = 0.9f,
    };

    public static readonly Material Rubber = new("PoliceTyre", Color.White) { Smoothness = 0.05f };

    public static readonly Material Metal = new("PoliceRim", Color.White) { Smoothness = 0.75f };

    /// <summary>Crew figures: skin, uniform, caps (vertex coloured).</summary>
    public static readonly Material Figure = new("PoliceCrew", Color.White) { Smoothness = 0.1f };

    public static readonly Material HeadLight = Lamp("PoliceHeadLight", new Color(1f, 0.97f, 0.86f), 1.2f);

    public static readonly Material TailLight = Lamp("PoliceTailLight", new Color(0.85f, 0.04f, 0.04f), 0.9f);

    public static readonly Material IndicatorLight = Lamp("PoliceIndicator", new Color(1f, 0.55f, 0.05f), 0.6f);

    /// <summary>A lit red siren flare.</summary>
    public static readonly Material FlareRed = Lamp("PoliceFlareRed", new Color(1f, 0.1f, 0.08f), 2.5f);

    /// <summary>A lit blue siren flare.</summary>
    public static readonly Material FlareBlue = Lamp("PoliceFlareBlue", new Color(0.15f, 0.35f, 1f), 2.5f);

    /// <summary>Point-light colour of a red flare.</summary>
    public static readonly Color FlareRedLight = new(1f, 0.12f, 0.08f);

    /// <summary>Point-light colour of a blue flare.</summary>
    public static readonly Color FlareBlueLight = new(0.18f, 0.35f, 1f);

    private static Material Lamp(string name, Color color, float intensity) => new(name, color)
    {
        Unlit = true,
        EmissionColor = color,
        EmissionIntensity = intensity,
    };
}
