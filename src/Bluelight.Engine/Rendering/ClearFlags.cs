namespace Bluelight.Engine.Rendering;

/// <summary>What a camera paints behind the scene.</summary>
public enum ClearFlags
{
    /// <summary>The scene's sky gradient, running into the fog colour at the horizon.</summary>
    Sky,

    /// <summary>The camera's clear colour.</summary>
    SolidColor,
}
