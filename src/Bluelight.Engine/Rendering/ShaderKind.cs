namespace Bluelight.Engine.Rendering;

/// <summary>Which of the host's two shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Per-pixel sun, ambient, fog and the nearest point lights.</summary>
    Full,

    /// <summary>Lit per vertex with sun, ambient and fog only; for the lowest graphics tier.</summary>
    Cheap,
}
