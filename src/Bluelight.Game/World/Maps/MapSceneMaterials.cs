using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// The few materials the map is drawn with. Colour comes from the vertices; materials only differ in how they
/// shine, so every cell needs just a handful of draw calls.
/// </summary>
public sealed class MapSceneMaterials
{
    /// <summary>Matte surfaces: ground, asphalt, walls, trees.</summary>
    public Material Matte { get; } = new("Map matte", Color.White) { Smoothness = 0.08f };

    /// <summary>Window glass and polished cladding: a clear sun highlight.</summary>
    public Material Glass { get; } = new("Map glass", Color.White) { Smoothness = 0.6f };

    /// <summary>Water surfaces.</summary>
    public Material Water { get; } = new("Map water", Color.White) { Smoothness = 0.85f };

    /// <summary>Lamp heads and lit signs: they glow by themselves.</summary>
    public Material Glow { get; } = new("Map glow", Color.White)
    {
        EmissionColor = new Color(0.55f, 0.5f, 0.38f),
        Smoothness = 0.3f,
    };

    /// <summary>The knock-over props (drawn one by one, they move).</summary>
    public Material Props { get; } = new("Map props", Color.White) { Smoothness = 0.2f };
}
