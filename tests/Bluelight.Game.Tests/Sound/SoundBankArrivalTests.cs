using System.Diagnostics;
using Bluelight.Engine.Audio;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Sound;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;
using Bluelight.Game.World.Audio;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;
using static Bluelight.Game.Sound.SoundManager;

namespace Bluelight.Game.Tests.Sound;

/// <summary>The game as the desktop host runs it: the sounds are made after the scene (and here held back longer).</summary>
public class SoundBankArrivalTests
{
    private static List<VehicleRefData> LaneCars(GameHarness h, out int copies)
    {
        TrafficLaneManager lanes = h.Scene.FindObjectOfType<TrafficLaneManager>(true)!;
        var cars = new List<VehicleRefData>();
        lanes.GameObject.GetComponentsInChildren(cars, includeInactive: true);
        int templates = cars.Count;
        lanes.VehicleRoot!.GetComponentsInChildren(cars, includeInactive: true);
        copies = cars.Count - templates;
        return cars;
    }

    private static void EnterCity(GameHarness h)
    {
        Assert.True(h.Click("PLAY"));
        Assert.True(h.Click("StartGameMap1"));
        var wall = Stopwatch.StartNew();
        while (!(h.Context.Screens.IsIngame() && !h.Context.Screens.isOnLoading) && wall.Elapsed.TotalSeconds < 120)
        {
            h.RunFrames(1);
        }

        Assert.True(h.Context.Screens.IsIngame(), string.Join("\n", h.Scene.Log.Recent(30)));

        // Long enough for the lane traffic to put its first cars on the road.
        h.RunFrames(60);
    }

    // Whether the bank comes while the menu is up or only once the player drives: the menu music starts when its
    // clip is in (paused if play has paused it), and the car, every bike and every lane car (copies made meanwhile
    // included) hold their clips, so the engine sounds.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_was_built_before_the_sounds_were_made_takes_its_clips_when_they_arrive(bool arrivesOnTheMenu)
    {
        using var h = new GameHarness(seed: 9, mapBuild: MapBuildMode.Background, laneTraffic: true);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        SoundBankArrival arrival = h.Scene.Services.Get<SoundBankArrival>()!;
        var late = new TaskCompletionSource<SoundBank>();
        arrival.Pending = late.Task;
        arrival.StartBank = null;
        SoundManager sound = h.Context.Sound!;

        h.RunFrames(3);
        Assert.True(h.Context.Screens.IsScreenActive(Menu));
        Assert.Null(sound.SourceList[(int)SoundList.MenuMusic]!.Clip);
        Assert.False(sound.IsPlaying(SoundList.MenuMusic));
        if (arrivesOnTheMenu)
        {
            late.SetResult(SoundBank.Shared);
            h.RunFrames(1);
            Assert.True(sound.IsPlaying(SoundList.MenuMusic));
        }

        EnterCity(h);
        PatrolCarAudio car = VehicleManager.Instance!.GetActiveVehicle()!.CarScript!.SelfVehicleAudio!;
        if (!arrivesOnTheMenu)
        {
            // Still nothing to play: the game went on without waiting for the sounds.
            Assert.Null(car.EngineSource!.Clip);
            Assert.False(car.EngineSource.IsPlaying);
            Assert.All(LaneCars(h, out _), c => Assert.Null(c.HornAudio!.Clip));
            late.SetResult(SoundBank.Shared);
            h.RunFrames(2);
            AudioSource music = sound.SourceList[(int)SoundList.MenuMusic]!;
            Assert.Same(SoundBank.Shared.MenuMusic, music.Clip);
            Assert.True(music.IsPaused);
            Assert.False(sound.IsPlaying(SoundList.MenuMusic));
        }

        SoundBank bank = SoundBank.Shared;
        Assert.Same(bank.CarEngine, car.EngineSource!.Clip);
        Assert.Same(bank.SirenWail, car.WailSiren!.Clip);
        Assert.True(car.EngineSource.IsPlaying);

        var bikes = new List<BikeControl>();
        h.Scene.FindObjectsOfType(bikes, includeInactive: true);
        Assert.NotEmpty(bikes);
        Assert.All(bikes, b =>
        {
            Assert.Same(bank.BikeEngineIdle, b.BikeSounds.IdleEngine!.Clip);
            Assert.Same(bank.BikeEngineHigh, b.BikeSounds.HighEngine!.Clip);
            Assert.Same(bank.SirenYelp, b.BikeSounds.YelpSiren!.Clip);
            Assert.All(b.BikeSettings.HitGroundData, g => Assert.NotNull(g.BrakeSound));
        });

        List<VehicleRefData> laneCars = LaneCars(h, out int copies);
        Assert.True(copies > 0, "no lane traffic on the road");
        Assert.All(laneCars, c => Assert.Same(bank.Horn, c.HornAudio!.Clip));
        Assert.Same(bank.CrashHeavy, h.Scene.FindObjectOfType<TrafficLaneManager>(true)!.HitSound);
    }
}
