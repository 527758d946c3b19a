using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// The few materials the map is drawn with. Colour comes from the vertices; materials only differ in how they
/// shine, so every cell needs just a handful of draw calls.
/// </summary>
public sealed class MapSceneMaterials
{
    /// <param name="lean">
    /// Glass shares the matte material (one draw call less per cell). Right for the lowest tier, whose cheap shader
    /// has no highlight to show the difference anyway.
    /// </param>
    public MapSceneMaterials(bool lean)
    {
        Lean = lean;
        Glass = lean ? Matte : new Material("Map glass", Color.White) { Smoothness = 0.6f };
    }

    public bool Lean { get; }

    /// <summary>Matte surfaces: ground, asphalt, walls, trees.</summary>
    public Material Matte { get; } = new("Map matte", Color.White) { Smoothness = 0.08f };

    /// <summary>Window glass and polished cladding: a clear sun highlight.</summary>
    public Material Glass { get; }

    /// <summary>Water surfaces.</summary>
    public Material Water { get; } = new("Map water", Color.White) { Smoothness = 0.85f, Water = true };

    /// <summary>Lit windows and lamp lenses: shown as they are, on the night lights layer.</summary>
    public Material NightGlow { get; } = new("Map night glow", Color.White) { Unlit = true, DoubleSided = true, Shader = ShaderKind.Cheap };

    /// <summary>Pools of lamplight on the roads: blended over the ground, drawn after it.</summary>
    public Material NightPools { get; } = new("Map night pools", Color.White) { Unlit = true, Transparent = true, DoubleSided = true, Shader = ShaderKind.Cheap };

    /// <summary>The knock-over props (drawn one by one, they move).</summary>
    public Material Props { get; } = new("Map props", Color.White) { Smoothness = 0.2f };

    /// <summary>This set's material in the place <paramref name="material"/> has in <paramref name="planned"/>.</summary>
    internal Material Counterpart(MapSceneMaterials planned, Material material)
    {
        if (ReferenceEquals(material, planned.Matte))
        {
            return Matte;
        }

        if (ReferenceEquals(material, planned.Glass))
        {
            return Glass;
        }

        if (ReferenceEquals(material, planned.Water))
        {
            return Water;
        }

        if (ReferenceEquals(material, planned.NightGlow))
        {
            return NightGlow;
        }

        if (ReferenceEquals(material, planned.NightPools))
        {
            return NightPools;
        }

        return ReferenceEquals(material, planned.Props) ? Props : material;
    }
}
