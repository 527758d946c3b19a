namespace Bluelight.Engine.Audio;

/// <summary>A sound made of mono PCM samples in -1..1, generated in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Mono samples in -1..1.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    /// <summary>Handle the audio device attaches once it has uploaded the clip.</summary>
    public object? DeviceHandle { get; set; }
}
