/*
 * Plays whole traffic stops and checks what each decision leaves behind: a ticket, an arrest, a
 * release and, on the third stop, the rating prompt. The PolicingFixture steps have to run in
 * order, because each one leaves what the next needs: a driving car, a lit card, a parked car with
 * its arrest zone, an open dialog. The test then chooses in the dialog by button or key and checks
 * the dialog, the driver's record and the scanner's messages. The ticket test also measures where
 * the car parked, using AtItsOwnKerb.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using Bluelight.Game.World.Maps;
using static Bluelight.Game.Tests.Scenarios.PolicingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class PolicingStopTests
{
    [Theory]
    [InlineData(71)]
    [InlineData(62)]
    public void A_stop_from_scan_to_ticket_with_the_dialog_holding_time_and_the_database_showing_the_record(int seed)
    {
        using GameHarness h = OnMap(seed: seed);
        ANPRManager amg = Amg(h);
        TrafficCar car = DrivingCar(h);
        TrafficCarPrefs prefs = car.GetComponent<TrafficCarPrefs>()!;
        PolicingTargets.SetDriver(car, "offender");
        ScanFromBehind(h, car);
        Assert.Contains(ANPRManager.HintMessage, amg.ReceivedANPRMsgs);
        PullOver(h, car);
        Assert.Contains(ANPRManager.PulledOverMessage, amg.ReceivedANPRMsgs);
        // The arrest zone must lie on the stopped car, since the dialog depends on the patrol car
        // coming to rest inside it.
        Assert.True(Flat(car.Transform.Position, amg.ANPRArrestArea!.Transform.Position) < 0.5f);
        AtItsOwnKerb(car);
        ParkAlongside(h, car);

        // The world stands still while the driver is questioned; the siren went off with the dialog.
        Vector3 held = car.Transform.Position;
        h.RunSeconds(2f);
        Assert.Equal(0f, h.Scene.Time.TimeScale);
        Assert.Equal(held, car.Transform.Position);
        Assert.Equal("None", h.Context.Game.VehMG!.ActiveSirenName);
        // The count has gone up although nothing has been decided yet: a stop counts once its
        // dialog opens, whatever the player then chooses.
        Assert.Equal(1, h.Scene.Prefs.GetInt(ANPRManager.StopCountKey));
        TrafficDriverData d = prefs.myDriverData;
        Assert.Same(d, amg.ANPRReceivedDriverData);
        Assert.True(amg.ArrestButtonsShown);

        // The driver's face is on the dialog, and the database's mug shot is the same person.
        Texture?[] faces = d.DriverGender == "Female" ? amg.ANPR_DriverImages_woman : amg.ANPR_DriverImages_men;
        Texture?[] shots = d.DriverGender == "Female" ? amg.ANPR_DriverPrisonerImages_woman : amg.ANPR_DriverPrisonerImages_men;
        Assert.NotNull(d.DriverImage);
        Assert.Same(d.DriverImage, amg.ANPRArrest_DriverPortraitImage!.Texture);
        // The portrait and mug shot arrays run in parallel, so one index means one person in both.
        // Reordering only one of them would show a stranger in the database.
        Assert.Equal(Array.IndexOf(faces, d.DriverImage), Array.IndexOf(shots, d.DriverPrisonerImage));

        // A driver with an old entry, so the database has a mug shot to show.
        if (d.DriverCrimes_Data.Count == 0)
        {
            amg.AddCrimeToCriminalRecord(d, "Vandalism", "3/4/2015");
        }

        Assert.True(h.Click("ANPR_OpenPoliceDatabase") || ClickByKey(h, KeyCode.D));
        Assert.True(amg.IsDatabaseOpen);
        Assert.Same(d.DriverPrisonerImage, amg.PoliceDB_DriverImage!.Texture);

        Assert.True(h.Click("ANPR_ClosePoliceDatabase") || ClickByKey(h, KeyCode.D));
        Assert.False(amg.IsDatabaseOpen);

        // Counted after the old entry may have been added, so the difference below comes from the
        // ticket alone. The speeding text is kept as well, because the ticket clears the offence.
        int before = d.DriverCrimes_Data.Count;
        string speeding = d.DriverSpeed;
        Assert.True(h.Click("ANPR_GiveTicket") || ClickByKey(h, KeyCode.T));
        Assert.False(amg.IsStopDialogOpen);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        Assert.False(amg.ANPRArrestArea.GameObject.ActiveSelf);
        Assert.False(d.HasOffence);
        // A ticket adds two entries and the record holds at most ten: from 1 it grows to 3, from 9
        // only to 10. The next check wants the new entries last, so at the limit it is older ones
        // that give way.
        Assert.Equal(Math.Min(before + 2, 10), d.DriverCrimes_Data.Count);
        Assert.Equal(new[] { "Invalid Insurance", speeding }, d.DriverCrimes_Data.TakeLast(2));
        Assert.All(d.DriverCrimes_Date.TakeLast(2), date => Assert.Equal(amg.Today(), date));
        Assert.Contains(ANPRManager.TicketMessage, amg.ReceivedANPRMsgs);

        // The ticketed driver drives on once the parking wait is over.
        Assert.True(h.RunUntil(() => !car.isPulledOver, 12f));
        Assert.True(h.RunUntil(() => car.speed > 5f, 10f), "the ticketed car never drove on");
    }

    // Traffic drives on the right: a car pulled over to the left would stand in the oncoming lane, nose to nose
    // with the cars coming the other way once it is let go.
    private static void AtItsOwnKerb(TrafficCar car)
    {
        // The roads come from the catalogue's first map, so this helper only suits a car on that
        // map.
        RoadHit road = MapCatalog.Get(0).Roads.Nearest(car.Transform.Position);
        RoadSegment seg = MapCatalog.Get(0).Roads.Segments[road.SegmentId];
        Vector3 along = seg.TangentAt(road.T);
        bool forward = Vector3.Dot(car.Transform.Forward, along) > 0f;
        // The offset is signed along the segment's own direction, so it is turned round for a car
        // driving against it, and positive means the car's right. With 4 m to the kerb, 2.4 to 4.6
        // m passes; a car against the segment at -3.5 counts as 3.5 and passes, while one at the
        // left kerb gives about -3.5 and fails.
        float offset = forward ? road.SignedOffset : -road.SignedOffset;
        Assert.True(offset > road.HalfWidth - 1.6f && offset < road.HalfWidth + 0.6f, "pulled over " + offset + " m right of the centre of a road " + road.HalfWidth + " m to the kerb");
        // Heights are dropped so that a slope does not count as an angle, and the absolute value
        // accepts either direction along the road. The clamp matters because rounding can push the
        // product just above 1, where Acos gives NaN. A product of 0.94 is about 20 degrees, the
        // limit below.
        float angle = MathF.Acos(Math.Clamp(MathF.Abs(Vector3.Dot(Vector3.Normalize(car.Transform.Forward with { Y = 0f }), Vector3.Normalize(along with { Y = 0f }))), 0f, 1f)) * (180f / MathF.PI);
        Assert.True(angle < 20f, "parked " + angle + " degrees across the road");
    }

    [Fact]
    public void An_arrest_tows_the_car_away_and_brings_it_back_far_off_with_a_new_driver_and_no_stop()
    {
        using GameHarness h = OnMap(seed: 72);
        ANPRManager amg = Amg(h);
        TrafficCar car = DrivingCar(h);
        TrafficCarPrefs prefs = car.GetComponent<TrafficCarPrefs>()!;
        PolicingTargets.SetDriver(car, "offender");
        ScanFromBehind(h, car);
        PullOver(h, car);
        ParkAlongside(h, car);
        // Kept before the arrest because the car gets a new driver object; the offence must be
        // written to this old record and not to the new driver's.
        TrafficDriverData old = prefs.myDriverData;
        Vector3 stoppedAt = car.Transform.Position;

        Assert.True(h.Click("ANPR_Arrest") || ClickByKey(h, KeyCode.A));
        Assert.False(amg.IsStopDialogOpen);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        Assert.NotSame(old, prefs.myDriverData);
        Assert.Contains("Invalid Insurance", old.DriverCrimes_Data);
        Assert.Contains(ANPRManager.ArrestedMessage, amg.ReceivedANPRMsgs);
        Assert.True(car.GameObject.ActiveInHierarchy);
        // The car is already back when the click returns, so its distance can be measured at once.
        // It must be at least the spawner's safe distance away, with 1 m of tolerance.
        Assert.True(Flat(stoppedAt, car.Transform.Position) > TrafficSpawner.Instance!.SafeDistanceForSpawn - 1f,
            "came back " + Flat(stoppedAt, car.Transform.Position) + " m away");
        Assert.False(car.isPulledOver || car.isParked || car.isPreParked);
        // The card has to leave the scanner with the old driver, or the next one would carry a
        // scan result that is not theirs.
        Assert.DoesNotContain(prefs.ANPRCard!, amg.activeDetector!.AffectedTrafficCarANPR);
        Assert.False(prefs.IsCardShown);
        h.RunSeconds(3f);
        Assert.True(car.speed > 3f, "the re-placed car does not drive: " + car.speed + " km/h");
    }

    [Fact]
    public void A_released_clean_driver_offers_only_release_and_database_and_keeps_a_clean_record()
    {
        using GameHarness h = OnMap(seed: 73);
        ANPRManager amg = Amg(h);
        TrafficCar car = DrivingCar(h);
        TrafficDriverData d = car.GetComponent<TrafficCarPrefs>()!.myDriverData;
        PolicingTargets.SetDriver(car, "clean");
        ScanFromBehind(h, car);
        PullOver(h, car);
        ParkAlongside(h, car);
        Assert.False(amg.ArrestButtonsShown);
        Assert.Equal(string.Empty, amg.StopOffencesText);
        int before = d.DriverCrimes_Data.Count;

        // The arrest key does nothing for a clean driver; release does.
        ClickByKey(h, KeyCode.A);
        Assert.True(amg.IsStopDialogOpen);
        Assert.True(h.Click("ANPR_FreetoLeave") || ClickByKey(h, KeyCode.R));
        Assert.False(amg.IsStopDialogOpen);
        Assert.Equal(before, d.DriverCrimes_Data.Count);
        Assert.Contains(ANPRManager.ReleasedMessage, amg.ReceivedANPRMsgs);
    }

    [Fact]
    public void The_third_stop_ever_brings_the_rating_prompt_when_the_player_is_back_at_the_menu()
    {
        using GameHarness h = OnMap(seed: 74);
        // Two earlier stops are written into the preferences, so the single stop played here is
        // the third.
        h.Scene.Prefs.SetInt(ANPRManager.StopCountKey, 2);
        TrafficCar car = DrivingCar(h);
        PolicingTargets.SetDriver(car, "clean");
        ScanFromBehind(h, car);
        PullOver(h, car);
        ParkAlongside(h, car);
        Assert.Equal(3, h.Scene.Prefs.GetInt(ANPRManager.StopCountKey));
        Assert.True(h.Click("ANPR_FreetoLeave"));
        // The count reached three when the dialog opened, but the prompt must hold back until the
        // menu so that it does not interrupt the patrol.
        Assert.False(Bluelight.Game.Interface.MessagePopupManager.Instance!.IsShown);

        h.Press(KeyCode.Escape);
        Assert.True(h.Click("MAIN MENU"));
        // Two frames let the change of screen take effect before the topmost screen is looked up.
        h.RunFrames(2);

        // The shift's report card comes first when a shift ran.
        if (!h.Context.Screens.IsScreenTopmost(Bluelight.Game.Flow.ScreenManager.ScreenType.Menu))
        {
            Assert.True(h.Click(Bluelight.Game.World.Screens.ShiftReportScreen.ContinueName));
        }

        Assert.True(h.RunUntil(() => Bluelight.Game.Interface.MessagePopupManager.Instance!.IsShown, 3f), "no rating prompt at the menu; menu topmost "
            + h.Context.Screens.IsScreenTopmost(Bluelight.Game.Flow.ScreenManager.ScreenType.Menu) + ", had " + h.Scene.Prefs.GetInt("has_had_rate_prompt") + ", stops " + h.Scene.Prefs.GetInt(ANPRManager.StopCountKey) + ", rating " + (Bluelight.Game.Services.Rating.RatingPopupManager.instance != null));
        Assert.Equal(Bluelight.Game.Services.Rating.RatingPopupManager.FirstTitle, Bluelight.Game.Interface.MessagePopupManager.Instance!.Title);
    }

    /// <summary>
    /// Stands to the right of an || after a button click, so the key is pressed only when the
    /// button could not be clicked. The result is true whatever the key did, which is why every
    /// caller checks the dialog or database state straight afterwards.
    /// </summary>
    private static bool ClickByKey(GameHarness h, KeyCode key)
    {
        h.Press(key);
        return true;
    }
}
