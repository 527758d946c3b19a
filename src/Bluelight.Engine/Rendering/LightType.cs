namespace Bluelight.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward (the sun).</summary>
    Directional,

    /// <summary>Light from the object's position fading to nothing at its range (siren flares, lamps).</summary>
    Point,
}
