using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Sound;
using Bluelight.Game.World.Audio;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// The patrol car's sounds: an engine note that follows the revs, tyre squeal, wind, road roll and
/// the three siren sources. The car's physics writes the inputs every frame; this turns them into
/// smoothed pitch and volume. Engine, skid, wind and roll only sound in game and while time runs;
/// the sirens belong to the vehicle manager and are left alone except when this is disabled.
/// </summary>
public class PatrolCarAudio : Behaviour
{
    // Below this a loop is paused rather than mixed at an inaudible level.
    private const float AudibleVolume = 0.003f;

    private const float GearDipSeconds = 0.18f;

    // Smoothing time constants, seconds: fast enough to follow a shift, slow enough not to step.
    private const float PitchTau = 0.05f;
    private const float EngineVolumeTau = 0.1f;
    private const float SkidTau = 0.07f;
    private const float WindTau = 0.35f;
    private const float RollTau = 0.15f;
    private const float GateTau = 0.04f;

    /// <summary>Engine revolutions per minute, written by the car each frame.</summary>
    public float EngineRpm = 800f;

    public float IdleRpm = 800f;

    public float MaxRpm = 6500f;

    /// <summary>Accelerator 0..1 (a negative reverse throttle counts by its size).</summary>
    public float Throttle;

    /// <summary>Speed of the car, metres per second (the sign is ignored).</summary>
    public float SpeedMs;

    /// <summary>How hard the tyres slide, 0..1.</summary>
    public float SkidAmount;

    /// <summary>Any wheel touches the ground; squeal and roll need it.</summary>
    public bool IsGrounded = true;

    /// <summary>Make the road roll source when the component awakes.</summary>
    public bool UseRoadRoll = true;

    public float EngineVolume = 0.8f;
    public float SkidVolume = 0.8f;
    public float WindVolume = 0.6f;
    public float RoadRollVolume = 0.35f;
    public float SirenVolume = 1f;

    /// <summary>Clips to use; the scene's bank (once it is in) when not set before the component awakes.</summary>
    public SoundBank? Bank;

    public AudioSource? EngineSource;
    public AudioSource? SkidSource;
    public AudioSource? WindSource;
    public AudioSource? RoadRollSource;
    public AudioSource? StingerSiren;
    public AudioSource? WailSiren;
    public AudioSource? YelpSiren;

    private float _enginePitch;
    private float _engineVolume;
    private float _skidPitch;
    private float _skidVolume;
    private float _windPitch;
    private float _windVolume;
    private float _rollPitch;
    private float _rollVolume;
    private float _gate;
    private float _dip;
    private bool _primed;

    /// <summary>Engine, skid, wind and roll may sound now (in game, time running, enabled).</summary>
    public bool IsAudible { get; private set; }

    /// <summary>Revs between idle and maximum as 0..1.</summary>
    public float Rpm01
    {
        get
        {
            float idle = Finite(IdleRpm, 800f);
            float max = Finite(MaxRpm, 6500f);
            if (max <= idle + 1f)
            {
                return 0f;
            }

            return Math.Clamp((Finite(EngineRpm, idle) - idle) / (max - idle), 0f, 1f);
        }
    }

    /// <summary>The car changed gear: the note dips briefly as the clutch takes up.</summary>
    public void GearChanged()
    {
        _dip = GearDipSeconds;
        if (IsAudible && EngineSource != null && Bank != null)
        {
            EngineSource.PlayOneShot(Bank.GearShift, 0.4f);
        }
    }

    protected override void Awake()
    {
        // A copied car already carries its copied sources; only a fresh one makes them.
        EngineSource = Reuse(EngineSource) ?? MakeSource("EngineAudio", new Vector3(0f, 0.6f, 1.5f), 6f, 150f);
        SkidSource = Reuse(SkidSource) ?? MakeSource("SkidAudio", new Vector3(0f, 0.3f, 0f), 5f, 100f);
        WindSource = Reuse(WindSource) ?? MakeSource("WindAudio", new Vector3(0f, 1.3f, 0.4f), 4f, 40f);
        if (UseRoadRoll)
        {
            RoadRollSource = Reuse(RoadRollSource) ?? MakeSource("RoadRollAudio", new Vector3(0f, 0.3f, 0f), 4f, 60f);
        }

        // Sirens carry a long way; they only start when the vehicle manager plays them.
        StingerSiren = Reuse(StingerSiren) ?? MakeSource("StingerSiren", new Vector3(0f, 1.6f, 0f), 10f, 500f);
        WailSiren = Reuse(WailSiren) ?? MakeSource("WailSiren", new Vector3(0f, 1.6f, 0f), 10f, 500f);
        YelpSiren = Reuse(YelpSiren) ?? MakeSource("YelpSiren", new Vector3(0f, 1.6f, 0f), 10f, 500f);
        StingerSiren.Volume = SirenVolume;
        WailSiren.Volume = SirenVolume;
        YelpSiren.Volume = SirenVolume;

        // The scene's sounds may still be being made: the sources get their clips when they are in.
        if (Bank != null)
        {
            TakeClips(Bank);
        }
        else
        {
            SoundBankArrival.Take(Scene, TakeClips);
        }
    }

    private void TakeClips(SoundBank bank)
    {
        if (IsDestroyed)
        {
            return;
        }

        Bank = bank;
        SoundBankArrival.GiveClip(EngineSource, bank.CarEngine);
        SoundBankArrival.GiveClip(SkidSource, bank.TyreSkid);
        SoundBankArrival.GiveClip(WindSource, bank.Wind);
        SoundBankArrival.GiveClip(RoadRollSource, bank.RoadRoll);
        SoundBankArrival.GiveClip(StingerSiren, bank.SirenStinger);
        SoundBankArrival.GiveClip(WailSiren, bank.SirenWail);
        SoundBankArrival.GiveClip(YelpSiren, bank.SirenYelp);

        // The gear-change click is the one clip played only as a one-shot: hand it to the device now rather
        // than at the first gear change in the middle of a drive.
        AudioSystem.Of(Scene).Device.Upload(bank.GearShift);
    }

    protected override void OnEnable()
    {
        // Fade in from silence and start each parameter at its target, not from zero.
        _gate = 0f;
        _primed = false;
    }

    protected override void OnDisable()
    {
        IsAudible = false;
        EngineSource?.Stop();
        SkidSource?.Stop();
        WindSource?.Stop();
        RoadRollSource?.Stop();
        StingerSiren?.Stop();
        WailSiren?.Stop();
        YelpSiren?.Stop();
    }

    // Late, so the car's physics and input have written this frame's values.
    protected override void LateUpdate()
    {
        float dt = Math.Clamp(Time.UnscaledDeltaTime, 0f, 0.1f);
        IsAudible = Time.TimeScale > 0f && InGame();

        float rpm01 = Rpm01;
        float throttle = Math.Clamp(MathF.Abs(Finite(Throttle, 0f)), 0f, 1f);
        float speed = MathF.Abs(Finite(SpeedMs, 0f));
        float skid = IsGrounded ? Math.Clamp(Finite(SkidAmount, 0f), 0f, 1f) : 0f;

        float dip = 0f;
        if (_dip > 0f)
        {
            dip = _dip / GearDipSeconds;
            _dip = MathF.Max(0f, _dip - dt);
        }

        // Engine: pitch from the revs, a swell under load, and a short sag while the gear changes.
        float enginePitch = (0.55f + (1.25f * rpm01)) * (1f - (0.04f * dip));
        float load = throttle * (1f - dip);
        float engineVolume = EngineVolume * Math.Clamp(0.6f + (0.15f * rpm01) + (0.25f * load), 0f, 1f) * (1f - (0.3f * dip));

        // Squeal: nothing for a light scrub, rising and brightening as the slide grows.
        float squeal = Math.Clamp((skid - 0.1f) / 0.9f, 0f, 1f);
        float skidVolume = SkidVolume * MathF.Sqrt(squeal);
        float skidPitch = 0.85f + (0.3f * skid) + (0.1f * Math.Clamp(speed / 40f, 0f, 1f));

        // Wind: quadratic above about 15 m/s, full at 60 m/s.
        float w = Math.Clamp((speed - 15f) / 45f, 0f, 1f);
        float windVolume = WindVolume * w * w;
        float windPitch = 0.8f + (0.4f * Math.Clamp(speed / 60f, 0f, 1f));

        float rollVolume = IsGrounded ? RoadRollVolume * Math.Clamp(speed / 25f, 0f, 1f) : 0f;
        float rollPitch = 0.7f + (0.6f * Math.Clamp(speed / 50f, 0f, 1f));

        if (!_primed)
        {
            _primed = true;
            _enginePitch = enginePitch;
            _engineVolume = engineVolume;
            _skidPitch = skidPitch;
            _skidVolume = skidVolume;
            _windPitch = windPitch;
            _windVolume = windVolume;
            _rollPitch = rollPitch;
            _rollVolume = rollVolume;
        }
        else
        {
            _enginePitch = Smooth(_enginePitch, enginePitch, PitchTau, dt);
            _engineVolume = Smooth(_engineVolume, engineVolume, EngineVolumeTau, dt);
            _skidPitch = Smooth(_skidPitch, skidPitch, SkidTau, dt);
            _skidVolume = Smooth(_skidVolume, skidVolume, SkidTau, dt);
            _windPitch = Smooth(_windPitch, windPitch, WindTau, dt);
            _windVolume = Smooth(_windVolume, windVolume, WindTau, dt);
            _rollPitch = Smooth(_rollPitch, rollPitch, RollTau, dt);
            _rollVolume = Smooth(_rollVolume, rollVolume, RollTau, dt);
        }

        // The gate fades everything out (and back in) so leaving the game never clicks.
        _gate = Smooth(_gate, IsAudible ? 1f : 0f, GateTau, dt);
        if (!IsAudible && _gate < 0.01f)
        {
            _gate = 0f;
        }

        Drive(EngineSource, _enginePitch, _engineVolume * _gate);
        Drive(SkidSource, _skidPitch, _skidVolume * _gate);
        Drive(WindSource, _windPitch, _windVolume * _gate);
        Drive(RoadRollSource, _rollPitch, _rollVolume * _gate);

        // Sirens keep their place in the cycle but fall silent with the rest of the car outside the game.
        float siren = SirenVolume * _gate;
        SetSirenVolume(StingerSiren, siren);
        SetSirenVolume(WailSiren, siren);
        SetSirenVolume(YelpSiren, siren);
    }

    private static void SetSirenVolume(AudioSource? source, float volume)
    {
        if (source != null && !source.IsDestroyed)
        {
            source.Volume = volume;
        }
    }

    private static void Drive(AudioSource? source, float pitch, float volume)
    {
        if (source == null || source.IsDestroyed)
        {
            return;
        }

        source.Pitch = pitch;
        if (volume > AudibleVolume)
        {
            source.Volume = volume;
            if (source.IsPaused)
            {
                source.UnPause();
            }
            else if (!source.IsPlaying)
            {
                source.Play();
            }
        }
        else
        {
            source.Volume = 0f;
            if (source.IsPlaying)
            {
                source.Pause();
            }
        }
    }

    private bool InGame()
    {
        // A scene without the game shell (a test bed, the bench) has no screens to be outside of.
        ScreenManager? screens = ScreenManager.Instance;
        if (screens == null || screens.IsDestroyed || screens.Scene != Scene)
        {
            return true;
        }

        return screens.IsIngame();
    }

    private AudioSource? Reuse(AudioSource? source)
        => source != null && !source.IsDestroyed && source.GameObject.Transform.Parent == Transform ? source : null;

    private AudioSource MakeSource(string name, Vector3 localPosition, float minDistance, float maxDistance)
    {
        GameObject go = GameObject.CreateChild(name, localPosition);
        AudioSource source = go.AddComponent<AudioSource>();
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Volume = 0f;
        return source;
    }

    private static float Smooth(float current, float target, float tau, float dt)
        => dt <= 0f ? current : current + ((target - current) * (1f - MathF.Exp(-dt / tau)));

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
