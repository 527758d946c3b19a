using System.Collections;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.World.Audio;

namespace Bluelight.Game.Sound;

/// <summary>
/// The game's non-vehicle sounds (menu music, notification beep, water splash and the rest of the
/// sound list), one audio source per entry; starts, stops, pauses, adjusts and fades them, and sets the
/// mixer's "MasterVolume" from the sound setting. Fades run on real time, so they go on while paused.
/// <para>Create (after the save data): <c>var sm = go.AddComponent&lt;SoundManager&gt;();</c> With an empty
/// <see cref="SourceList"/> it makes one child source per entry from the scene's bank (see <see cref="SoundBankArrival"/>;
/// set <see cref="Bank"/> first for another bank). Until a camera manager starts the menu music, set
/// <c>sm.PlayMenuMusicOnStart = true</c>. The newest sound manager takes over <see cref="Instance"/>.</para>
/// </summary>
public class SoundManager : Behaviour
{
    public enum SoundList
    {
        Explosion1 = 0,
        Explosion2 = 1,
        MissileLaunch = 2,
        WaterSplash = 3,
        BulletFire = 4,
        SirenStinger = 5,
        SirenWail = 6,
        SirenYelp = 7,
        OutOfAmmoClick = 8,
        NotificationBeep = 9,
        MenuMusic = 10,
        NitroInitial = 11,
        WingOut = 12,
        WingIn = 13,
    }

    public enum Directions
    {
        In = 0,
        Out = 1,
        None = 2,
    }

    public const float FullVolumeDb = 0f;

    public const float SilentVolumeDb = -80f;

    /// <summary>Volume change per second of real time while fading.</summary>
    public const float FadeRate = 0.3f;

    public const int SoundCount = 14;

    /// <summary>The mixer's music fader (decibels); the menu music follows it.</summary>
    public const string MusicVolumeParameter = "MusicVolume";

    [ThreadStatic]
    private static SoundManager? s_instance;

    private bool _tempMuted;

    public AudioMixer? MainAudioMixer;

    public List<AudioSource?> SourceList = new();

    public List<bool> WantSoundPlayed = new();

    public List<Directions> WantedFadeDirection = new();

    /// <summary>Where the made sources take their clips; the scene's bank when left empty.</summary>
    public SoundBank? Bank;

    /// <summary>Starts the menu music when the manager starts (until a camera manager does it).</summary>
    public bool PlayMenuMusicOnStart;

    private bool[]? _playOnArrival;

    public static SoundManager? Instance => s_instance;

    /// <summary>The mixer's "MasterVolume" in decibels.</summary>
    public float MasterVolumeDb => MainAudioMixer != null && MainAudioMixer.GetFloat(AudioMixer.MasterVolumeParameter, out float db) ? db : FullVolumeDb;

    protected override void Awake()
    {
        // The newest instance always takes over.
        s_instance = this;
        MainAudioMixer ??= AudioMixer.Of(Scene);
        ExposeMusicVolume(MainAudioMixer);
        if (SourceList.Count == 0)
        {
            if (Bank != null)
            {
                MakeSources(Bank);
            }
            else
            {
                // Until the scene's bank is in, the sources have no clips; what is asked to play meanwhile starts then.
                MakeSources(null);
                _playOnArrival = new bool[SourceList.Count];
                SoundBankArrival.Take(Scene, TakeClips);
            }
        }

        WantSoundPlayed.Clear();
        WantedFadeDirection.Clear();
        for (int i = 0; i < SourceList.Count; i++)
        {
            WantSoundPlayed.Add(false);
            WantedFadeDirection.Add(Directions.None);
        }
    }

    protected override void Start()
    {
        UpdateSettings();
        if (PlayMenuMusicOnStart)
        {
            PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void TakeClips(SoundBank bank)
    {
        bool[]? play = _playOnArrival;
        _playOnArrival = null;
        if (IsDestroyed)
        {
            return;
        }

        for (int i = 0; i < SourceList.Count; i++)
        {
            AudioSource? s = SourceList[i];
            if (s != null && !s.IsDestroyed)
            {
                s.Clip = bank.ForSoundList(i);
                if (play != null && play[i])
                {
                    // Music paused for play meanwhile starts paused, to be resumed back on the menu.
                    bool paused = s.IsPaused;
                    s.Play();
                    if (paused)
                    {
                        s.Pause();
                    }
                }
            }
        }
    }

    private void MakeSources(SoundBank? bank)
    {
        for (int i = 0; i < SoundCount; i++)
        {
            SoundList sound = (SoundList)i;
            GameObject child = Scene.CreateObject("Sound_" + sound, GameObject);
            AudioSource source = child.AddComponent<AudioSource>();
            source.Clip = bank?.ForSoundList(i);
            source.SpatialBlend = 0f;
            source.Loop = sound == SoundList.MenuMusic;
            source.MixerVolumeParameter = sound == SoundList.MenuMusic ? MusicVolumeParameter : null;
            SourceList.Add(source);
        }
    }

    // ----- By sound-list entry -----

    private AudioSource? SourceOf(SoundList sound)
    {
        int i = (int)sound;
        if ((uint)i >= (uint)SourceList.Count)
        {
            Debug.LogError("Sound " + sound + " has no slot in the sound list.");
            return null;
        }

        AudioSource? s = SourceList[i];
        return s == null || s.IsDestroyed ? null : s;
    }

    public void PlaySound(SoundList RequestedSound, float Pitch, float Volume, bool Loop)
    {
        AudioSource? s = SourceOf(RequestedSound);
        if (s == null)
        {
            return;
        }

        WantedFadeDirection[(int)RequestedSound] = Directions.None;
        s.Loop = Loop;
        s.Pitch = Pitch;
        s.Volume = Volume;
        s.Play();
        if (_playOnArrival != null)
        {
            _playOnArrival[(int)RequestedSound] = true;
        }
    }

    public void StopSound(SoundList RequestedSound)
    {
        AudioSource? s = SourceOf(RequestedSound);
        if (s == null)
        {
            return;
        }

        WantedFadeDirection[(int)RequestedSound] = Directions.None;
        s.Stop();
        WantSoundPlayed[(int)RequestedSound] = false;
        if (_playOnArrival != null)
        {
            _playOnArrival[(int)RequestedSound] = false;
        }
    }

    public void PauseSound(SoundList RequestedSound) => SourceOf(RequestedSound)?.Pause();

    public void UnPauseSound(SoundList RequestedSound) => SourceOf(RequestedSound)?.UnPause();

    public void AdjustSound(SoundList RequestedSound, float Pitch, float Volume)
    {
        AudioSource? s = SourceOf(RequestedSound);
        if (s == null)
        {
            return;
        }

        s.Pitch = Pitch;
        s.Volume = Volume;
    }

    public void AdjustSound(SoundList RequestedSound, float Pitch, float Volume, bool Loop)
    {
        AudioSource? s = SourceOf(RequestedSound);
        if (s == null)
        {
            return;
        }

        s.Pitch = Pitch;
        s.Volume = Volume;
        s.Loop = Loop;
    }

    public void PlaySoundDelayed(SoundList RequestedSound, float Pitch, float Volume, bool Loop, float Delay)
    {
        if (SourceOf(RequestedSound) == null)
        {
            return;
        }

        WantSoundPlayed[(int)RequestedSound] = true;
        StartCoroutine(DelayedStart(RequestedSound, Pitch, Volume, Loop, Delay));
    }

    private IEnumerator DelayedStart(SoundList sound, float pitch, float volume, bool loop, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (WantSoundPlayed[(int)sound])
        {
            PlaySound(sound, pitch, volume, loop);
        }
    }

    public void FadeOutAudio(SoundList RequestedSound, bool StopWhenDone)
    {
        AudioSource? s = SourceOf(RequestedSound);
        if (s == null || !s.IsPlaying)
        {
            return;
        }

        StartCoroutine(Fade(RequestedSound, Directions.Out, StopWhenDone));
    }

    public void FadeInAudio(SoundList RequestedSound, float Pitch, float Volume, bool Loop)
    {
        AudioSource? s = SourceOf(RequestedSound);
        if (s == null)
        {
            return;
        }

        if (!s.IsPlaying)
        {
            PlaySound(RequestedSound, Pitch, 0f, Loop);
        }

        // The fade always ends at full volume; Volume only matters to the start above (at 0).
        StartCoroutine(Fade(RequestedSound, Directions.In, false));
    }

    public Directions GetWantedFadeDirection(SoundList RequestedSound)
    {
        int i = (int)RequestedSound;
        return (uint)i < (uint)WantedFadeDirection.Count ? WantedFadeDirection[i] : Directions.None;
    }

    private IEnumerator Fade(SoundList sound, Directions direction, bool stopWhenDone)
    {
        int i = (int)sound;
        WantedFadeDirection[i] = direction;
        AudioSource? s = SourceOf(sound);
        float volume = s?.Volume ?? 0f;
        bool outwards = direction == Directions.Out;
        while (outwards ? volume > 0f : volume < 1f)
        {
            yield return null;
            if (WantedFadeDirection[i] != direction)
            {
                // A play, a stop or another fade took over.
                yield break;
            }

            float step = FadeRate * Time.UnscaledDeltaTime;
            volume = Math.Clamp(outwards ? volume - step : volume + step, 0f, 1f);
            AdjustSound(sound, 1f, volume);
        }

        if (WantedFadeDirection[i] == direction)
        {
            if (stopWhenDone)
            {
                StopSound(sound);
            }

            WantedFadeDirection[i] = Directions.None;
        }
    }

    /// <summary>The entry's source is playing (not paused); false without a source.</summary>
    public bool IsPlaying(SoundList sound)
    {
        int i = (int)sound;
        AudioSource? s = (uint)i < (uint)SourceList.Count ? SourceList[i] : null;
        return s != null && !s.IsDestroyed && s.IsPlaying;
    }

    public float GetVolume(SoundList sound)
    {
        int i = (int)sound;
        AudioSource? s = (uint)i < (uint)SourceList.Count ? SourceList[i] : null;
        return s != null && !s.IsDestroyed ? s.Volume : 0f;
    }

    // ----- By audio source -----

    public void PlaySound(AudioSource Sound, float Pitch, float Volume, bool Loop)
    {
        if (Sound == null || Sound.IsDestroyed)
        {
            return;
        }

        Sound.Enabled = true;
        Sound.Loop = Loop;
        Sound.Pitch = Pitch;
        Sound.Volume = Volume;
        Sound.Play();
    }

    public void StopSound(AudioSource Sound, float Pitch, float Volume, bool Loop)
    {
        if (Sound == null || Sound.IsDestroyed)
        {
            return;
        }

        Sound.Stop();
        Sound.Enabled = false;
    }

    public void PlaySoundDelayed(AudioSource Sound, float Pitch, float Volume, bool Loop, float Delay)
    {
        if (Sound == null || Sound.IsDestroyed)
        {
            return;
        }

        Sound.Enabled = true;
        StartCoroutine(DelayedStart(Sound, Pitch, Volume, Loop, Delay));
    }

    private IEnumerator DelayedStart(AudioSource sound, float pitch, float volume, bool loop, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!sound.IsDestroyed && sound.Enabled)
        {
            PlaySound(sound, pitch, volume, loop);
        }
    }

    // ----- Master volume -----

    /// <summary>The player's master volume when the stored sound setting is on (full by default), silent when it is off.</summary>
    public void UpdateSettings()
    {
        GameSettings? settings = GameSettings.Instance;
        if (settings != null && settings.Scene == Scene)
        {
            SetMasterVolume(settings.MasterVolumeDb());
            return;
        }

        SetMasterVolume(SoundSettingOn() ? FullVolumeDb : SilentVolumeDb);
    }

    public void TempMuteSound()
    {
        _tempMuted = true;
        SetMasterVolume(SilentVolumeDb);
    }

    /// <summary>
    /// Lifts a temporary mute back to the sound setting: a player who switched sound off does not get
    /// it back by pausing and resuming.
    /// </summary>
    public void TempUnmuteSound()
    {
        _tempMuted = false;
        UpdateSettings();
    }

    /// <summary>A settings change is heard at once, unless a pause holds the sound muted: then the unmute brings it.</summary>
    public void ApplySettingsUnlessMuted()
    {
        GameManager? gm = GameManager.Instance;
        if (_tempMuted || (gm != null && gm.Scene == Scene && gm.IsMuted))
        {
            return;
        }

        UpdateSettings();
    }

    /// <summary>Gives the mixer its music fader (at full volume) unless it has one.</summary>
    public static void ExposeMusicVolume(AudioMixer mixer)
    {
        if (!mixer.GetFloat(MusicVolumeParameter, out _))
        {
            mixer.ExposeParameter(MusicVolumeParameter, FullVolumeDb);
        }
    }

    private bool SoundSettingOn()
    {
        SaveDataManager? save = SaveDataManager.Instance;
        return save == null || save.Scene != Scene || save.PlayerSettings.SoundEnabled;
    }

    private void SetMasterVolume(float db)
    {
        MainAudioMixer ??= AudioMixer.Of(Scene);
        MainAudioMixer.SetFloat(AudioMixer.MasterVolumeParameter, db);
    }
}
