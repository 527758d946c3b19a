/*
 * Drives the siren and camera buttons through full cycles in the running game. Each test enters
 * the city map, then walks a table in which a row holds the state expected after one more click,
 * so the order of the rows is the order of the cycle. After a click it compares the label or
 * banner with the state behind it: siren type, lights and sound, or camera angle, saved preference
 * and near plane. The car comes from the static members of DrivingFixture, which follow the active
 * vehicle.
 */
using Bluelight.Engine.Audio;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Interface;
using Bluelight.Game.Vehicles;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>The in-game siren and camera buttons, pressed as a player would.</summary>
public class DrivingCockpitTests
{
    // Whether any light bar flare lit up during a second of play.
    private static bool LightsFlashDuringASecond(GameHarness h)
    {
        // The flares blink, so a single frame could catch them dark. The flag stays set once any
        // flare is seen lit, and the loop runs its full 60 frames either way.
        bool lit = false;
        for (int i = 0; i < 60; i++)
        {
            h.RunFrames(1);
            foreach (GameObject light in Car.Siren!.SirenLights)
            {
                lit |= light.ActiveSelf;
            }
        }

        return lit;
    }

    [Fact]
    public void The_siren_button_cycles_stinger_wail_yelp_and_off_with_label_lights_and_sound()
    {
        using GameHarness h = Start(seed: 41);
        EnterMapFromLevelSelect(h);
        PatrolCarAudio audio = Car.CarScript!.SelfVehicleAudio!;
        // The array is indexed by the number of the siren type, with null at 0 for None. The sound
        // check therefore starts at 1, and for None no index matches, so all three sources must be
        // silent.
        AudioSource?[] sources = { null, audio.StingerSiren, audio.WailSiren, audio.YelpSiren };
        Assert.NotEmpty(Car.Siren!.SirenLights);
        Assert.Equal("NONE", h.Context.Game.TXT_ingameSiren!.Value);

        // Next is the action the button holds after the click, which is the step the following
        // click will take. The fifth row repeats the first to show that the cycle starts over
        // after NONE.
        var cycle = new (string Label, VehicleManager.SirenTypes Kind, ButtonHandler.ButtonType Next)[]
        {
            ("STINGER", VehicleManager.SirenTypes.Stinger, ToggleSirenWail),
            ("WAIL", VehicleManager.SirenTypes.Wail, ToggleSirenYelp),
            ("YELP", VehicleManager.SirenTypes.Yelp, ToggleSirenOff),
            ("NONE", VehicleManager.SirenTypes.None, ToggleSirenStinger),
            ("STINGER", VehicleManager.SirenTypes.Stinger, ToggleSirenWail),
        };
        foreach ((string label, VehicleManager.SirenTypes kind, ButtonHandler.ButtonType next) in cycle)
        {
            // The button is found under the same name throughout, although its action type changes
            // with each click.
            Assert.True(h.Click("ToggleSirenStinger"));
            Assert.Equal(label, h.Context.Game.TXT_ingameSiren.Value);
            Assert.Equal(kind, Car.ActiveSirenType);
            Assert.Equal(next, h.Context.Game.BTh_siren!.ButtonActionType);
            bool on = kind != VehicleManager.SirenTypes.None;
            Assert.Equal(on, h.Context.Game.SirenIconOn);
            Assert.Equal(on, Car.Siren.SirenActive);
            // This also plays a second of game time, so the sounds below are checked once the
            // siren has run for a while, not on the frame of the click.
            Assert.Equal(on, LightsFlashDuringASecond(h));
            for (int s = 1; s < sources.Length; s++)
            {
                Assert.Equal(s == (int)kind, sources[s]!.IsPlaying);
            }
        }
    }

    [Fact]
    public void The_camera_button_cycles_the_five_angles_and_names_each()
    {
        using GameHarness h = Start(seed: 42);
        EnterMapFromLevelSelect(h);
        CameraManager cameras = h.Scene.FindObjectOfType<CameraManager>()!;
        Camera main = cameras.MainCamera!;
        Assert.Equal(0, cameras.CameraAngle);

        // The game starts at angle 0, so the first click gives 1 and the fifth wraps from 4 back
        // to 0. Only first person uses the shorter near plane of 0.1.
        var expected = new (int Angle, string Name, float Near)[]
        {
            (1, "1st Person Camera", 0.1f),
            (2, "Side Camera", 0.5f),
            (3, "Far Camera", 0.5f),
            (4, "Cinematic Chase Camera", 0.5f),
            (0, "3rd Person Camera", 0.5f),
        };
        foreach ((int angle, string name, float near) in expected)
        {
            Assert.True(h.Click("NextCameraAngle"));
            // Ten frames give the banner time to fade in above the 0.3 alpha checked below, while
            // it is still on the screen.
            h.RunFrames(10);
            Assert.Equal(angle, cameras.CameraAngle);
            // The angle is saved on each change, not only at the end of the cycle.
            Assert.Equal(angle, h.Scene.Prefs.GetInt(CameraManager.CameraAnglePref));
            Assert.True(h.Context.Banner!.IsMessageVisible, "banner for " + name);
            Assert.True(h.Context.Banner.TextAlpha > 0.3f, "banner for " + name + " at alpha " + h.Context.Banner.TextAlpha);
            Assert.Equal(name, h.Context.Banner.TXT_Message!.Value);
            Assert.Equal(near, main.NearClipPlane);
        }

        // First person sits at the driver's mount; the others stand off the car.
        Assert.True(h.Click("NextCameraAngle"));
        // The cycle ended on angle 0, so this click gives first person again. Half a second lets
        // the camera reach the mount, to within 0.05 units.
        h.RunFrames(30);
        Assert.True(System.Numerics.Vector3.Distance(main.Transform.Position, Car.Camera1stPersonTransform!.Position) < 0.05f);
    }
}
