/*
 * Checks VehicleManager through a VehicleTestRig: choosing vehicles, sirens, speed and distance
 * read-outs, saved values, and body handling on hits and map wraps. A test adds its vehicles and
 * sets their poses or parts first, then calls Start, and after that drives the manager directly or
 * by frames. A vehicle's id is its place in the order of adding, from 0. Tests of saved values
 * open a second rig on the same preference store to play a restart.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Vehicles;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;
using static Bluelight.Game.Vehicles.VehicleManager.SirenTypes;

namespace Bluelight.Game.Tests.Vehicles;

public class VehicleManagerTests
{
    /// <summary>
    /// With two vehicles the valid ids are 0 and 1, so these are the first id past the end and the
    /// first below the start.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_id_outside_the_list_warns_and_changes_nothing_but_the_saved_distance(int id)
    {
        var rig = new VehicleTestRig();
        (VehicleData a, _) = rig.AddBike("A");
        (VehicleData b, _) = rig.AddBike("B");
        rig.Start();
        // The siren and the distance get values unlike a fresh start, so that a reset or a missing
        // save would show.
        rig.Vehicles.ChangeSirenType(Stinger);
        rig.Vehicles.TotalDriveDistance = 3.5f;

        rig.Vehicles.OnVehicleChanged(id);

        Assert.True(rig.Log.Has(VehicleManager.MissingVehicleWarning));
        Assert.Equal(0, rig.Vehicles.ActiveVehicleId);
        Assert.True(a.Container!.ActiveSelf);
        Assert.False(b.Container!.ActiveSelf);
        Assert.Equal(Stinger, a.ActiveSirenType);
        Assert.Equal(0, rig.Policing.ChasesEnded);
        // A new rig on the same store reads 3.5 back, so the distance is saved even though the id
        // is refused.
        Assert.Equal(3.5f, new VehicleTestRig(rig.Store).Start().Vehicles.TotalDriveDistance);
    }

    [Fact]
    public void Reselecting_the_active_vehicle_cycles_its_container_in_place_and_resets_its_siren()
    {
        var rig = new VehicleTestRig();
        (VehicleData a, _) = rig.AddBike("A");
        rig.AddBike("B");
        EnableProbe probe = a.Container!.AddComponent<EnableProbe>();
        a.Container.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 5f), Rotation.Euler(0f, 90f, 0f));
        rig.Start();
        rig.Vehicles.ChangeSirenType(Wail);
        rig.SirenButton.ButtonActionType = ToggleSirenYelp;
        // Start-up may itself switch the container, so the counts are cleared to hold only what
        // the reselection does.
        probe.Enables = probe.Disables = 0;

        rig.Vehicles.OnVehicleChanged(0);

        // The container ends up active just as it began, so only the counts reveal the one switch
        // off and on.
        Assert.Equal((1, 1), (probe.Disables, probe.Enables));
        Assert.True(a.Container.ActiveSelf);
        Assert.Equal(new Vector3(10f, 0f, 5f), a.Container.Transform.Position);
        Assert.Equal(None, a.ActiveSirenType);
        Assert.False(a.Siren!.SirenActive);
        // The button goes back to offering the stinger, the first step of the siren cycle, to
        // match the siren now being off.
        Assert.Equal(ToggleSirenStinger, rig.SirenButton.ButtonActionType);
        Assert.Equal(1, rig.Policing.ChasesEnded);
    }

    [Fact]
    public void Switching_puts_the_new_vehicle_where_the_old_one_stood_and_remembers_the_choice()
    {
        var store = new MemoryPreferenceStore();
        var rig = new VehicleTestRig(store);
        (VehicleData a, _) = rig.AddBike("A");
        (VehicleData b, _) = rig.AddBike("B");
        BoxCollider ram = a.Container!.AddComponent<BoxCollider>();
        a.RamColliders = new Collider[] { ram };
        a.Container.Transform.SetPositionAndRotation(new Vector3(-40f, 2f, 12f), Rotation.Euler(0f, 135f, 0f));
        rig.Start();

        rig.Vehicles.OnVehicleChanged(1);

        Assert.False(a.Container.ActiveSelf);
        Assert.True(b.Container!.ActiveSelf);
        Assert.Equal(new Vector3(-40f, 2f, 12f), b.Container.Transform.Position);
        // Comparing the angle between the rotations avoids a false failure, since a quaternion and
        // its negative are the same rotation.
        Assert.True(Rotation.Angle(a.Container.Transform.Rotation, b.Container.Transform.Rotation) < 0.01f);
        // The old vehicle's ram colliders are disabled themselves, besides being inside a
        // container that is now inactive.
        Assert.False(ram.Enabled);
        Assert.Equal(1, rig.Vehicles.ActiveVehicleId);

        // The choice survives a restart through the stored statistics record.
        rig.Scene.Prefs.Save();
        // This rig has no vehicles, so the stored id is read from the statistics record and not
        // from ActiveVehicleId.
        Assert.Equal(1, new VehicleTestRig(store).Start().Save.PlayerAnalytics.LastSelectedVehicleID);
    }

    /// <summary>
    /// 20 m/s is about 44.7 mph and shows as 45, so the figure is rounded, not cut off. Rolling
    /// backwards at -10 shows 10 and still adds distance.
    /// </summary>
    [Theory]
    [InlineData(20f * VehicleManager.MetresPerSecondToMph, 45)]
    [InlineData(-10f, 10)]
    public void The_read_out_shows_whole_mph_and_the_distance_grows_with_the_absolute_speed(float mph, int shown)
    {
        var rig = new VehicleTestRig();
        (_, VehicleTestRig.ScriptedBike bike) = rig.AddBike("Bike");
        bike.Speed = mph;
        rig.Start();
        rig.InGame();

        // 64 frames of 1/64 s make one second, so the distance must be the speed in mph divided by
        // 3600.
        rig.Frames(64);

        Assert.Equal(shown + " MPH", rig.Vehicles.TXT_IngameSpeed!.Value);
        Assert.Equal(shown, rig.Vehicles.Data_topSpeed);
        float expected = MathF.Abs(mph) / 3600f;
        Assert.Equal(expected, rig.Vehicles.TotalDriveDistance, 1e-6f);
        Assert.Equal(expected, rig.Vehicles.TotalDriveDistanceSession, 1e-6f);
    }

    [Fact]
    public void Outside_the_in_game_screen_neither_distance_nor_read_outs_change()
    {
        var rig = new VehicleTestRig();
        (_, VehicleTestRig.ScriptedBike bike) = rig.AddBike("Bike");
        bike.Speed = 80f;
        rig.Start();
        rig.InGame();
        rig.Game.SetPausedState(true, false);
        rig.Screens.SetScreen(Game.Flow.ScreenManager.ScreenType.Pause, true);

        rig.Frames(30);

        Assert.Equal(0f, rig.Vehicles.TotalDriveDistance);
        // Still -1, with empty text and a null distance below: no read-out has been written in the
        // 30 frames.
        Assert.Equal(-1, rig.Vehicles.LastSpeed);
        Assert.Equal(string.Empty, rig.Vehicles.TXT_IngameSpeed!.Value);
        Assert.Null(rig.Vehicles.LastDriveDistance);
    }

    [Fact]
    public void The_miles_read_out_shows_the_total_before_the_frames_step()
    {
        var rig = new VehicleTestRig();
        (_, VehicleTestRig.ScriptedBike bike) = rig.AddBike("Bike");
        bike.Speed = 3600f; // a mile a second: 1/64 mile a frame
        rig.Start();
        rig.Vehicles.TotalDriveDistance = 12.344f;
        rig.InGame();

        rig.Frame();
        // The text is made before the frame's distance is added: 12.344 shows as 12.34, and only
        // the next frame shows 12.344 + 0.015625, or 12.36. Formatting by the current culture
        // keeps the decimal sign the same on both sides.
        Assert.Equal(12.344f.ToString("F2", CultureInfo.CurrentCulture) + " MILES", rig.Vehicles.TXT_IngameMiles!.Value);
        rig.Frame();
        Assert.Equal((12.344f + (1f / 64f)).ToString("F2", CultureInfo.CurrentCulture) + " MILES", rig.Vehicles.TXT_IngameMiles.Value);
    }

    [Fact]
    public void Four_controller_presses_go_stinger_wail_yelp_and_back_to_none()
    {
        var rig = new VehicleTestRig();
        (VehicleData data, VehicleTestRig.ScriptedBike bike) = rig.AddBike("Bike");
        rig.Start();
        rig.InGame();
        // Each row is the state after one press, so the order matters; null stands for no source
        // playing.
        var steps = new (string Label, Engine.Audio.AudioSource? Playing)[]
        {
            ("STINGER", bike.StingerSiren), ("WAIL", bike.WailSiren), ("YELP", bike.YelpSiren), ("NONE", null),
        };

        foreach ((string label, Engine.Audio.AudioSource? playing) in steps)
        {
            rig.Vehicles.NextSiren();
            Assert.Equal(label, rig.Game.SirenLabelText);
            // Each source is checked against the expected one, so a press must also stop the siren
            // before it; on the last row all three must be silent.
            Assert.Equal(playing == bike.StingerSiren, bike.StingerSiren!.IsPlaying);
            Assert.Equal(playing == bike.WailSiren, bike.WailSiren!.IsPlaying);
            Assert.Equal(playing == bike.YelpSiren, bike.YelpSiren!.IsPlaying);
            Assert.Equal(playing != null, data.Siren!.SirenActive);
            Assert.Equal(playing != null, rig.Game.isSirenOn);
        }
    }

    [Fact]
    public void Without_a_wail_source_wail_silences_everything_and_leaves_the_lights_flashing()
    {
        var rig = new VehicleTestRig();
        (VehicleData data, VehicleTestRig.ScriptedBike bike) = rig.AddBike("Bike", wail: false);
        rig.Start();
        rig.Vehicles.ChangeSirenType(Stinger);
        Assert.True(bike.StingerSiren!.IsPlaying);

        rig.Vehicles.ChangeSirenType(Wail);

        // The chosen type stays Wail although nothing sounds, and the siren counts as on, because
        // lights and state follow the type and not the audio.
        Assert.Equal(Wail, data.ActiveSirenType);
        Assert.False(bike.StingerSiren.IsPlaying);
        Assert.False(bike.YelpSiren!.IsPlaying);
        Assert.True(data.Siren!.SirenActive);
        Assert.True(rig.Vehicles.IsActiveVehicleSirenOn());
    }

    [Fact]
    public void Without_a_stinger_source_any_siren_asked_for_is_none()
    {
        var rig = new VehicleTestRig();
        (VehicleData data, VehicleTestRig.ScriptedBike bike) = rig.AddBike("Bike", stinger: false);
        rig.Start();

        rig.Vehicles.ChangeSirenType(Yelp);

        // The bike does have a yelp source, yet the request ends as None: the stinger source
        // decides whether a vehicle has a siren at all.
        Assert.Equal(None, data.ActiveSirenType);
        Assert.False(bike.YelpSiren!.IsPlaying);
        Assert.False(rig.Vehicles.HasActiveVehicleGotSiren());
        Assert.Equal("NONE", rig.Game.SirenLabelText);
    }

    [Fact]
    public void A_patrol_car_sounds_the_sirens_of_its_audio_component()
    {
        var rig = new VehicleTestRig();
        (VehicleData data, VehicleHandler car) = rig.AddCar("Car");
        rig.Start();

        rig.Vehicles.ChangeSirenType(Yelp);

        // A car's sources come from its handler's audio component, where a bike offers them
        // itself; the manager must pick the right place.
        Assert.True(car.SelfVehicleAudio!.YelpSiren!.IsPlaying);
        Assert.False(car.SelfVehicleAudio.StingerSiren!.IsPlaying);
        // The name keeps the enum's spelling, unlike the upper-case label given to the game
        // manager.
        Assert.Equal("Yelp", rig.Vehicles.ActiveSirenName);
        Assert.True(data.Siren!.SirenActive);
    }

    /// <summary>
    /// A negative stored distance is loaded as 0, so the total cannot start below zero.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12.5f)]
    [InlineData(-3f, 0f)]
    public void The_total_distance_comes_from_the_store_and_goes_back_on_a_pause_change(float stored, float loaded)
    {
        var store = new MemoryPreferenceStore();
        var first = new VehicleTestRig(store);
        // The first rig is never started; it only puts the raw value into the store ahead of the
        // second rig's start-up.
        first.Scene.Prefs.SetFloat(VehicleManager.DriveDistanceKey, stored);
        first.Scene.Prefs.Save();

        var second = new VehicleTestRig(store).Start();
        Assert.Equal(loaded, second.Vehicles.TotalDriveDistance);

        second.Vehicles.TotalDriveDistance = 20.25f;
        second.Scene.BroadcastApplicationPause(true);
        // The test does not call Prefs.Save after the change, so the pause broadcast must bring
        // the total all the way into the store.
        Assert.Equal(20.25f, new VehicleTestRig(store).Start().Vehicles.TotalDriveDistance);
    }

    [Fact]
    public void A_saved_vehicle_that_cannot_be_driven_falls_back_to_the_first()
    {
        var rig = new VehicleTestRig();
        rig.AddBike("Bike");
        VehicleData showpiece = rig.AddShowpiece("Showpiece");
        rig.Start();
        // The id is set after Start, so start-up has not acted on it and the explicit load below
        // is what meets the undrivable vehicle.
        rig.Save.PlayerAnalytics.LastSelectedVehicleID = 1;

        rig.Vehicles.LoadSavedVehicleSelection();

        Assert.Equal(0, rig.Vehicles.ActiveVehicleId);
        Assert.False(showpiece.Container!.ActiveSelf);
        Assert.True(rig.Log.HasStartingWith("The saved vehicle 1 cannot be driven yet"));
    }

    [Fact]
    public void A_kinematic_hit_gets_back_the_velocities_of_the_last_physics_step()
    {
        var rig = new VehicleTestRig();
        (VehicleData data, _) = rig.AddBike("Bike");
        Rigidbody rb = data.Container!.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // The body must be assigned before the manager starts and runs, as it reads velocities
        // through SelfRigidbody.
        data.SelfRigidbody = rb;
        rig.Start();
        rb.Velocity = new Vector3(0f, 0f, 20f);
        rb.AngularVelocity = new Vector3(0f, 1f, 0f);
        // The frames let physics steps pass, so the manager has recorded the moving body's
        // velocities.
        rig.Frames(4);
        Vector3 velocity = rig.Vehicles.LastVelocity;
        Vector3 spin = rig.Vehicles.LastAngularVelocity;
        Assert.Equal(20f, velocity.Z, 0.01f);
        // The bound is loose because angular drag may slow the spin a little over these steps.
        Assert.True(spin.Y > 0.9f);

        // This plays the hit that slows the body. No frame runs before the restore, so the
        // recorded values are still those from before it.
        rb.Velocity = new Vector3(0f, 0f, 3f);
        rb.AngularVelocity = Vector3.Zero;
        rig.Vehicles.RestoreLastPlayerVelocities();

        Assert.Equal(velocity, rb.Velocity);
        Assert.Equal(spin, rb.AngularVelocity);
    }

    /// <summary>
    /// With 0 the car lands where it already stands, so its own body lies in the way of the ground
    /// search; with 60 it lands in the second water volume.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    public void The_map_wrap_regrounds_the_car_on_the_road_not_on_its_roof_or_on_water(float dx)
    {
        var rig = new VehicleTestRig();
        rig.Scene.Layers.SetName(8, "Player");
        GameObject ground = rig.Scene.CreateObject("Ground");
        // Half of the 1 m thickness below zero puts the road surface at exactly y = 0, the height
        // expected after the wrap.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        foreach (float x in new[] { 0f, dx })
        {
            GameObject water = rig.Scene.CreateObject("Water");
            water.Tag = "Water";
            water.Transform.Position = new Vector3(x, 1f, 0f);
            BoxCollider volume = water.AddComponent<BoxCollider>();
            // Centred at y = 1 and 2 m high, the water reaches from the road up to y = 2, so
            // taking it for ground would leave the car 2 m too high.
            volume.Size = new Vector3(6f, 2f, 6f);
            volume.IsTrigger = true;
        }

        (VehicleData data, _) = rig.AddCar("Car");
        // The car goes on the layer named Player above, which lets a ground search tell its body
        // from the road.
        data.Container!.Layer = 8;
        Rigidbody rb = data.Container.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        BoxCollider body = data.Container.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.8f, 0f);
        // The body spans y = 0.1 to 1.5, so a search that hit its roof would put the car at about
        // 1.5.
        body.Size = new Vector3(1.9f, 1.4f, 4.8f);
        data.SelfRigidbody = rb;
        rig.Start();
        rig.Frames(2);
        rb.Velocity = new Vector3(14f, 0f, 0f);
        // Two frames at 14 m/s carry the car about 0.44 m, still well within the water's 3 m half
        // width.
        rig.Frames(2);
        Vector3 start = rb.Position;
        Vector3 velocity = rb.Velocity;

        Vector3? applied = rig.Vehicles.BeginTeleport(new Vector3(dx, 0f, 0f));

        Assert.NotNull(applied);
        Assert.Equal(0f, rb.Position.Y, 0.01f);
        Assert.Equal(start.X + dx, rb.Position.X, 0.01f);
        // The returned offset is the distance the body really moved, including any height
        // correction, and not simply the offset asked for.
        Assert.Equal(rb.Position - start, applied!.Value);
        // The body is kinematic from BeginTeleport until EndTeleport, so the two calls must be
        // paired; the second makes it dynamic again and gives back its velocity.
        Assert.True(rb.IsKinematic);
        rig.Vehicles.EndTeleport();
        Assert.False(rb.IsKinematic);
        Assert.Equal(velocity, rb.Velocity);
    }

    /// <summary>
    /// Counts how often its object is switched on and off, which catches an off-and-on cycle that a
    /// look at ActiveSelf afterwards would miss.
    /// </summary>
    private sealed class EnableProbe : Behaviour
    {
        public int Enables;

        public int Disables;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }
}
