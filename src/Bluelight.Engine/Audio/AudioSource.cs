using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Audio;

/// <summary>
/// Plays clips from the object's position. <see cref="Play"/> always starts the clip from the beginning
/// (or from a <see cref="Time"/> set while stopped); <see cref="Pause"/>/<see cref="UnPause"/> hold and resume
/// it; one-shots play alongside the clip and follow the source's volume, pause and stop.
/// Disabling the source stops it. Pitch, volume and 3D placement are applied every frame by the
/// <see cref="AudioSystem"/>.
/// </summary>
public sealed class AudioSource : Behaviour, IInstantiateAware
{
    private const int MaxOneShots = 8;

    private int[] _oneShotVoices = new int[MaxOneShots];
    private float[] _oneShotScales = new float[MaxOneShots];
    private VoiceParams[] _oneShotSent = new VoiceParams[MaxOneShots];
    private int _voice;
    private int _nextOneShot;
    private VoiceParams _sent;
    private bool _paused;
    private float _startTime;
    private AudioSystem? _system;
    private float _pitch = 1f;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Playback speed, 0..3 (1 = as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : _pitch;
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>An exposed mixer parameter (decibels) that also scales this source, like a mixer group's fader; null for none.</summary>
    public string? MixerVolumeParameter { get; set; }

    /// <summary>Play the clip as soon as the source is enabled. Off by default: the game starts its sounds itself.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 = plain stereo sound, 1 = fully placed in the world (fades with distance, pans to its side).</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Within this distance a 3D sound plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance a 3D sound is silent.</summary>
    public float MaxDistance { get; set; } = 500f;

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>−1 left … 1 right, for the stereo part of the sound.</summary>
    public float PanStereo { get; set; }

    /// <summary>The clip (or a one-shot) is playing and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused || _system == null)
            {
                return false;
            }

            IAudioDevice d = _system.Device;
            if (_voice != 0 && d.IsPlaying(_voice))
            {
                return true;
            }

            for (int i = 0; i < MaxOneShots; i++)
            {
                if (_oneShotVoices[i] != 0 && d.IsPlaying(_oneShotVoices[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip (hides the component's game clock on purpose, as in the familiar API).
    /// Set while stopped, the next <see cref="Play"/> starts there.</summary>
    public new float Time
    {
        get => _voice != 0 && _system != null ? _system.Device.GetTime(_voice) : _startTime;
        set
        {
            float t = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (_voice != 0 && _system != null && _system.Device.IsPlaying(_voice))
            {
                _system.Device.SetTime(_voice, t);
            }
            else
            {
                _startTime = t;
            }
        }
    }

    internal int Voice => _voice;

    /// <summary>Starts the clip from the beginning (restarting it if it was playing or paused).</summary>
    public void Play()
    {
        AudioSystem? sys = Ready();
        if (sys == null || Clip == null)
        {
            return;
        }

        StopMain(sys);
        ResumeOneShots(sys);
        _paused = false;
        _sent = sys.ComputeParams(this, 1f);
        _voice = sys.Device.Play(Clip, _sent, _startTime);
        _startTime = 0f;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        AudioSystem? sys = Ready();
        if (sys == null || clip == null)
        {
            return;
        }

        int slot = -1;
        for (int i = 0; i < MaxOneShots && slot < 0; i++)
        {
            if (_oneShotVoices[i] == 0 || !sys.Device.IsPlaying(_oneShotVoices[i]))
            {
                slot = i;
            }
        }

        if (slot < 0)
        {
            // All busy: cut the oldest, round robin.
            slot = _nextOneShot;
            _nextOneShot = (_nextOneShot + 1) % MaxOneShots;
        }

        if (_oneShotVoices[slot] != 0)
        {
            sys.Device.Stop(_oneShotVoices[slot]);
        }

        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        VoiceParams p = sys.ComputeParams(this, scale);
        p.Loop = false;
        _oneShotScales[slot] = scale;
        _oneShotSent[slot] = p;
        _oneShotVoices[slot] = sys.Device.Play(clip, p);
        if (_paused)
        {
            // A paused source keeps quiet until it is resumed.
            sys.Device.Pause(_oneShotVoices[slot]);
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        if (_system == null)
        {
            return;
        }

        StopMain(_system);
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_oneShotVoices[i] != 0)
            {
                _system.Device.Stop(_oneShotVoices[i]);
                _oneShotVoices[i] = 0;
            }
        }
    }

    public void Pause()
    {
        if (_system == null || _paused)
        {
            return;
        }

        _paused = true;
        if (_voice != 0)
        {
            _system.Device.Pause(_voice);
        }

        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_oneShotVoices[i] != 0)
            {
                _system.Device.Pause(_oneShotVoices[i]);
            }
        }
    }

    public void UnPause()
    {
        if (_system == null || !_paused)
        {
            return;
        }

        _paused = false;
        if (_voice != 0)
        {
            _system.Device.Resume(_voice);
        }

        ResumeOneShots(_system);
    }

    void IInstantiateAware.OnCloned()
    {
        _oneShotVoices = new int[MaxOneShots];
        _oneShotScales = new float[MaxOneShots];
        _oneShotSent = new VoiceParams[MaxOneShots];
        _voice = 0;
        _paused = false;
        _system = null;
    }

    protected override void OnEnable()
    {
        _system = AudioSystem.Of(Scene);
        _system.AddSource(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        _system?.RemoveSource(this);
    }

    /// <summary>Per frame: forget finished voices and send changed pitch, volume and pan.</summary>
    internal void Refresh(AudioSystem sys)
    {
        IAudioDevice d = sys.Device;
        if (_voice != 0)
        {
            if (!d.IsPlaying(_voice))
            {
                _voice = 0;
            }
            else
            {
                VoiceParams p = sys.ComputeParams(this, 1f);
                if (!p.SoundsLike(_sent))
                {
                    _sent = p;
                    d.SetParams(_voice, p);
                }
            }
        }

        for (int i = 0; i < MaxOneShots; i++)
        {
            int v = _oneShotVoices[i];
            if (v == 0)
            {
                continue;
            }

            if (!d.IsPlaying(v))
            {
                _oneShotVoices[i] = 0;
                continue;
            }

            VoiceParams p = sys.ComputeParams(this, _oneShotScales[i]);
            p.Loop = false;
            if (!p.SoundsLike(_oneShotSent[i]))
            {
                _oneShotSent[i] = p;
                d.SetParams(v, p);
            }
        }
    }

    private AudioSystem? Ready()
    {
        if (!IsActiveAndEnabled)
        {
            return null;
        }

        return _system ??= AudioSystem.Of(Scene);
    }

    private void StopMain(AudioSystem sys)
    {
        if (_voice != 0)
        {
            sys.Device.Stop(_voice);
            _voice = 0;
        }
    }

    private void ResumeOneShots(AudioSystem sys)
    {
        if (!_paused)
        {
            return;
        }

        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_oneShotVoices[i] != 0)
            {
                sys.Device.Resume(_oneShotVoices[i]);
            }
        }
    }
}
