using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bluelight.Engine.Audio;
using Raylib_cs;

namespace Bluelight.Desktop.Audio;

/// <summary>
/// Sound through raylib. All voices are mixed by our <see cref="VoiceMixer"/> into one stereo float
/// stream that raylib pulls on its audio thread: loops are seamless, pitch and volume change without
/// clicks, and play positions are exact. Without a sound card the device stays silent and the voices run
/// on the frame clock instead, like <see cref="SilentAudioDevice"/>.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int SampleRate = 48000;
    private const int BufferFrames = 1024;

    // raylib's stream callback carries no context pointer, so the one live mixer is reached through here.
    private static VoiceMixer? _live;

    private readonly VoiceMixer _voices = new();
    private AudioStream _stream;
    private bool _streaming;

    /// <summary>Opens the sound card. Never throws; check <see cref="IsOutputReady"/>.</summary>
    public RaylibAudioDevice()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                FailureReason = "No sound device could be opened; the game runs silent.";
                return;
            }

            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                FailureReason = "The sound stream could not be created; the game runs silent.";
                return;
            }

            _live = _voices;
            Raylib.SetAudioStreamCallback(_stream, &Fill);
            Raylib.PlayAudioStream(_stream);
            _streaming = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            FailureReason = "Sound is not available: " + e.Message;
        }
    }

    public bool IsOutputReady => _streaming;

    /// <summary>Why there is no sound, when there is none.</summary>
    public string? FailureReason { get; }

    public float MasterVolume
    {
        get => _voices.MasterVolume;
        set => _voices.MasterVolume = value;
    }

    public VoiceMixer Voices => _voices;

    public void Upload(AudioClip clip)
    {
        // The mixer reads the clip's own samples; nothing to copy.
    }

    public int Play(AudioClip clip, in VoiceParams parameters, float startTime = 0f) => _voices.Play(clip, parameters, startTime);

    public void SetParams(int voice, in VoiceParams parameters) => _voices.SetParams(voice, parameters);

    public void Stop(int voice) => _voices.Stop(voice);

    public void Pause(int voice) => _voices.Pause(voice);

    public void Resume(int voice) => _voices.Resume(voice);

    public bool IsPlaying(int voice) => _voices.IsPlaying(voice);

    public float GetTime(int voice) => _voices.GetTime(voice);

    public void SetTime(int voice, float seconds) => _voices.SetTime(voice, seconds);

    public void Update(float unscaledDeltaTime)
    {
        if (!_streaming)
        {
            _voices.Advance(unscaledDeltaTime);
        }
    }

    public void Dispose()
    {
        if (_streaming)
        {
            Raylib.StopAudioStream(_stream);
            _live = null;
            Raylib.UnloadAudioStream(_stream);
            _streaming = false;
        }

        _voices.StopAll();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        VoiceMixer? mixer = _live;
        if (mixer == null)
        {
            output.Clear();
            return;
        }

        try
        {
            mixer.Mix(output, SampleRate);
        }
        catch (Exception)
        {
            // Nothing may escape into the native audio thread.
            output.Clear();
        }
    }
}
