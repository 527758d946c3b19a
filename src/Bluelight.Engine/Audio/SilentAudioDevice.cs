namespace Bluelight.Engine.Audio;

/// <summary>
/// A device without speakers for tests and machines with no sound card: voices keep their play time on
/// the frame clock, so a non-looping clip stops playing once its length has passed, and every start is recorded.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private const int MaxRecords = 4096;
    private readonly List<AudioPlayRecord> _played = new(MaxRecords);
    private readonly HashSet<AudioClip> _uploaded = new();

    public SilentAudioDevice(int voices = VoiceMixer.DefaultCapacity)
    {
        Voices = new VoiceMixer(voices);
    }

    public VoiceMixer Voices { get; }

    public bool IsOutputReady => false;

    public float MasterVolume
    {
        get => Voices.MasterVolume;
        set => Voices.MasterVolume = value;
    }

    /// <summary>Voices started, oldest first (the oldest are dropped after 4096).</summary>
    public IReadOnlyList<AudioPlayRecord> Played => _played;

    public IReadOnlyCollection<AudioClip> Uploaded => _uploaded;

    public void Upload(AudioClip clip) => _uploaded.Add(clip);

    public int Play(AudioClip clip, in VoiceParams parameters, float startTime = 0f)
    {
        Upload(clip);
        if (_played.Count >= MaxRecords)
        {
            _played.RemoveRange(0, MaxRecords / 4);
        }

        _played.Add(new AudioPlayRecord(clip.Name, parameters.Volume, parameters.Pitch, parameters.Loop, startTime));
        return Voices.Play(clip, parameters, startTime);
    }

    public void SetParams(int voice, in VoiceParams parameters) => Voices.SetParams(voice, parameters);

    public void Stop(int voice) => Voices.Stop(voice);

    public void Pause(int voice) => Voices.Pause(voice);

    public void Resume(int voice) => Voices.Resume(voice);

    public bool IsPlaying(int voice) => Voices.IsPlaying(voice);

    public float GetTime(int voice) => Voices.GetTime(voice);

    public void SetTime(int voice, float seconds) => Voices.SetTime(voice, seconds);

    public void Update(float unscaledDeltaTime) => Voices.Advance(unscaledDeltaTime);

    public void ClearRecords() => _played.Clear();
}
