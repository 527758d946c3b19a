/*
 * Checks that a shift's stops, decisions and chases are counted, shown on the pause panel, report
 * card and menu, and kept across restarts. Stopped and Flee bring a car to the point where a
 * decision or a chase ending can follow, and note its driver in _scanned. Counters are read from
 * the harness's JSON dump, the tiles from the scene's widgets. Harnesses opened in turn on one
 * preference store act as restarts, so each must be disposed of before the next opens. The second
 * test stores a bad record and follows the recovery.
 */
using System.Text.Json;
using Bluelight.Engine.Input;
using Bluelight.Engine.Storage;
using Bluelight.Engine.UI;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Shift;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using Bluelight.Game.World.Screens;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;
using static Bluelight.Game.Tests.Scenarios.PolicingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class ShiftReportTests
{
    // The drivers scanned on purpose; a car picked twice keeps its driver unless it was towed.
    private readonly HashSet<TrafficDriverData> _scanned = new(ReferenceEqualityComparer.Instance);

    private static bool Top(GameHarness h, ScreenManager.ScreenType type) => h.Context.Screens.IsScreenTopmost(type) && h.Context.Screens.IsScreenActive(type);

    /// <summary>
    /// Takes a new dump on each call, and the element returned is a snapshot. Call it again after
    /// an action, because an element held from before keeps its old numbers.
    /// </summary>
    private static JsonElement Shift(GameHarness h) => JsonDocument.Parse(h.Dump()).RootElement.GetProperty("shift");

    private static int Count(JsonElement counters, string name) => counters.GetProperty(name).GetInt32();

    /// <summary>
    /// Walks screen, panel, "Tile_" plus caption, then "Value", so renaming any of these objects in
    /// the scene makes the lookup fail.
    /// </summary>
    private static string TileText(GameHarness h, string screen, string panel, string caption)
        => h.Scene.Find(screen)!.Transform.Find(panel)!.Find("Tile_" + caption)!.Find("Value")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Leaves the patrol car beside a stopped driver, ready for the caller to click a decision. The
    /// driver is set before the scan, so that the scan meets the intended one.
    /// </summary>
    private TrafficCar Stopped(GameHarness h, string driver)
    {
        TrafficCar car = DrivingCar(h);
        PolicingTargets.SetDriver(car, driver);
        ScanFromBehind(h, car);
        // Kept by reference, so a car picked a second time with the same driver object adds
        // nothing to the set.
        _scanned.Add(car.GetComponent<TrafficCarPrefs>()!.myDriverData);
        PullOver(h, car);
        ParkAlongside(h, car);
        return car;
    }

    private TrafficCar Flee(GameHarness h)
    {
        TrafficCar car = DrivingCar(h);
        PolicingTargets.SetDriver(car, "runner");
        ScanFromBehind(h, car);
        _scanned.Add(car.GetComponent<TrafficCarPrefs>()!.myDriverData);
        // The siren may still be on from an earlier chase, so Q is pressed just when it is off.
        if (!h.Context.Game.isSirenOn)
        {
            h.Press(KeyCode.Q);
        }

        Assert.True(h.RunUntil(() => Amg(h).isActiveChase, 5f), "the runner never fled");
        return car;
    }

    [Fact]
    public void A_shift_counts_each_stop_decision_and_chase_once_and_its_card_and_the_menu_show_what_was_counted()
    {
        var store = new MemoryPreferenceStore();
        using (GameHarness h = OnMap(seed: 121, store: store))
        {
            ANPRManager amg = Amg(h);
            Assert.True(Shift(h).GetProperty("running").GetBoolean());

            Stopped(h, "offender");
            Assert.True(h.Click("ANPR_GiveTicket"));
            Stopped(h, "offender");
            Assert.True(h.Click("ANPR_Arrest"));
            Stopped(h, "clean");
            Assert.True(h.Click("ANPR_FreetoLeave"));

            // Three chases, three endings: the runner gets away, is wrecked, outlasts the countdown.
            TrafficCar runner = Flee(h);
            // Puts the runner 310 units off along one axis, far enough for the chase to end as an
            // escape within two seconds.
            PolicingTargets.PlaceNear(h.Session, runner, 0f, -310f, 0f);
            Assert.True(h.RunUntil(() => !amg.isActiveChase, 2f));
            Flee(h);
            // One more than the full hit points wrecks the runner in a single blow, and the chase
            // ends within the call, so no frames are run before the check.
            amg.ChaseTakeDamage(amg.ChaseMaxHP + 1f);
            Assert.False(amg.isActiveChase);
            Flee(h);
            // Cuts the countdown to half a second, so that it runs out well inside the two-second
            // wait.
            amg.ChaseOutrunTime = 0.5f;
            Assert.True(h.RunUntil(() => !amg.isActiveChase, 2f));

            // Read after all three endings; the loop and the plate check below work on this one
            // snapshot.
            JsonElement current = Shift(h).GetProperty("current");
            // The numbers have to agree with each other: 1 ticket, 1 arrest and 1 release make 3
            // stops, and 0 won, 1 escaped, 1 wrecked and 1 timed out make 3 chases.
            var expected = new (string Name, int Value)[]
            {
                ("stops", 3), ("tickets", 1), ("arrests", 1), ("releases", 1), ("chases", 3),
                ("chasesWon", 0), ("chasesEscaped", 1), ("chasesWrecked", 1), ("chasesTimedOut", 1),
            };
            foreach ((string name, int value) in expected)
            {
                // Uses Assert.True with a message so that a failure names the counter as well as
                // its value.
                Assert.True(value == Count(current, name), name + " is " + Count(current, name));
            }

            // Passing cars may add plates, but a driver scanned twice counts once.
            int plates = Count(current, "platesScanned");
            // At least the drivers scanned on purpose must be there. The 40 on top allow for
            // traffic that the scanner reads in passing.
            Assert.True(plates >= _scanned.Count && plates <= _scanned.Count + 40, "plates " + plates + " for " + _scanned.Count + " drivers");
            Assert.True(current.GetProperty("miles").GetDouble() >= 0);

            h.Press(KeyCode.Escape);
            Assert.True(Top(h, Pause));
            Assert.Equal("3", TileText(h, "PauseScreen", "ShiftPanel", "STOPS"));
            Assert.Equal("3", TileText(h, "PauseScreen", "ShiftPanel", "CHASES"));

            Assert.True(h.Click("MAIN MENU"));
            Assert.True(Top(h, ShiftReport));
            JsonElement shift = Shift(h);
            Assert.False(shift.GetProperty("running").GetBoolean());
            Assert.Equal(1, shift.GetProperty("shifts").GetInt32());
            // Ending the shift moves its numbers to "last" and "totals" and sets "current" back to
            // zero.
            Assert.Equal(0, Count(shift.GetProperty("current"), "stops"));
            // 3 stops, 1 ticket, 2 for the arrest, 3 for the wreck, less 1 each for the two lost: 7 points.
            Assert.Equal(ShiftRating.SharpTitle, shift.GetProperty("lastRating").GetString());
            foreach ((string name, int value) in expected)
            {
                // This is the first shift in the store, so the last shift and the totals must hold
                // the same numbers.
                Assert.Equal(value, Count(shift.GetProperty("last"), name));
                Assert.Equal(value, Count(shift.GetProperty("totals"), name));
            }

            Text rating = h.Scene.Find("ShiftReportScreen")!.Transform.Find("Card")!.Find("RatingBand")!.Find("RatingTitle")!.GameObject.GetComponent<Text>()!;
            Assert.Equal(ShiftRating.SharpTitle, rating.Value);
            Assert.Equal("1", TileText(h, "ShiftReportScreen", "Card", "ARRESTS"));

            // Escape leaves the card for the main menu, whose record now holds the shift.
            h.Press(KeyCode.Escape);
            Assert.True(Top(h, Menu));
            Assert.Equal("3", TileText(h, "MainMenuScreen", "ShiftTotals", "STOPS"));
            // Compares with the count read before the pause, so a plate added after that reading
            // would show up here.
            Assert.Equal(plates.ToString(System.Globalization.CultureInfo.CurrentCulture), TileText(h, "MainMenuScreen", "ShiftTotals", "PLATES"));
        }

        // After a restart the totals are there; a shift cut short by quitting is added to them too.
        using (GameHarness h = OnMap(seed: 122, store: store))
        {
            // The second harness has begun a new shift, but "shifts" still says 1 because a shift
            // is counted when it ends.
            JsonElement shift = Shift(h);
            Assert.Equal(1, shift.GetProperty("shifts").GetInt32());
            Assert.Equal(1, Count(shift.GetProperty("totals"), "arrests"));
            Stopped(h, "offender");
            Assert.True(h.Click("ANPR_GiveTicket"));
        }

        using (GameHarness h = DrivingFixture.Start(seed: 123, store: store))
        {
            JsonElement totals = Shift(h).GetProperty("totals");
            // The second harness was disposed of in mid-shift, and that shift counts too: 3 + 1
            // stops make 4, 1 + 1 tickets make 2, and the single wreck is carried over.
            Assert.Equal(2, Shift(h).GetProperty("shifts").GetInt32());
            Assert.Equal(4, Count(totals, "stops"));
            Assert.Equal(2, Count(totals, "tickets"));
            Assert.Equal(1, Count(totals, "chasesWrecked"));
        }
    }

    [Fact]
    public void A_corrupt_shift_record_starts_the_totals_from_zero_with_a_log_line_and_leaves_the_other_records_alone()
    {
        var store = new MemoryPreferenceStore();
        string settings;
        using (GameHarness h = DrivingFixture.Start(seed: 124, store: store))
        {
            h.Context.Game.ToggleHandedMode();
            DrivingFixture.Fleet.TotalDriveDistance = 12.5f;
            // The text is well-formed JSON with a version, so parsing alone does not reject it;
            // its contents, such as a stop count below zero, have to be checked.
            h.Scene.Prefs.SetString(ShiftManager.RecordKey, "{\"version\":1,\"shifts\":3,\"totals\":{\"stops\":-4}}");
            h.Scene.Prefs.Save();
            // Kept as raw text, so that the comparison after the restart notices any rewriting of
            // the settings.
            settings = h.Scene.Prefs.GetString("SavedData_Settings");
        }

        using (GameHarness h = DrivingFixture.Start(seed: 125, store: store))
        {
            Assert.True(h.Scene.Log.Contains(ShiftManager.UnreadableMessage));
            Assert.Equal(0, Shift(h).GetProperty("shifts").GetInt32());
            // The rejected text is kept word for word under a second key, so the old record is not
            // lost when a new one is written.
            Assert.Equal("{\"version\":1,\"shifts\":3,\"totals\":{\"stops\":-4}}", h.Scene.Prefs.GetString(ShiftManager.UnreadableKey));
            Assert.Equal(settings, h.Scene.Prefs.GetString("SavedData_Settings"));
            Assert.False(h.Context.Game.IsRightHandedMode);
            Assert.Equal(12.5f, h.Scene.Prefs.GetFloat("DriveDistance"), 3);

            // The next shift stores a readable record again.
            DrivingFixture.EnterMapFromLevelSelect(h);
            h.RunSeconds(3f);
            h.Press(KeyCode.Escape);

            // Time in the pause menu is not time on patrol.
            h.RunSeconds(5f);
            Assert.True(h.Click("MAIN MENU"));
            // Three seconds of play and five in the pause menu make at least 8, so the upper bound
            // of 7.5 fails if paused time is counted.
            Assert.InRange(Shift(h).GetProperty("last").GetProperty("seconds").GetDouble(), 3.0, 7.5);
            Assert.True(ShiftRecordFormat.TryRead(h.Scene.Prefs.GetString(ShiftManager.RecordKey), out ShiftRecord stored));
            // One and not four: counting starts again from zero and ignores the 3 in the rejected
            // record.
            Assert.Equal(1, stored.Shifts);

            // A controller finds the card's way on lit and presses it.
            Assert.True(Top(h, ShiftReport));
            // Connected while the card is already open, so the highlight has to appear without the
            // screen being opened again.
            h.Input.ConnectController(0, "Xbox Wireless Controller");
            h.RunFrames(2);
            Assert.Equal(ShiftReportScreen.ContinueName, JsonDocument.Parse(h.Dump()).RootElement.GetProperty("menuNav").GetProperty("highlighted").GetString());
            // Held for two frames and then released, with frames after it, so that both the press
            // and the release are seen.
            h.Input.SetGamepadButton(0, GamepadButton.FaceBottom, true);
            h.RunFrames(2);
            h.Input.SetGamepadButton(0, GamepadButton.FaceBottom, false);
            h.RunFrames(2);
            Assert.True(Top(h, Menu));
        }
    }
}
