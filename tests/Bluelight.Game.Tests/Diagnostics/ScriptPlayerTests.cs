/*
 * Tests the script language that drives the game from timed text lines, first through the parser
 * alone and then through whole runs in a GameHarness. Parser tests hand in text and an error list
 * and inspect the commands returned. Run tests start a script with Play, step the game with
 * RunScript or RunUntil, and then look at the live state or at a JSON dump. Runs that need the
 * menu at once store the consent preference before Play; the others click ConsentYes in the
 * script.
 */
using System.Text.Json;
using Bluelight.Engine.Input;
using Bluelight.Game.Diagnostics;

namespace Bluelight.Game.Tests.Diagnostics;

public class ScriptPlayerTests
{
    [Theory]
    [InlineData("1 press NOPE", "unknown key")]
    [InlineData("x click PLAY", "expected a time")]
    [InlineData("1 fly away", "unknown command")]
    [InlineData("1 tap 1.5 0.5", "fractions")]
    [InlineData("1 pad_press btn_middle", "unknown controller button")]
    [InlineData("1 dump", "needs a file")]
    public void Lines_that_cannot_be_read_are_recorded_with_their_number(string line, string message)
    {
        var errors = new List<string>();
        // The tested line is third, after the comment header and the hold, so comments count
        // towards line numbers. The hold and the release around it still give two commands.
        List<ScriptCommand> commands = ScriptParser.Parse("# header\n0 hold W\n" + line + "\n2 release W\n", errors);

        Assert.Equal(2, commands.Count);
        string error = Assert.Single(errors);
        Assert.StartsWith("line 3: ", error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("A", KeyCode.A)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("ENTER", KeyCode.Return)]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("UP", KeyCode.UpArrow)]
    [InlineData("LEFT_SHIFT", KeyCode.LeftShift)]
    [InlineData("F11", KeyCode.F11)]
    [InlineData("SPACE", KeyCode.Space)]
    public void Keys_go_by_their_printed_names(string name, KeyCode key)
    {
        Assert.True(ScriptNames.TryKey(name, out KeyCode parsed));
        Assert.Equal(key, parsed);
    }

    [Fact]
    public void Captions_with_spaces_and_comments_after_commands_are_read()
    {
        var errors = new List<string>();
        // The later command is written first: the list comes back ordered by time, so the pad axis
        // at 0.25 s precedes the click at 0.5 s. Blanks around the caption are dropped, but the
        // space inside MAIN MENU is kept.
        List<ScriptCommand> commands = ScriptParser.Parse("0.5   click   MAIN MENU   # the red one\n0.25 pad_axis left_analog_horizontal -0.5", errors);

        Assert.Empty(errors);
        Assert.Equal(ScriptCommandKind.PadAxis, commands[0].Kind);
        Assert.Equal(-0.5f, commands[0].Value);
        Assert.Equal("MAIN MENU", commands[1].Text);
    }

    [Fact]
    public void A_press_lasts_one_frame_and_failures_do_not_stop_the_run()
    {
        using var h = new GameHarness(seed: 9);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        // KEEP PLAYING can be clicked only while the back screen that ESCAPE opens is visible. A
        // single error therefore shows that both later commands worked after the failed click.
        ScriptPlayer script = h.Play("0 click NoSuchButton\n0.05 press ESCAPE\n0.2 click KEEP PLAYING\n");
        Assert.True(h.RunScript(2f));

        string error = Assert.Single(script.ScriptErrors);
        Assert.StartsWith("line 1: click found no visible widget", error, StringComparison.Ordinal);
        Assert.True(h.Scene.Log.Contains("Script: line 1"));
        Assert.False(h.Context.Game.IsBackscreenOpen);
        Assert.True(h.Context.Screens.IsScreenTopmost(Bluelight.Game.Flow.ScreenManager.ScreenType.Menu));
    }

    [Fact]
    public void Dumps_hold_every_field_and_land_in_the_data_folder()
    {
        using var h = new GameHarness(seed: 9);
        h.Play("0.1 click ConsentYes\n0.3 dump state.json\n");
        Assert.True(h.RunScript(2f));
        string path = Path.Combine(h.Platform.PersistentDataPath, "state.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = doc.RootElement;

        foreach (string field in new[]
                 {
                     "frame", "time", "unscaledTime", "timeScale", "screens", "isOnLoading", "paused", "muted", "masterVolumeDb",
                     "backscreenOpen", "map", "controlMethod", "rightHanded", "controllerActive", "banner", "policeMessage", "popup",
                     "clickLock", "toast", "prefs", "music", "log", "scriptErrors",
                 })
        {
            Assert.True(root.TryGetProperty(field, out _), "missing " + field);
        }

        Assert.Equal("Menu", root.GetProperty("screens").GetProperty("current").GetString());
        // No consent was stored, so the history begins with the consent screen; the click at 0.1 s
        // leads on to the menu and stores the 1 checked below.
        Assert.Equal(new[] { "AdPersonalisation", "Menu" }, root.GetProperty("screens").GetProperty("history").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(1, root.GetProperty("prefs").GetProperty("personalisation_granted").GetInt32());
        Assert.StartsWith("%", root.GetProperty("prefs").GetProperty("SavedData_Settings").GetString(), StringComparison.Ordinal);
        Assert.True(root.GetProperty("music").GetProperty("playing").GetBoolean());
        // 0.3 s is reached by the clock of the 18th frame of 1/60 s.
        Assert.Equal(18, root.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_dump()
    {
        const string script = "0.1 click ConsentYes\n0.3 click PLAY\n0.5 click StartGameMap2\n2.0 press ESCAPE\n2.2 click RESUME\n2.4 press H\n";
        string Run()
        {
            // Each run gets a fresh harness with the same seed, disposed before the next begins.
            // The dumps are compared as text, so a value that differs between runs, such as the
            // wall clock, would break the test.
            using var h = new GameHarness(seed: 21);
            h.Play(script);
            Assert.True(h.RunScript(4f));
            h.RunFrames(5);
            return h.Dump();
        }

        string a = Run();
        string b = Run();
        Assert.Equal(a, b);
        Assert.Contains("\"current\": \"Ingame\"", a, StringComparison.Ordinal);
        Assert.Contains("Keyboard Controller Detected", a, StringComparison.Ordinal);
    }

    [Fact]
    public void A_controller_takes_over_with_a_notice_and_a_tap_gives_input_back_to_touch()
    {
        using var h = new GameHarness(seed: 5);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.Play("0.1 pad_connect Xbox Wireless Controller\n0.2 pad_press btn_bottom\n0.5 dump pad.json\n0.6 tap 0.5 0.5\n");
        // Stops as soon as the controller is active, so the notice is checked before the tap at
        // 0.6 s replaces it.
        Assert.True(h.RunUntil(() => h.Context.ControllerActive(), 1f));
        Assert.True(h.Context.Toast!.IsVisible);
        Assert.Equal("Now using xbox wireless controller for game input!", h.Context.Toast.Text);

        Assert.True(h.RunScript(2f));
        h.RunFrames(2);
        Assert.False(h.Context.ControllerActive());
        Assert.Equal("Now using touch for game input!", h.Context.Toast.Text);
        // The file was written at 0.5 s, before the tap, so it still says true while the live
        // state is already false.
        Assert.Contains("\"controllerActive\": true", File.ReadAllText(Path.Combine(h.Platform.PersistentDataPath, "pad.json")), StringComparison.Ordinal);
    }
}
