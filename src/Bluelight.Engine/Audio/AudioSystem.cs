using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Audio;

/// <summary>
/// Ties the scene's audio together: every frame, after all LateUpdates (so listener and sources have
/// moved), it applies each source's volume, pitch and 3D placement relative to the listener, the mixer's
/// master volume, and advances the device. It runs from a small component on an object named "AudioSystem"
/// that it creates itself, so headless scenes and the desktop host behave the same.
/// The device is the scene's <see cref="IAudioDevice"/> service if the host registered one, else a silent one.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly Scene.Scene _scene;
    private AudioSystemDriver? _driver;

    private AudioSystem(Scene.Scene scene, IAudioDevice device, AudioMixer mixer)
    {
        _scene = scene;
        Device = device;
        Mixer = mixer;
    }

    public IAudioDevice Device { get; private set; }

    public AudioMixer Mixer { get; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The first enabled listener, if any.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>The scene's audio system, created (with its driver object) when first asked for.</summary>
    public static AudioSystem Of(Scene.Scene scene)
    {
        AudioSystem? s = scene.Services.Get<AudioSystem>();
        if (s == null)
        {
            IAudioDevice device = scene.Services.Get<IAudioDevice>() ?? new SilentAudioDevice();
            scene.Services.Set(device);
            s = new AudioSystem(scene, device, AudioMixer.Of(scene));
            scene.Services.Set(s);
        }

        s.EnsureDriver();
        return s;
    }

    /// <summary>
    /// Gives the scene a sound device, also after the scene was built (the host opens its sound card then).
    /// Voices on a previous device are stopped; their sources simply play again when asked to.
    /// </summary>
    public static AudioSystem Attach(Scene.Scene scene, IAudioDevice device)
    {
        scene.Services.Set(device);
        AudioSystem s = Of(scene);
        if (!ReferenceEquals(s.Device, device))
        {
            for (int i = 0; i < s._sources.Count; i++)
            {
                s._sources[i].Stop();
            }

            s.Device = device;
        }

        return s;
    }

    /// <summary>Applies this frame's changes and advances the device (the driver calls this once per frame).</summary>
    public void Update(float unscaledDeltaTime)
    {
        Device.MasterVolume = Mixer.MasterLinear;
        for (int i = 0; i < _sources.Count; i++)
        {
            _sources[i].Refresh(this);
        }

        Device.Update(unscaledDeltaTime);
    }

    /// <summary>The voice settings for a source right now (volume includes mute and 3D fade).</summary>
    public VoiceParams ComputeParams(AudioSource s, float volumeScale)
    {
        float volume = s.Mute ? 0f : s.Volume * volumeScale;
        if (s.MixerVolumeParameter != null && Mixer.GetFloat(s.MixerVolumeParameter, out float groupDb))
        {
            volume *= AudioMixer.DbToLinear(groupDb);
        }
        float pan = Math.Clamp(s.PanStereo, -1f, 1f);
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        AudioListener? l = Listener;
        if (blend > 0f && l != null)
        {
            Vector3 lp = l.Transform.Position;
            Vector3 d = s.Transform.Position - lp;
            float dist = d.Length();
            float gain = Rolloff(s, dist);
            float side = dist > 1e-4f ? Vector3.Dot(d / dist, l.Transform.Right) : 0f;
            volume *= 1f - blend + (blend * gain);

            // Never fully one-sided: real ears hear a source on the left with the right ear too.
            pan = pan + ((side * 0.8f) - pan) * blend;
        }

        return new VoiceParams(volume, s.Pitch, pan, s.Loop);
    }

    /// <summary>3D gain 0..1 at a distance, by the source's rolloff settings.</summary>
    public static float Rolloff(AudioSource s, float distance)
    {
        float min = MathF.Max(0.01f, s.MinDistance);
        float max = MathF.Max(min + 0.01f, s.MaxDistance);
        if (distance <= min)
        {
            return 1f;
        }

        if (distance >= max)
        {
            return 0f;
        }

        if (s.RolloffMode == AudioRolloffMode.Linear)
        {
            return 1f - ((distance - min) / (max - min));
        }

        float fadeStart = max - ((max - min) * 0.2f);
        float ease = distance > fadeStart ? (max - distance) / (max - fadeStart) : 1f;
        return min / distance * ease;
    }

    internal void AddSource(AudioSource s)
    {
        if (!_sources.Contains(s))
        {
            _sources.Add(s);
        }
    }

    internal void RemoveSource(AudioSource s) => _sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l))
        {
            _listeners.Add(l);
        }
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    private void EnsureDriver()
    {
        if (_driver != null && !_driver.IsDestroyed)
        {
            return;
        }

        GameObject go = _scene.CreateObject("AudioSystem");
        _driver = go.AddComponent<AudioSystemDriver>();
        _driver.System = this;
    }
}
