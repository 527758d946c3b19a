namespace Bluelight.Engine.Audio;

/// <summary>How one voice sounds right now.</summary>
public struct VoiceParams : IEquatable<VoiceParams>
{
    /// <summary>Linear gain, 0 = silent, 1 = as recorded.</summary>
    public float Volume;

    /// <summary>Playback speed: 2 plays an octave higher in half the time.</summary>
    public float Pitch;

    /// <summary>−1 left … 0 centre … 1 right.</summary>
    public float Pan;

    public bool Loop;

    public VoiceParams(float volume, float pitch, float pan, bool loop)
    {
        Volume = volume;
        Pitch = pitch;
        Pan = pan;
        Loop = loop;
    }

    /// <summary>Equal within what anyone could hear, so unchanged voices are not resent every frame.</summary>
    public readonly bool SoundsLike(in VoiceParams o)
        => Loop == o.Loop && MathF.Abs(Volume - o.Volume) < 1e-4f && MathF.Abs(Pitch - o.Pitch) < 1e-4f && MathF.Abs(Pan - o.Pan) < 1e-3f;

    public readonly bool Equals(VoiceParams o) => Loop == o.Loop && Volume == o.Volume && Pitch == o.Pitch && Pan == o.Pan;

    public override readonly bool Equals(object? obj) => obj is VoiceParams p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Loop, Volume, Pitch, Pan);

    public static bool operator ==(VoiceParams a, VoiceParams b) => a.Equals(b);

    public static bool operator !=(VoiceParams a, VoiceParams b) => !a.Equals(b);
}
