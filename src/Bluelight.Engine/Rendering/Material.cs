namespace Bluelight.Engine.Rendering;

/// <summary>How a surface is shaded. Shared by every renderer that uses it, so changing it changes them all.</summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color albedo)
    {
        Name = name;
        AlbedoColor = albedo;
    }

    public string Name { get; set; }

    /// <summary>Multiplies the vertex colours and the texture; its alpha is the opacity of transparent materials.</summary>
    public Color AlbedoColor { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself (lamps, siren flares), added after lighting.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    public float EmissionIntensity { get; set; } = 1f;

    public Texture? Texture { get; set; }

    /// <summary>Blended over what is behind it and drawn after all opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }

    public ShaderKind Shader { get; set; } = ShaderKind.Full;

    /// <summary>Ignores lights: shows the albedo (and emission) as is, still fogged.</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Opaque only: each vertex's colour alpha says how far the scene lights it (1 lit, 0 shown as it is, like an
    /// unlit material), so lamps can ride in the body's mesh and a car draws in one call.
    /// </summary>
    public bool VertexGlow { get; set; }

    /// <summary>Draws both sides of each face (flat signs, glass, water).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// Drawn with the moving water shader on every tier: ripples, the sky's reflection, and foam where the first
    /// texture coordinate says the shore is (1 at the waterline, 0 in open water).
    /// </summary>
    public bool Water { get; set; }

    /// <summary>0..1: strength of the sun's highlight (paint, glass) on the full shader.</summary>
    public float Smoothness { get; set; } = 0.15f;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        AlbedoColor = AlbedoColor,
        EmissionColor = EmissionColor,
        EmissionIntensity = EmissionIntensity,
        Texture = Texture,
        Transparent = Transparent,
        Shader = Shader,
        Unlit = Unlit,
        VertexGlow = VertexGlow,
        DoubleSided = DoubleSided,
        Smoothness = Smoothness,
        Water = Water,
    };

    public override string ToString() => Name;
}
