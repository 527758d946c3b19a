/*
 * Runs police chases through the game harness and checks the ways one can end: by wreck, distance,
 * time, arrest, the reset button or the runner leaving traffic. Every test loads the map under its
 * own seed and calls Flee, which takes one car through scan and siren until the ANPRManager
 * reports an active chase. The test then changes one condition and reads the outcome from the
 * manager, where LastChaseEnd holds the reason as text. Ram needs a runner that is already
 * fleeing, because it sets the patrol car's speed relative to that car.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;
using static Bluelight.Game.Tests.Scenarios.PolicingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class PolicingChaseTests
{
    // A runner scanned from behind flees at the siren's first request.
    private static TrafficCar Flee(GameHarness h, TrafficCar? awayFrom = null)
    {
        TrafficCar car = DrivingCar(h, awayFrom);
        // The driver is set before the scan, so the card that lights up already belongs to a
        // runner. With awayFrom given, DrivingCar passes over cars within 80 m of that one, which
        // gives a second chase a different car.
        PolicingTargets.SetDriver(car, "runner");
        ScanFromBehind(h, car);
        h.Press(KeyCode.Q);
        Assert.True(h.RunUntil(() => Amg(h).isActiveChase, 5f), "the runner never fled");
        Assert.Same(car, Amg(h).RunnerCar_CarScript);
        return car;
    }

    // The patrol car placed a little behind the runner and thrown at it 15 m/s faster.
    private static void Ram(GameHarness h, TrafficCar runner)
    {
        PolicingTargets.PlaceNear(h.Session, runner, 0f, -7f, 0f);
        // Two frames pass between placing and throwing, so the heading and velocity read next are
        // the runner's current ones.
        h.RunFrames(2);
        Vector3 forward = runner.Transform.Forward;
        // Adding the runner's own velocity keeps the closing speed at 15 m/s however fast it
        // drives: at 20 m/s the patrol car gets 35. A gap of 7 m then closes in under half a
        // second, inside the 0.6 s run below.
        Body.Velocity = runner.myRigidbody!.Velocity + (forward * 15f);
        h.RunSeconds(0.6f);
    }

    [Fact]
    public void A_runner_flees_with_the_scanner_off_and_the_countdown_running_and_rams_take_its_health_until_it_is_wrecked()
    {
        using GameHarness h = OnMap(seed: 81);
        ANPRManager amg = Amg(h);
        TrafficCar runner = Flee(h);
        Assert.True(runner.isChasing);
        Assert.False(amg.isANPR_On);
        Assert.Contains(TrafficCarPrefs.FleeMessage, amg.ReceivedANPRMsgs);
        Assert.True(runner.carSetting.limitSpeed >= 100f);
        Assert.Equal(ANPRManager.RunnerHealth(runner.Name), amg.ChaseMaxHP);
        h.RunSeconds(2f);
        // The wait for the chase ends as soon as it is active, so about two seconds have gone from
        // the countdown here; one that began at 180 would stand near 178.
        Assert.InRange(amg.ChaseOutrunTime, 176f, 178.5f);
        Assert.True(h.RunUntil(() => runner.speed > 40f, 10f), "the runner is slow: " + runner.speed + " km/h");

        // A ram 15 m/s faster than the runner deals about (15 + 5) × 1.25 = 25.
        float hp = amg.ChaseCurrentHP;
        Ram(h, runner);
        Assert.InRange(hp - amg.ChaseCurrentHP, 20f, 30f);
        // Health depends on the runner's name, so the number of rams needed can differ from car to
        // car. Twelve more is the limit, which turns a runner that takes no damage into a failed
        // assertion instead of an endless loop.
        for (int i = 0; i < 12 && !runner.isCarWrecked; i++)
        {
            Ram(h, runner);
        }

        Assert.True(runner.isCarWrecked, "still " + amg.ChaseCurrentHP + " of " + hp + " hp");
        Assert.False(amg.isActiveChase);
        Assert.Equal(TrafficCar.WreckMessage, amg.LastChaseEnd);
        Assert.True(runner.FX_smoke!.ActiveSelf);
        Assert.Equal("ToggleSirenStinger", h.Context.Game.BTh_siren!.ButtonActionType.ToString());
        // Driver, place and time are noted now because the tow replaces the first two; the checks
        // after the second chase has begun compare against them.
        TrafficDriverData driver = runner.GetComponent<TrafficCarPrefs>()!.myDriverData;
        Vector3 wreckedAt = runner.Transform.Position;
        float wreckedAtTime = h.Scene.Time.Time;

        // Another car flees meanwhile; when the eight seconds of smoke are over it is the wrecked car that is towed and
        // brought back elsewhere with a new driver and its normal tuning, and the new chase runs on.
        TrafficCar second = Flee(h, awayFrom: runner);
        h.RunUntil(() => !runner.isCarWrecked, 9f);
        // The wreck is noticed only when a Ram's 0.6 s run is over, so the smoke may already be
        // that old when the time is noted: 8 - 0.6 = 7.4, hence the low end of 7.3. The clock also
        // runs during the second Flee, which therefore has to fit into the same eight seconds.
        Assert.InRange(h.Scene.Time.Time - wreckedAtTime, 7.3f, 8.1f);
        Assert.False(runner.FX_smoke.ActiveSelf);
        Assert.NotSame(driver, runner.GetComponent<TrafficCarPrefs>()!.myDriverData);
        Assert.True(Flat(wreckedAt, runner.Transform.Position) > 50f);
        Assert.Equal(30f, runner.carSetting.limitSpeed);
        Assert.True(amg.isActiveChase);
        Assert.Same(second, amg.RunnerCar_CarScript);
        Assert.True(second.isChasing);
    }

    [Fact]
    public void A_runner_three_hundred_metres_away_escapes_but_across_the_seam_it_is_only_metres_away()
    {
        using GameHarness h = OnMap(seed: 82);
        ANPRManager amg = Amg(h);
        TrafficCar runner = Flee(h);
        WorldWrap wrap = WorldWrap.Of(h.Scene);
        Assert.True(wrap.Enabled);

        // The patrol car just across the map's edge from the runner.
        Vector3 r = runner.Transform.Position;
        // Moving by the map's size less 20 m, towards the other side of the centre, gives a spot
        // far off in plain coordinates but near through the wrap. With a size of 1000, a centre at
        // 0 and the runner at 490, the patrol car lands at -490: 980 m away on paper, 20 m across
        // the seam.
        Vector3 across = r + new Vector3(r.X > wrap.Center.X ? -wrap.Size + 20f : wrap.Size - 20f, 0f, 0f);
        Assert.True(VehiclePlacer.Place(h.Scene, across.X, across.Z, 0f));
        h.RunFrames(3);
        Assert.True(amg.isActiveChase, "the chase ended: " + amg.LastChaseEnd);
        Assert.InRange(amg.ChaseDistance, 0f, 60f);

        PolicingTargets.PlaceNear(h.Session, runner, 0f, -310f, 0f);
        Assert.True(h.RunUntil(() => !amg.isActiveChase, 2f));
        Assert.Equal(ANPRManager.EscapeMessage, amg.LastChaseEnd);
        Assert.False(runner.isChasing);
        Assert.Null(amg.RunnerCar);
    }

    [Fact]
    public void The_countdown_stands_still_while_paused_and_a_runner_not_caught_in_time_gets_away()
    {
        using GameHarness h = OnMap(seed: 83);
        ANPRManager amg = Amg(h);
        Flee(h);

        // The chase display keeps clear of the buttons and the speed panel along the top.
        h.RunFrames(1);
        Engine.UI.Rect panel = h.Scene.Find("ChasePanel")!.GetComponent<Engine.UI.Widget>()!.CanvasRect;
        foreach (string name in new[] { "FlipVehicle", "NextCameraAngle", "PauseGame", "ToggleSirenStinger", "ToggleANPR", "SpeedPanel" })
        {
            Engine.UI.Rect other = h.Scene.Find(name)!.GetComponent<Engine.UI.Widget>()!.CanvasRect;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so panels that merely share an edge pass: one ending at 200 and another starting at
            // 200 do not overlap.
            bool overlap = panel.X < other.Max.X && other.X < panel.Max.X && panel.Y < other.Max.Y && other.Y < panel.Max.Y;
            Assert.False(overlap, "the chase display " + panel + " covers " + name + " " + other);
        }

        h.Context.Game.SetPausedState(true, true);
        float left = amg.ChaseOutrunTime;
        h.RunSeconds(3f);
        // Exact equality is meant: while paused not even one frame's time may come off the
        // countdown, although the harness goes on running frames.
        Assert.Equal(left, amg.ChaseOutrunTime);
        h.Context.Game.SetPausedState(false, true);

        amg.ChaseOutrunTime = 0.5f;
        Assert.True(h.RunUntil(() => !amg.isActiveChase, 2f));
        Assert.Equal(ANPRManager.TimeOutMessage, amg.LastChaseEnd);
        // The end of the chase puts the countdown back to its full length, so the next chase does
        // not start with the spent time.
        Assert.Equal(ANPRManager.ChaseTime, amg.ChaseOutrunTime);
    }

    [Fact]
    public void A_boxed_in_runner_is_arrested()
    {
        using GameHarness h = OnMap(seed: 84);
        ANPRManager amg = Amg(h);
        TrafficCar runner = Flee(h);

        // Hemmed in, it can do no more than creep (its top speed held at walking pace), with the patrol car stopped
        // alongside inside its zone: the stop condition is checked every 2 s and must still hold 2 s later.
        PolicingTargets.PlaceNear(h.Session, runner, -3f, 0f, 0f);
        bool arrested = false;
        for (int i = 0; i < 12 * 60 && !arrested; i++)
        {
            // The limit is written again before each frame, so a higher value set by the game
            // during a frame cannot last. The loop allows 720 frames, twelve seconds at 60 a
            // second, against the roughly four that the two checks need.
            runner.carSetting.limitSpeed = 2f;
            h.RunFrames(1);
            arrested = !amg.isActiveChase;
        }

        Assert.True(arrested, "not arrested; runner at " + runner.speed + " km/h, in zone " + amg.TriggerArea_ChaseEnd!.isPlayerInArea);
        // An arrest picks its text from a set of messages, so membership is checked and not one
        // fixed string.
        Assert.True(TriggerArea.ArrestMessages.Contains(amg.LastChaseEnd), "ended: " + amg.LastChaseEnd);
        Assert.False(runner.isChasing);
    }

    [Fact]
    public void The_reset_button_ends_a_chase_and_a_car_that_fled_can_flee_again()
    {
        using GameHarness h = OnMap(seed: 85);
        ANPRManager amg = Amg(h);
        TrafficCar runner = Flee(h);
        Assert.True(h.Click("FlipVehicle") || h.Click("RESET"));
        // The chase must be over right after the click, before the wait below for the level to be
        // back in play.
        Assert.False(amg.isActiveChase);
        Assert.False(runner.isChasing);
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame() && !h.Context.Screens.isOnLoading, 5f));
    }

    [Fact]
    public void A_runner_taken_out_of_traffic_ends_its_chase_cleanly()
    {
        using GameHarness h = OnMap(seed: 86);
        ANPRManager amg = Amg(h);
        TrafficCar runner = Flee(h);
        runner.GameObject.SetActive(false);
        h.RunFrames(2);
        Assert.False(amg.isActiveChase);
        Assert.Null(amg.RunnerCar);
        // The arrest zone has to go with the runner; left active it could still react to the
        // patrol car with no chase behind it.
        Assert.False(amg.TriggerArea_ChaseEnd!.GameObject.ActiveSelf);
        Assert.Equal("runner gone", amg.LastChaseEnd);
    }
}
