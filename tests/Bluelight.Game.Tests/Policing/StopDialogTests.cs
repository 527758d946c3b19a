/*
 * Checks the roadside stop flow of ANPRManager: its dialog, tickets, criminal record, database
 * screen, arrest guard and tow spawn choice. Most tests start from Stopped, which gives a rig's
 * car a driver with chosen offences and passes that driver's data to the manager, because the
 * dialog, ticket and database calls work on the driver last received. The tests then call the
 * manager directly and read back its text, flags and message, or the same TrafficDriverData
 * object, which the manager changes in place. The record and spawn tests need no stopped driver
 * and build their own input.
 */
using Bluelight.Game.Policing;

namespace Bluelight.Game.Tests.Policing;

public class StopDialogTests
{
    /// <summary>
    /// Offence codes add up: each call puts one more offence on the same driver, so { 1, 2 } gives
    /// bad insurance and bad registration together. The data goes to the manager last, once the
    /// driver is complete.
    /// </summary>
    private static (PolicingRig Rig, TrafficCarPrefs Prefs) Stopped(params int[] offences)
    {
        var rig = new PolicingRig();
        TrafficCarPrefs prefs = rig.Car();
        // Code 0 comes first and gives a driver without offences, which is what the empty case
        // relies on for its blank text and hidden arrest buttons.
        prefs.UpdateDriverBehaviour(0);
        foreach (int o in offences)
        {
            prefs.UpdateDriverBehaviour(o);
        }

        rig.Manager.ANPRDriverDataReceiver(prefs.myDriverData);
        return (rig, prefs);
    }

    /// <summary>
    /// Insurance has the first line of the text and registration the second. With code 2 alone the
    /// first line is empty but its line break stays, so the expected text starts with a newline; a
    /// driver with no offence gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "", false)]
    [InlineData(new[] { 2 }, "\n<color=red>Invalid Registration</color>", true)]
    [InlineData(new[] { 1, 2 }, "<color=red>Invalid Insurance</color>\n<color=red>Invalid Registration</color>", true)]
    public void The_dialog_lists_the_offences_and_shows_arrest_and_ticket_only_for_an_offender(int[] offences, string text, bool arrestButtons)
    {
        (PolicingRig rig, TrafficCarPrefs prefs) = Stopped(offences);
        ANPRManager amg = rig.Manager;
        amg.ANPRArrestUI_Control(true);
        Assert.True(amg.IsStopDialogOpen);
        // The open dialog freezes game time, and closing it must restore the scale to 1, or play
        // would stay frozen after the stop.
        Assert.Equal(0f, rig.Scene.Time.TimeScale);
        Assert.Equal(text, amg.StopOffencesText);
        Assert.Equal(arrestButtons, amg.ArrestButtonsShown);
        TrafficDriverData d = prefs.myDriverData;
        // The age is left out of the comparison: the text is checked up to the AGE label and again
        // from the ID line.
        Assert.StartsWith("SURNAME: " + d.Surname + "\nNAME: " + d.FirstName + "\nAGE: ", amg.StopDetailsText, StringComparison.Ordinal);
        Assert.EndsWith("\nID#: " + d.DriverLicenseID, amg.StopDetailsText, StringComparison.Ordinal);
        // Opening the dialog is what counts as a stop, so one opening on a new rig leaves the
        // stored count at 1.
        Assert.Equal(1, rig.Scene.Prefs.GetInt(ANPRManager.StopCountKey));

        amg.ANPRArrestUI_Control(false);
        Assert.False(amg.IsStopDialogOpen);
        Assert.Equal(1f, rig.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_ticket_records_each_offence_with_today_and_clears_the_driver()
    {
        (PolicingRig rig, TrafficCarPrefs prefs) = Stopped(1, 3);
        TrafficDriverData d = prefs.myDriverData;
        // The driver may already have a record, so its length is taken before the ticket and the
        // expected count is worked out from it.
        int before = d.DriverCrimes_Data.Count;
        // Read before the ticket, since the ticket clears the offences and the recorded entry must
        // match the speed text as it was when the driver was stopped.
        string speeding = d.DriverSpeed;
        rig.Manager.ANPR_GiveTicket();

        // Two new entries must fit under the cap, so at most cap minus 2 old ones remain. With a
        // cap of 10, a record of 3 grows to 5, while a record of 10 keeps 8 and stays at 10.
        int kept = Math.Min(before, TrafficDriverData.MaxRecordEntries - 2);
        Assert.Equal(kept + 2, d.DriverCrimes_Data.Count);
        // Entries are added in a fixed order, insurance before speed, and each has its date at the
        // same index of the date list.
        Assert.Equal(new[] { "Invalid Insurance", speeding }, d.DriverCrimes_Data.TakeLast(2));
        Assert.Equal(new[] { rig.Manager.Today(), rig.Manager.Today() }, d.DriverCrimes_Date.TakeLast(2));
        Assert.False(d.HasOffence);
        // The card on the car is redrawn too: after the ticket it shows the insurance as valid
        // again.
        Assert.Contains("<color=yellow>Valid Insurance</color>", prefs.CardText, StringComparison.Ordinal);
        Assert.Equal(ANPRManager.TicketMessage, rig.Manager.ShownMessage);
    }

    [Fact]
    public void A_full_record_drops_its_oldest_entries()
    {
        var rig = new PolicingRig();
        var d = new TrafficDriverData();
        // Fills the record to exactly ten entries, so the next one added has to push an old one
        // out.
        for (int i = 0; i < 10; i++)
        {
            d.DriverCrimes_Data.Add("old" + i);
            d.DriverCrimes_Date.Add("d" + i);
        }

        // Each addition drops one entry from the front: new1 removes old0 and new2 removes old1.
        // That leaves old2 first, new2 at index 9 and the count at 10. The date list must lose the
        // same entries, or dates would sit beside the wrong crimes.
        rig.Manager.AddCrimeToCriminalRecord(d, "new1", "t");
        rig.Manager.AddCrimeToCriminalRecord(d, "new2", "t");
        Assert.Equal(10, d.DriverCrimes_Data.Count);
        Assert.Equal("old2", d.DriverCrimes_Data[0]);
        Assert.Equal("d2", d.DriverCrimes_Date[0]);
        Assert.Equal("new2", d.DriverCrimes_Data[9]);
    }

    [Fact]
    public void The_database_lists_the_record_or_shows_the_placeholder_for_a_clean_past()
    {
        (PolicingRig rig, TrafficCarPrefs prefs) = Stopped(1);
        ANPRManager amg = rig.Manager;
        // The rig gets stand-alone objects for the two picture frames, so the test can see which
        // one the database switches on.
        GameObjectPair frames = new(rig.Scene.CreateObject("Holder"), rig.Scene.CreateObject("NoImage"));
        amg.PoliceDB_DriverImageHolder = frames.Holder;
        amg.PoliceDB_NoDriverImage = frames.NoImage;
        TrafficDriverData d = prefs.myDriverData;
        // Any past the driver came with is wiped, so the placeholder case does not depend on how
        // the driver was generated. Both lists are cleared to keep them in step.
        d.DriverCrimes_Data.Clear();
        d.DriverCrimes_Date.Clear();
        amg.ANPRArrestUI_Control(true);
        amg.PoliceDatabase_Show();
        Assert.True(amg.IsDatabaseOpen);
        Assert.False(frames.Holder.ActiveSelf);
        Assert.True(frames.NoImage.ActiveSelf);
        // The insurance text brings its own red tag, which ends up inside the lime tag of the
        // database line; the expected string has both.
        Assert.StartsWith("INSURANCE: <color=lime><color=red>Invalid Insurance</color></color>\nREGISTRATION: <color=lime>Valid Registration</color>", amg.DatabaseText, StringComparison.Ordinal);

        // The text and frames are checked again only after a new Show, which has to pick up the
        // entry the ticket has just added.
        amg.PoliceDatabase_Close();
        amg.ANPR_GiveTicket();
        amg.PoliceDatabase_Show();
        Assert.True(frames.Holder.ActiveSelf);
        Assert.False(frames.NoImage.ActiveSelf);
        Assert.EndsWith("\nInvalid Insurance", amg.DatabaseText, StringComparison.Ordinal);
    }

    [Fact]
    public void An_arrest_with_the_car_gone_does_nothing()
    {
        (PolicingRig rig, TrafficCarPrefs prefs) = Stopped(1);
        TrafficDriverData d = prefs.myDriverData;
        int before = d.DriverCrimes_Data.Count;
        // The driver data outlives the car. It is handed over again after the car is destroyed and
        // a frame has run, so the manager has a driver to arrest but no car to go with him.
        rig.Scene.Destroy(prefs.GameObject);
        rig.Frames(1);
        rig.Manager.ANPRDriverDataReceiver(d);
        rig.Manager.ANPR_Arrest();
        Assert.Equal(before, d.DriverCrimes_Data.Count);
        Assert.DoesNotContain(ANPRManager.ArrestedMessage, rig.Manager.ReceivedANPRMsgs);
    }

    [Fact]
    public void The_tow_spawn_search_gives_up_and_takes_the_farthest_point_when_none_is_far_enough()
    {
        var rig = new PolicingRig();
        ANPRManager amg = rig.Manager;
        // The points lie 10, 40 and 25 units from the origin. The farthest is in the middle, so
        // taking simply the first or the last point would fail.
        var path = new Bluelight.Game.Traffic.WaypointPath(0, "p",
            new[] { new System.Numerics.Vector3(10, 0, 0), new System.Numerics.Vector3(40, 0, 0), new System.Numerics.Vector3(25, 0, 0) },
            new System.Numerics.Quaternion[3], Bluelight.Game.Traffic.WaypointPathKind.Lane);
        for (int i = 0; i < 3; i++)
        {
            amg.TrafficCarSpawnPoints.Add(new Bluelight.Game.Traffic.WaypointPoint(path, i));
        }

        // No point is 1000 away, so the search must end and fall back on the farthest, node 1 at
        // 40. With a limit of 30, node 1 is the only point far enough, so the same answer comes by
        // the normal way.
        amg.SafeDistanceForSpawn = 1000f;
        Assert.Equal(1, amg.ChooseSpawnPoint(System.Numerics.Vector3.Zero)!.Node);
        amg.SafeDistanceForSpawn = 30f;
        Assert.Equal(1, amg.ChooseSpawnPoint(System.Numerics.Vector3.Zero)!.Node);
    }

    private sealed record GameObjectPair(Bluelight.Engine.Scene.GameObject Holder, Bluelight.Engine.Scene.GameObject NoImage);
}
