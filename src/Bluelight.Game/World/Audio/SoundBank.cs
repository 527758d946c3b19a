using Bluelight.Engine.Audio;

namespace Bluelight.Game.World.Audio;

/// <summary>
/// Every sound of the game, synthesized once when the bank is made. Loops hold whole cycles
/// and can be played with looping on at any pitch; one-shots start and end in silence.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Clip names of the sound manager's list, in list order (index = list value). The names
    /// match the list's entries, so an entry's name finds its clip with <see cref="Get"/>.
    /// </summary>
    public static readonly IReadOnlyList<string> SoundListNames =
    [
        "Explosion1", "Explosion2", "MissileLaunch", "WaterSplash", "BulletFire",
        "SirenStinger", "SirenWail", "SirenYelp", "OutOfAmmoClick", "NotificationBeep",
        "MenuMusic", "NitroInitial", "WingOut", "WingIn",
    ];

    private static readonly Lazy<SoundBank> SharedBank = new(MakeShared);

    private readonly AudioClip?[] _soundList;

    private static SoundBank MakeShared()
    {
        try
        {
            var bank = new SoundBank();
            SharedMade.TrySetResult(bank);
            return bank;
        }
        catch (Exception e)
        {
            SharedMade.TrySetException(e);
            throw;
        }
    }

    public SoundBank()
    {
        const int rate = SampleRate;

        // Every clip is a pure function of its own seed, so they can be made side by side and
        // still come out the same on every run. The longest goes first.
        Func<AudioClip>[] makers =
        [
            () => MenuMusicSynth.Render(rate),
            () => SirenSynth.Stinger(rate),
            () => SirenSynth.Wail(rate),
            () => SirenSynth.Yelp(rate),
            () => EngineSynth.Render(EngineSynth.PatrolCar, rate),
            () => EngineSynth.Render(EngineSynth.BikeIdle, rate),
            () => EngineSynth.Render(EngineSynth.BikeLow, rate),
            () => EngineSynth.Render(EngineSynth.BikeHigh, rate),
            () => NoiseLoopSynth.TyreSkid(rate),
            () => NoiseLoopSynth.RoadRoll(rate),
            () => NoiseLoopSynth.Wind(rate),
            () => NoiseLoopSynth.Nitro(rate),
            () => EffectSynth.Horn(rate),
            () => ImpactSynth.CrashHeavy(rate),
            () => ImpactSynth.CrashLight(rate),
            () => ImpactSynth.Explosion1(rate),
            () => ImpactSynth.Explosion2(rate),
            () => ImpactSynth.BulletFire(rate),
            () => ImpactSynth.GearShift(rate),
            () => EffectSynth.MissileLaunch(rate),
            () => EffectSynth.NitroInitial(rate),
            () => EffectSynth.WingOut(rate),
            () => EffectSynth.WingIn(rate),
            () => EffectSynth.WaterSplash(rate),
            () => InterfaceSynth.NotificationBeep(rate),
            () => InterfaceSynth.ButtonClick(rate),
            () => InterfaceSynth.OutOfAmmoClick(rate),
        ];
        var made = new AudioClip[makers.Length];
        // Half the cores at most: the bank is made while the window opens and the menu runs, which need theirs.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, makers.Length, options, i => made[i] = makers[i]());

        var next = 0;
        MenuMusic = made[next++];
        SirenStinger = made[next++];
        SirenWail = made[next++];
        SirenYelp = made[next++];
        CarEngine = made[next++];
        BikeEngineIdle = made[next++];
        BikeEngineLow = made[next++];
        BikeEngineHigh = made[next++];
        TyreSkid = made[next++];
        RoadRoll = made[next++];
        Wind = made[next++];
        Nitro = made[next++];
        Horn = made[next++];
        CrashHeavy = made[next++];
        CrashLight = made[next++];
        Explosion1 = made[next++];
        Explosion2 = made[next++];
        BulletFire = made[next++];
        GearShift = made[next++];
        MissileLaunch = made[next++];
        NitroInitial = made[next++];
        WingOut = made[next++];
        WingIn = made[next++];
        WaterSplash = made[next++];
        NotificationBeep = made[next++];
        ButtonClick = made[next++];
        OutOfAmmoClick = made[next++];

        Loops =
        [
            SirenStinger, SirenWail, SirenYelp, CarEngine, BikeEngineIdle, BikeEngineLow, BikeEngineHigh,
            TyreSkid, RoadRoll, Wind, Nitro, MenuMusic,
        ];
        OneShots =
        [
            Horn, CrashHeavy, CrashLight, Explosion1, Explosion2, BulletFire, GearShift, MissileLaunch,
            NitroInitial, WingOut, WingIn, WaterSplash, NotificationBeep, ButtonClick, OutOfAmmoClick,
        ];
        All = [.. Loops, .. OneShots];

        _soundList = new AudioClip?[SoundListNames.Count];
        for (var i = 0; i < _soundList.Length; i++)
        {
            _soundList[i] = Get(SoundListNames[i]);
        }
    }

    /// <summary>
    /// One bank for the whole process, made on first use. Clips carry the audio device's handle
    /// once uploaded, so a host that swaps devices should make its own bank.
    /// </summary>
    public static SoundBank Shared => SharedBank.Value;

    private static readonly TaskCompletionSource<SoundBank> SharedMade = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static int s_warming;

    /// <summary>Completes once the shared bank is made, by <see cref="Warm"/> or by a first read of <see cref="Shared"/>.</summary>
    public static Task<SoundBank> WhenShared => SharedMade.Task;

    /// <summary>Starts making the shared bank on a worker thread (once), so no frame waits for it.</summary>
    public static void Warm()
    {
        if (Interlocked.Exchange(ref s_warming, 1) == 0)
        {
            Task.Run(() => SharedBank.Value);
        }
    }

    /// <summary>Stinger siren: rapid rising chirps (loop).</summary>
    public AudioClip SirenStinger { get; }

    /// <summary>Wail siren: slow rise and fall (loop).</summary>
    public AudioClip SirenWail { get; }

    /// <summary>Yelp siren: fast rise and fall (loop).</summary>
    public AudioClip SirenYelp { get; }

    /// <summary>Patrol-car V8, 60 Hz firing at pitch 1; raise the pitch with the revs (loop).</summary>
    public AudioClip CarEngine { get; }

    /// <summary>Motorbike idle, played at pitch 1 (loop).</summary>
    public AudioClip BikeEngineIdle { get; }

    /// <summary>Motorbike engine off the throttle or shifting (loop, pitched with the revs).</summary>
    public AudioClip BikeEngineLow { get; }

    /// <summary>Motorbike engine pulling hard (loop, pitched with the revs).</summary>
    public AudioClip BikeEngineHigh { get; }

    /// <summary>Tyre squeal and skid hiss (loop).</summary>
    public AudioClip TyreSkid { get; }

    /// <summary>Tyres rolling on the road (loop).</summary>
    public AudioClip RoadRoll { get; }

    /// <summary>Wind past the vehicle at speed (loop).</summary>
    public AudioClip Wind { get; }

    /// <summary>Nitro burning (loop).</summary>
    public AudioClip Nitro { get; }

    /// <summary>The menu tune, about 27 s (loop).</summary>
    public AudioClip MenuMusic { get; }

    public AudioClip Horn { get; }

    /// <summary>A hard vehicle impact.</summary>
    public AudioClip CrashHeavy { get; }

    /// <summary>A light knock.</summary>
    public AudioClip CrashLight { get; }

    public AudioClip Explosion1 { get; }

    public AudioClip Explosion2 { get; }

    public AudioClip BulletFire { get; }

    /// <summary>Gearbox clunk of a shift.</summary>
    public AudioClip GearShift { get; }

    public AudioClip MissileLaunch { get; }

    /// <summary>The nitro valve opening.</summary>
    public AudioClip NitroInitial { get; }

    public AudioClip WingOut { get; }

    public AudioClip WingIn { get; }

    public AudioClip WaterSplash { get; }

    /// <summary>Soft two-note chime for messages and popups.</summary>
    public AudioClip NotificationBeep { get; }

    public AudioClip ButtonClick { get; }

    public AudioClip OutOfAmmoClick { get; }

    /// <summary>Clips meant to be played with looping on.</summary>
    public IReadOnlyList<AudioClip> Loops { get; }

    /// <summary>Clips meant to be played once.</summary>
    public IReadOnlyList<AudioClip> OneShots { get; }

    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>The clip with this name, or null.</summary>
    public AudioClip? Get(string name)
    {
        foreach (var clip in All)
        {
            if (string.Equals(clip.Name, name, StringComparison.Ordinal))
            {
                return clip;
            }
        }

        return null;
    }

    /// <summary>The clip for a sound-list value, or null when the value is outside the list.</summary>
    public AudioClip? ForSoundList(int index) => index >= 0 && index < _soundList.Length ? _soundList[index] : null;
}
