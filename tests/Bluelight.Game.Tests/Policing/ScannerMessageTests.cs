/*
 * Checks the messages of the scanner: the siren hint for guilty drivers, the queue behind the
 * message line, and switching the scanner off. Tests feed the manager directly through its
 * receiver methods, then read its list or the text on the rig's line. The first entry of the list
 * is the message on screen, and the rest wait behind it.
 */
using Bluelight.Game.Policing;

namespace Bluelight.Game.Tests.Policing;

public class ScannerMessageTests
{
    private static TrafficDriverData Guilty() => new() { isHave_invalidInsurance = true, DriverName = "Ann Lee" };

    /// <summary>
    /// The figures fit a chance that starts at 1 and drops by 0.075 with each hint: 13 hints leave
    /// 0.025 and the 14th leaves -0.05, after which none can come.
    /// </summary>
    [Fact]
    public void The_siren_hint_comes_for_the_first_guilty_driver_then_ever_less_often_and_stops_after_fourteen()
    {
        var rig = new PolicingRig(seed: 8);
        ANPRManager amg = rig.Manager;
        amg.ANPRDataReceiver_Traffic(new TrafficDriverData());
        Assert.Empty(amg.ReceivedANPRMsgs);

        amg.ANPRDataReceiver_Traffic(Guilty());
        Assert.Equal(ANPRManager.HintMessage, amg.ReceivedANPRMsgs[0]);
        Assert.Equal(0.925f, rig.Scene.Prefs.GetFloat(ANPRManager.HintChanceKey), 4);

        // At a chance of 0.025 a hint takes about 40 tries on average, so 5000 calls are ample to
        // reach the last one.
        for (int i = 0; i < 5000; i++)
        {
            amg.ANPRDataReceiver_Traffic(Guilty());
        }

        Assert.Equal(14, amg.HintsShown);
        Assert.True(amg.warnChance_GuiltyDriver <= 0f);
        Assert.Equal(amg.warnChance_GuiltyDriver, rig.Scene.Prefs.GetFloat(ANPRManager.HintChanceKey));
    }

    /// <summary>
    /// The last hint can leave the stored chance below zero, so a negative value must count as used
    /// up, just like zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.05f)]
    public void A_stored_hint_chance_used_up_means_no_hint_after_a_restart(float stored)
    {
        var rig = new PolicingRig(storedHintChance: stored);
        rig.Manager.ANPRDataReceiver_Traffic(Guilty());
        Assert.Empty(rig.Manager.ReceivedANPRMsgs);
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_waiting_message_and_the_one_on_screen_runs_its_time()
    {
        var rig = new PolicingRig();
        ANPRManager amg = rig.Manager;
        amg.ANPRMessageReceiver("one", 3.5f, true);
        amg.ANPRMessageReceiver("two", 6f, true);
        amg.ANPRMessageReceiver("three", 1f, true);
        amg.ANPRMessageReceiver("four", 1f, true);
        // The list holds three. When "four" arrives, "two" is the oldest still waiting and goes,
        // while "one" stays because it is on screen.
        Assert.Equal(new[] { "one", "three", "four" }, amg.ReceivedANPRMsgs);
        Assert.Equal("one", rig.Line.Value);
        Assert.True(rig.Line.Transform.Parent!.GameObject.ActiveSelf);

        // Each message is shown for the time of the one that started the display.
        rig.Seconds(3.4f);
        Assert.Equal("one", rig.Line.Value);
        // At 3.6 s the second message is up. The following checks fall at 7.1 s and 10.6 s, just
        // past the changes at 7 s and 10.5 s.
        rig.Seconds(0.2f);
        Assert.Equal("three", rig.Line.Value);
        rig.Seconds(3.5f);
        Assert.Equal("four", rig.Line.Value);
        rig.Seconds(3.5f);
        Assert.False(amg.isANPRMsgOn);
        Assert.False(rig.Line.Transform.Parent!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Ten seconds at time scale zero would outlast the 3.5 s message if the line ran on unscaled
    /// time. After resuming, the full time is still left to run.
    /// </summary>
    [Fact]
    public void The_message_line_stands_still_while_the_game_is_paused()
    {
        var rig = new PolicingRig();
        rig.Manager.ANPRMessageReceiver("held", 3.5f, true);
        rig.Scene.Time.TimeScale = 0f;
        rig.Seconds(10f);
        Assert.Equal("held", rig.Manager.ShownMessage);
        rig.Scene.Time.TimeScale = 1f;
        rig.Seconds(3.6f);
        Assert.Equal(string.Empty, rig.Manager.ShownMessage);
    }

    [Fact]
    public void Switching_off_hides_every_lit_board_and_empties_the_list()
    {
        var rig = new PolicingRig();
        ANPRManager amg = rig.Manager;
        var holder = rig.Scene.CreateObject("Detector");
        ANPR_Detector detector = holder.AddComponent<ANPR_Detector>();
        rig.Scene.FlushPending();
        // The detector makes itself known to the manager when it starts, so the flush has to come
        // first.
        Assert.Same(detector, amg.activeDetector);

        amg.ToggleANPR();
        Assert.True(amg.isANPR_On);
        Assert.Equal(1, rig.Scene.Prefs.GetInt(ANPRManager.IntroKey));
        TrafficCarPrefs a = rig.Car(), b = rig.Car();
        // Stands in for a car entering the detector's range: the card joins the affected list and
        // its board lights up.
        detector.AffectedListControl(a.ANPRCard!, true);
        detector.AffectedListControl(b.ANPRCard!, true);
        Assert.True(a.IsCardShown && b.IsCardShown);

        amg.ToggleANPR();
        Assert.False(a.IsCardShown || b.IsCardShown);
        Assert.Empty(detector.AffectedTrafficCarANPR);
        Assert.Equal(new[] { ANPRManager.ScannerOnMessage, ANPRManager.ScannerOffMessage }, amg.ReceivedANPRMsgs);
    }
}
