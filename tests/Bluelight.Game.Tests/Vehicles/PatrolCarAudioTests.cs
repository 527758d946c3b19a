/*
 * Checks the patrol car's sounds in a small scene with a silent audio device, reading the pitch,
 * volume and playing state of each source. The constructor builds the screens and the car and
 * enters the game screen, and each test then sets the car's inputs and calls Run to let the sounds
 * glide to their new levels. Engine, skid, wind and road loops are started and stopped by the
 * audio component, while the sirens wait to be played from elsewhere and are only muted by it
 * outside the game.
 */
using Bluelight.Engine.Audio;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Audio;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Vehicles;

public class PatrolCarAudioTests
{
    private const float Frame = 1f / 60f;

    private readonly Scene _scene = new();
    private readonly ScreenManager _screens;
    private readonly PatrolCarAudio _audio;

    /// <summary>
    /// xUnit makes a new instance for each test case, so no sound or screen state leaks from one to
    /// the next.
    /// </summary>
    public PatrolCarAudioTests()
    {
        // The device is registered before any component is added, so it is there when the sources
        // are set up.
        _scene.Services.Set<IAudioDevice>(new SilentAudioDevice());
        _screens = _scene.CreateObject("Screens").AddComponent<ScreenManager>();
        for (int i = 0; i <= (int)AdPersonalisation; i++)
        {
            GameObject screen = _scene.CreateObject("Screen" + i);
            screen.SetActive(false);
            // SetScreen works by screen type, so the list needs one entry per enum value in order;
            // slot 6 is an empty one.
            _screens.ScreenObj.Add(i == 6 ? null : screen);
        }

        GameObject car = _scene.CreateObject("PatrolCar");
        _audio = car.AddComponent<PatrolCarAudio>();
        _audio.Bank = SoundBank.Shared;
        _scene.FlushPending();
        _screens.SetScreen(Ingame, true);
    }

    private AudioSource[] CarLoops => [_audio.EngineSource!, _audio.SkidSource!, _audio.WindSource!, _audio.RoadRollSource!];

    private AudioSource[] Sirens => [_audio.StingerSiren!, _audio.WailSiren!, _audio.YelpSiren!];

    [Fact]
    public void Engine_pitch_rises_with_the_revs_and_glides_instead_of_stepping()
    {
        float last = 0f;
        foreach (float rpm in new[] { 800f, 2000f, 3500f, 5000f, 6500f })
        {
            _audio.EngineRpm = rpm;
            // Half a second is about 30 frames, enough for the gliding pitch to clear the previous
            // reading.
            Run(0.5f);
            float pitch = _audio.EngineSource!.Pitch;
            Assert.True(pitch > last, $"pitch {pitch} at {rpm} rpm should be above {last}");
            last = pitch;
        }

        Assert.True(_audio.EngineSource!.IsPlaying);

        // A sudden drop (an upshift) moves the note part of the way in one frame, not all of it.
        _audio.EngineRpm = 800f;
        _scene.Frame(Frame);
        // The upper bound proves that the note has begun to fall, the lower one that it has not
        // dropped too far in a single frame.
        Assert.InRange(_audio.EngineSource.Pitch, 0.6f, last - 0.05f);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("frozen time")]
    public void Car_sounds_fall_silent_outside_the_game_and_come_back_in_it(string how)
    {
        _audio.SpeedMs = 40f;
        _audio.SkidAmount = 0.8f;
        _audio.EngineRpm = 4000f;
        Run(1f);
        Assert.All(CarLoops, s => Assert.True(s.IsPlaying, s.Name + " should play in game"));

        if (how == "menu")
        {
            _screens.SetScreen(Pause, true);
        }
        else
        {
            // Run goes on stepping frames while scaled time stands still, so the sounds must fade
            // without relying on scaled time.
            _scene.Time.TimeScale = 0f;
        }

        Run(0.5f);
        Assert.False(_audio.IsAudible);
        Assert.All(CarLoops, s => Assert.False(s.IsPlaying, s.Name + " should be silent"));

        // Both settings are restored whichever case ran; the one that was not changed simply keeps
        // its value.
        _screens.SetScreen(Ingame, true);
        _scene.Time.TimeScale = 1f;
        Run(0.5f);
        Assert.All(CarLoops, s => Assert.True(s.IsPlaying && s.Volume > 0.01f, s.Name + " should sound again"));
    }

    [Fact]
    public void Skid_wind_and_roll_follow_slide_and_speed()
    {
        _audio.SpeedMs = 10f;
        Run(1.5f);
        Assert.False(_audio.SkidSource!.IsPlaying);
        Assert.False(_audio.WindSource!.IsPlaying);
        // Kept as the baseline, since rolling noise is already present at 10 m/s and should only
        // grow with speed.
        float slowRoll = _audio.RoadRollSource!.Volume;

        _audio.SpeedMs = 45f;
        _audio.SkidAmount = 1f;
        Run(1.5f);
        Assert.True(_audio.SkidSource.Volume > 0.5f);
        Assert.True(_audio.WindSource.Volume > 0.1f);
        Assert.True(_audio.RoadRollSource.Volume > slowRoll);

        // Airborne: nothing touches the road, so no squeal and no roll.
        _audio.IsGrounded = false;
        Run(1f);
        Assert.False(_audio.SkidSource.IsPlaying);
        Assert.False(_audio.RoadRollSource.IsPlaying);
        // Wind depends on speed and not on contact with the road, so it goes on in the air.
        Assert.True(_audio.WindSource.IsPlaying);
    }

    [Fact]
    public void Sirens_loop_in_3d_wait_for_the_manager_and_fall_silent_but_keep_their_place_outside_the_game()
    {
        Run(0.2f);
        Assert.Same(SoundBank.Shared.SirenStinger, _audio.StingerSiren!.Clip);
        Assert.Same(SoundBank.Shared.SirenWail, _audio.WailSiren!.Clip);
        Assert.Same(SoundBank.Shared.SirenYelp, _audio.YelpSiren!.Clip);
        Assert.All(Sirens, s =>
        {
            Assert.True(s.Loop);
            Assert.Equal(1f, s.SpatialBlend);
            Assert.False(s.IsPlaying);
        });
        Assert.All(CarLoops, s => Assert.Equal(1f, s.SpatialBlend));

        // The manager plays one at a time; all three here so each is seen to be left alone, then stopped.
        Assert.All(Sirens, s => s.Play());
        _screens.SetScreen(Pause, true);
        _scene.Time.TimeScale = 0f;
        Run(0.5f);
        // A siren that was stopped would start its cycle again from the beginning, so it must keep
        // playing at no volume.
        Assert.All(Sirens, s => Assert.True(s.IsPlaying, s.Name + " should keep its place in the cycle"));
        Assert.All(Sirens, s => Assert.True(s.Volume < 0.01f, s.Name + " should be silent over the pause menu"));

        _screens.SetScreen(Ingame, true);
        _scene.Time.TimeScale = 1f;
        Run(0.5f);
        Assert.All(Sirens, s => Assert.True(s.Volume > 0.9f, s.Name + " should sound again in play"));

        // Disabling the component is different from pausing: the sirens are really stopped and
        // lose their place.
        _audio.Enabled = false;
        Run(0.1f);
        Assert.All(Sirens, s => Assert.False(s.IsPlaying));
        Assert.All(CarLoops, s => Assert.False(s.IsPlaying));
    }

    private void Run(float seconds)
    {
        // Rounds up to whole frames, so 0.1 s is about six and even a tiny positive time runs one.
        for (float t = 0f; t < seconds; t += Frame)
        {
            _scene.Frame(Frame);
        }
    }
}
