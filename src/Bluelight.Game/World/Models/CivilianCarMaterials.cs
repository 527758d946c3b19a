using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models;

/// <summary>
/// The few materials every civilian car shares; paint and lamp colours live in the vertex colours, so the whole
/// traffic draws with these.
/// </summary>
public static class CivilianCarMaterials
{
    /// <summary>
    /// The bodies. A cheap car's lamps are in its body with a zero alpha, shown unlit; so are they in the folded
    /// stand-in a far full car borrows.
    /// </summary>
    public static readonly Material Paint = new("CivilianPaint", Color.White) { Smoothness = 0.5f, VertexGlow = true };

    public static readonly Material Glass = new("CivilianGlass", new Color(0.1f, 0.12f, 0.15f, 0.74f))
    {
        Transparent = true,
        Smoothness = 0.9f,
    };

    public static readonly Material Wheel = new("CivilianWheel", Color.White) { Smoothness = 0.2f };

    public static readonly Material HeadLight = Lamp("CivilianHeadLight", Color.White, new Color(1f, 0.96f, 0.84f), 1.1f);

    /// <summary>Tail lamps while rolling: a dim red.</summary>
    public static readonly Material TailLight = Lamp("CivilianTailLight", new Color(0.62f, 0.62f, 0.62f), new Color(0.5f, 0.02f, 0.02f), 0.5f);

    /// <summary>Tail lamps while braking: bright red.</summary>
    public static readonly Material BrakeLight = Lamp("CivilianBrakeLight", Color.White, new Color(1f, 0.06f, 0.04f), 2.2f);

    /// <summary>Lit indicators (hazard flashers): a glow that keeps the lens amber; more green would wash it to yellow.</summary>
    public static readonly Material Hazard = Lamp("CivilianHazard", Color.White, new Color(1f, 0.25f, 0f), 0.45f);

    /// <summary>The bus's destination board.</summary>
    public static readonly Material Sign = Lamp("CivilianSign", Color.White, new Color(1f, 0.6f, 0.1f), 0.8f);


    private static Material Lamp(string name, Color albedo, Color emission, float intensity) => new(name, albedo)
    {
        Unlit = true,
        EmissionColor = emission,
        EmissionIntensity = intensity,
    };
}
