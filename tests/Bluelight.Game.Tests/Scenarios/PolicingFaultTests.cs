/*
 * Puts stops, chases and the scanner into awkward situations: the level left from an open dialog,
 * two cars handled at once, a car vanishing during its stop, a restart. One ANPRManager holds the
 * dialog, the arrest zone, the received driver data and the chase for whichever car is concerned,
 * so several tests check that one car's ending neither disturbs another's stop nor leaves its own
 * state behind. StopOne brings a car to the roadside, and ParkAlongside has to follow where a test
 * needs the dialog open. The remaining tests cover the runner's route, the intro message and the
 * scanner icon.
 */
using Bluelight.Engine.Input;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using static Bluelight.Game.Tests.Scenarios.PolicingFixture;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>Faults a patrol would otherwise run into, each pinned where the player meets it.</summary>
public class PolicingFaultTests
{
    /// <summary>
    /// Returns with the car parked and the arrest zone active but the dialog still closed, since
    /// that opens only once the patrol car stands alongside. A test can therefore act between the
    /// two steps.
    /// </summary>
    private static TrafficCar StopOne(GameHarness h, string kind = "offender")
    {
        TrafficCar car = DrivingCar(h);
        PolicingTargets.SetDriver(car, kind);
        ScanFromBehind(h, car);
        PullOver(h, car);
        return car;
    }

    [Theory]
    [InlineData("MAIN MENU")]
    [InlineData("RESPAWN")]
    public void Leaving_the_level_from_the_stop_dialog_closes_it_gives_time_back_and_silences_the_pull_over_requests(string button)
    {
        using GameHarness h = OnMap(seed: 91);
        ANPRManager amg = Amg(h);
        TrafficCar car = StopOne(h);
        ParkAlongside(h, car);
        // The siren went off when the dialog opened, so this press switches it on again; only then
        // does the later check show that leaving the level silences it.
        h.Press(KeyCode.Q);
        Assert.True(h.Context.Game.isSirenOn);

        h.Press(KeyCode.Escape);
        Assert.True(h.Click(button), "no " + button + " button in reach");
        h.RunFrames(2);
        Assert.False(amg.IsStopDialogOpen);
        Assert.False(h.Context.Game.isSirenOn);
        Assert.False(amg.ANPRArrestArea!.GameObject.ActiveSelf);
        // Both the dialog and the pause menu can hold time, so the scale is polled until neither
        // does; a hold that is not given back would leave it below 1.
        Assert.True(h.RunUntil(() => h.Scene.Time.TimeScale == 1f, 3f), "time scale stays " + h.Scene.Time.TimeScale);
        if (button == "RESPAWN")
        {
            Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame() && !h.Context.Screens.isOnLoading, 5f));
            // One more second of play after the respawn catches a hold on time that returns late,
            // which the first check would miss.
            h.RunSeconds(1f);
            Assert.Equal(1f, h.Scene.Time.TimeScale);
        }
    }

    [Fact]
    public void One_cars_parking_wait_running_out_leaves_another_cars_stop_alone()
    {
        using GameHarness h = OnMap(seed: 92);
        ANPRManager amg = Amg(h);
        TrafficCar first = StopOne(h);

        // The first car is left waiting while the player stops a second one; then the first car's wait runs out.
        first.pulloverTimerC = 1000f;
        TrafficCar second = DrivingCar(h, awayFrom: first);
        Assert.NotSame(first, second);
        PolicingTargets.SetDriver(second, "offender");
        ScanFromBehind(h, second);
        PullOver(h, second);
        // The wait of 1000 s kept the first car from running out while the second was being
        // stopped. Cut to 0.2 s, it is sure to expire within the half second run next, with the
        // second car's stop still open.
        first.pulloverTimerC = 0.2f;
        h.RunSeconds(0.5f);
        Assert.False(first.isPulledOver);
        Assert.Same(second.GetComponent<TrafficCarPrefs>()!.myDriverData, amg.ANPRReceivedDriverData);
        Assert.True(amg.ANPRArrestArea!.GameObject.ActiveSelf);
        ParkAlongside(h, second);
    }

    [Fact]
    public void A_stopped_car_taken_out_of_traffic_ends_its_stop_and_its_dialog_and_its_card_leaves_the_scanner()
    {
        using GameHarness h = OnMap(seed: 93);
        ANPRManager amg = Amg(h);
        TrafficCar car = StopOne(h);
        TrafficCarPrefs prefs = car.GetComponent<TrafficCarPrefs>()!;
        ParkAlongside(h, car);
        // No frame is run between this call and the checks, so the whole clean-up has to happen
        // while the car is being deactivated. Moved to a later update, it would fail here, and
        // time would stay held for that long.
        car.GameObject.SetActive(false);
        Assert.False(amg.IsStopDialogOpen);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        Assert.Null(amg.ANPRReceivedDriverData);
        Assert.False(amg.ANPRArrestArea!.GameObject.ActiveSelf);
        Assert.DoesNotContain(prefs.ANPRCard!, amg.activeDetector!.AffectedTrafficCarANPR);
        Assert.False(car.isPulledOver);
    }

    [Fact]
    public void A_runner_flees_along_the_roads_and_joins_its_chase_route_at_a_node_close_ahead()
    {
        using GameHarness h = OnMap(seed: 94);

        // A car not far from a chase route (the routes are a few long loops on the main roads).
        IReadOnlyList<WaypointPoint> routes = TrafficSpawner.Instance!.ChaseRoutePoints;
        TrafficCar? car = null;
        // The condition also stores the car it finds, so the runner is the very car that met it.
        // Being within 120 m of a route point gives it a route to reach during the chase.
        Assert.True(h.RunUntil(() => (car = Cars.FirstOrDefault(c => IsDriving(c) && routes.Any(p => Flat(p.Position, c.Transform.Position) < 120f))) != null, 30f));
        TrafficCar runner = car!;
        PolicingTargets.SetDriver(runner, "runner");
        ScanFromBehind(h, runner);
        h.Press(KeyCode.Q);
        Assert.True(h.RunUntil(() => Amg(h).isActiveChase, 5f), "the runner never fled");

        // The patrol car keeps up (placed behind now and then) while the runner looks for its route.
        for (int i = 0; i < 60 && runner.atualWay!.Kind != WaypointPathKind.ChaseRoute; i++)
        {
            PolicingTargets.PlaceNear(h.Session, runner, 0f, -25f, 0f);
            // The wait ends as soon as the route is joined, so the node checks below see the
            // runner soon after joining and not after it has driven on for a full second.
            h.RunUntil(() => runner.atualWay!.Kind == WaypointPathKind.ChaseRoute, 1f);
        }

        Assert.True(Amg(h).isActiveChase, "the chase ended: " + Amg(h).LastChaseEnd);
        Assert.Equal(WaypointPathKind.ChaseRoute, runner.atualWay!.Kind);
        Assert.InRange(runner.currentNode, 0, runner.countWays - 1);
        // The distance is taken through the map's wrap; a plain subtraction would put a node just
        // across the seam nearly a whole map away. The check below allows 5 m on top of the
        // joining distance.
        System.Numerics.Vector3 to = Bluelight.Engine.Rendering.WorldWrap.Of(h.Scene).Delta(runner.Transform.Position, runner.atualWay!.Position(runner.currentNode));
        Assert.True(to.Length() <= TrafficCar.ChaseRouteJoinDistance + 5f, "heading for a node " + to.Length() + " m away");
    }

    [Fact]
    public void The_first_level_shows_the_scanner_intro_for_six_seconds()
    {
        using GameHarness h = OnMap(seed: 95, introSeen: false);
        ANPRManager amg = Amg(h);
        Assert.True(h.RunUntil(() => amg.ShownMessage == ANPRManager.IntroMessage, 1f));
        // The two runs bracket the six seconds: the message must still be up after 5.8 s and be
        // gone after 5.8 + 0.4 = 6.2 s, counted from when it was first seen.
        h.RunSeconds(5.8f);
        Assert.Equal(ANPRManager.IntroMessage, amg.ShownMessage);
        h.RunSeconds(0.4f);
        Assert.Equal(string.Empty, amg.ShownMessage);
    }
    [Fact]
    public void A_chase_calls_off_a_car_still_pulling_over_and_a_wrecked_runner_is_past_the_sirens_requests()
    {
        using GameHarness h = OnMap(seed: 96);
        ANPRManager amg = Amg(h);
        TrafficCar stopping = DrivingCar(h);
        PolicingTargets.SetDriver(stopping, "offender");
        ScanFromBehind(h, stopping);
        h.Press(KeyCode.Q);
        // PullOver would wait until the car is parked, but this test needs the moment between the
        // siren's request and parking, so it repeats only the first half of that step.
        for (int i = 0; i < 12 && !stopping.isPulledOver; i++)
        {
            PolicingTargets.PlaceNear(h.Session, stopping, 0f, -9f, 0f);
            h.RunUntil(() => stopping.isPulledOver, 0.5f);
        }

        Assert.True(stopping.isPulledOver && !stopping.isParked);

        // With the siren still on, another car asked nearer by flees: the first one drives on and can open no stop.
        TrafficCar runner = DrivingCar(h, awayFrom: stopping);
        PolicingTargets.SetDriver(runner, "runner");

        // The patrol car keeps behind it until the siren's next request reaches it.
        for (int i = 0; i < 12 && !amg.isActiveChase; i++)
        {
            PolicingTargets.PlaceNear(h.Session, runner, 0f, -9f, 0f);
            h.RunUntil(() => amg.isActiveChase, 0.5f);
        }

        Assert.True(amg.isActiveChase, "the runner never fled");
        Assert.False(stopping.isPulledOver);
        Assert.False(amg.ANPRArrestArea!.GameObject.ActiveSelf);
        Assert.Null(amg.ANPRReceivedDriverData);
        // The patrol car now leaves the runner to stand by the first car, which was at least 80 m
        // away when the runner was picked. The wide range keeps the chase from ending by distance,
        // which would spoil the checks that follow.
        amg.ChaseDistanceEscapeRange = 5000f;
        // This is the spot ParkAlongside uses, so a stop that was still alive would open its
        // dialog within the three seconds.
        PolicingTargets.PlaceNear(h.Session, stopping, -3.2f, 0f, 0f);
        h.RunSeconds(3f);
        Assert.True(amg.isActiveChase);
        Assert.False(amg.IsStopDialogOpen);
        Assert.Equal(1f, h.Scene.Time.TimeScale);

        // Wrecked, the runner waits for the tow; scanned and asked again it neither stops nor flees anew.
        amg.ChaseTakeDamage(1000f);
        Assert.True(runner.isCarWrecked);
        PolicingTargets.SetDriver(runner, "offender");
        ScanFromBehind(h, runner);
        h.Press(KeyCode.Q);
        // The key toggles the siren. Had this press switched it off, no request would go out and
        // the checks below would pass without testing anything.
        Assert.True(h.Context.Game.isSirenOn);
        // Four seconds of requests, after a scan of at most three, stay within the eight seconds
        // before the tow, so the wreck has not yet been replaced by a car with a new driver.
        for (int i = 0; i < 8; i++)
        {
            PolicingTargets.PlaceNear(h.Session, runner, 0f, -9f, 0f);
            h.RunSeconds(0.5f);
        }

        // The card on the scanner shows that the scan did reach the wreck, so its lack of response
        // is not due to a missed scan.
        Assert.Contains(runner.GetComponent<TrafficCarPrefs>()!.ANPRCard!, amg.activeDetector!.AffectedTrafficCarANPR);
        Assert.False(runner.isPulledOver);
        Assert.False(amg.isActiveChase);
    }
    [Fact]
    public void The_scanner_button_pings_until_the_scanner_is_first_switched_on_and_stays_plain_after_a_restart()
    {
        // Both runs share this store, which plays the part of the player's saved preferences. Each
        // harness is disposed at the end of its round, so the second run is a restart.
        var store = new Bluelight.Engine.Storage.MemoryPreferenceStore();
        for (int run = 0; run < 2; run++)
        {
            using var h = new GameHarness(seed: 97, cityTraffic: true, store: store);
            h.Scene.Prefs.SetInt("personalisation_granted", 1);
            h.RunFrames(1);
            DrivingFixture.EnterMapFromLevelSelect(h);
            ANPRManager amg = Amg(h);
            Assert.Equal(run == 0, amg.ANPR_AnimatedIcon!.ActiveSelf);
            Assert.Equal(run != 0, amg.ANPR_StaticIcon!.ActiveSelf);
            Assert.True(h.Click("ToggleANPR"));
            Assert.True(amg.isANPR_On);
            Assert.False(amg.ANPR_AnimatedIcon.ActiveSelf);
            Assert.True(amg.ANPR_StaticIcon.ActiveSelf);
            // Saved before the harness is disposed, so the second run finds in the store that the
            // scanner has been switched on and starts with the plain icon.
            h.Scene.Prefs.Save();
        }
    }
}
