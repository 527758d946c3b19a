namespace Bluelight.Engine.Audio;

/// <summary>A voice a <see cref="SilentAudioDevice"/> was asked to play.</summary>
public readonly record struct AudioPlayRecord(string ClipName, float Volume, float Pitch, bool Loop, float StartTime);
