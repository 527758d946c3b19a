namespace Bluelight.Engine.Audio;

/// <summary>How a 3D sound fades between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance (minimum / distance), eased out to silence over the last fifth of the range.</summary>
    Logarithmic,

    /// <summary>Straight line from full at the minimum distance to silent at the maximum.</summary>
    Linear,
}
