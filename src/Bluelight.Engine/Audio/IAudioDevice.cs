namespace Bluelight.Engine.Audio;

/// <summary>
/// Sound output. A voice is one playing clip, addressed by the id <see cref="Play"/> returns (0 = none).
/// The host implements it with the sound card; tests use <see cref="SilentAudioDevice"/>.
/// Every call is safe with stale or zero ids.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when sound actually reaches a speaker.</summary>
    bool IsOutputReady { get; }

    /// <summary>Linear gain over all voices (the mixer's master volume).</summary>
    float MasterVolume { get; set; }

    /// <summary>Prepares a clip for playing; repeated calls do nothing.</summary>
    void Upload(AudioClip clip);

    /// <summary>Starts a voice at <paramref name="startTime"/> seconds into the clip; 0 when it could not start.</summary>
    int Play(AudioClip clip, in VoiceParams parameters, float startTime = 0f);

    void SetParams(int voice, in VoiceParams parameters);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>True until the voice is stopped or a non-looping clip has played out (also while paused).</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip.</summary>
    float GetTime(int voice);

    void SetTime(int voice, float seconds);

    /// <summary>Once per frame with the real frame time.</summary>
    void Update(float unscaledDeltaTime);
}
