/*
 * Turns the argument array into an immutable-style options record, one argument at a time from
 * left to right. TryParse switches on the option name, pulls a value through its local Value
 * function where one is needed, and has Int or Float check the range. The first bad option ends
 * parsing with an error text, usually composed by Fail. Options are replaced one property at a
 * time, so a repeated option keeps its last value. How options combine is not checked here but
 * decided by the host that reads them.
 */
using System.Globalization;

namespace Bluelight.Desktop.Hosting;

/// <summary>Reads the command line into <see cref="HostOptions"/>; every option is listed by <see cref="HelpText"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand and not derived from the switch below, so a new option, default or gallery
    /// name has to be entered here as well.
    /// </summary>
    public const string HelpText = """
        Bluelight Patrol - police patrol driving game

        Usage: Bluelight [options]

          --width N          window width in pixels (default 1280)
          --height N         window height in pixels (default 720)
          --fullscreen       start in full screen (F11 switches at any time)
          --data-dir DIR     folder for preferences, log, analytics log and screenshots
                             (default: $XDG_DATA_HOME/bluelight-patrol, usually ~/.local/share/bluelight-patrol)
          --seed N           seed of the game's random source
          --fixed-dt S       every frame advances the clock by exactly S seconds
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG (a relative path goes into the data folder)
          --script FILE      play a timed input script
          --tier N           force the graphics tier (0 is the lowest, 2 the highest)
          --bench SECONDS    drive a fixed route for SECONDS and print frame-time figures
          --bench-map 0|1    map the benchmark drives on (default 0)
          --startup-bench    time launch to menu, the menu's answer to a click and the level entries
          --empty-window     time launch to the first frame of an empty window (the start-up yardstick)
          --showcase         show the renderer's test scene instead of the game
          --gallery NAME     show a still of the policing look (cars, cars-near, cars-far, cars-night, cars-rear, stop, stop-clean,
                             database, database-clean, chase, faces)
          --help             show this list
        """;

    /// <summary>Parses <paramref name="args"/>; false with a one-line <paramref name="error"/> on a bad option.</summary>
    public static bool TryParse(string[] args, out HostOptions options, out string error)
    {
        // On failure the caller still receives the options read before the bad one, so the return
        // value must be checked first.
        options = new HostOptions();
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            // Kept in a variable because Value moves i on, and the error text must still name the
            // option.
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length)
                {
                    return null;
                }

                // Advancing i consumes the value, so the loop does not read it as an option. It is
                // taken as it stands, even with a leading dash, which lets --seed -5 work.
                return args[++i];
            }

            switch (a)
            {
                case "--help":
                case "-h":
                case "-?":
                    // Parsing goes on after this, so a bad option later in the line still gives an
                    // error.
                    options = options with { Help = true };
                    break;
                case "--fullscreen":
                    // Size and full-screen options also set WindowFromCommandLine, which the host
                    // passes to its window object along with the size.
                    options = options with { Fullscreen = true, WindowFromCommandLine = true };
                    break;
                case "--showcase":
                    options = options with { Showcase = true };
                    break;
                case "--startup-bench":
                    // The host attaches its start-up probe only when it builds a game session, so
                    // this has no such effect together with the gallery or the showcase.
                    options = options with { StartupBench = true };
                    break;
                case "--empty-window":
                    options = options with { EmptyWindow = true };
                    break;
                case "--gallery":
                    string? gallery = Value();
                    // The match is exact and case-sensitive, and a missing value is caught by the
                    // null test before the search.
                    if (gallery == null || Array.IndexOf(PolicingGallery.Names, gallery) < 0)
                    {
                        error = "--gallery needs one of: " + string.Join(", ", PolicingGallery.Names);
                        return false;
                    }

                    // The host looks at the gallery before the showcase, so the gallery wins when
                    // both are given.
                    options = options with { Gallery = gallery };
                    break;
                case "--width":
                    // A missing value arrives as null, which Int rejects, so one message covers
                    // missing, malformed and out-of-range input. The sections of a switch share
                    // one scope, hence a differently named variable in each case.
                    if (!Int(Value(), 160, 16384, out int w))
                    {
                        return Fail(a, "a width in pixels (160 to 16384)", out error);
                    }

                    options = options with { Width = w, WindowFromCommandLine = true };
                    break;
                case "--height":
                    if (!Int(Value(), 120, 16384, out int h))
                    {
                        return Fail(a, "a height in pixels (120 to 16384)", out error);
                    }

                    options = options with { Height = h, WindowFromCommandLine = true };
                    break;
                case "--data-dir":
                    string? dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        return Fail(a, "a folder", out error);
                    }

                    options = options with { DataDir = dir };
                    break;
                case "--seed":
                    // The full int range is allowed, so only text that is no int fails. Without
                    // this option the host seeds from the tick count.
                    if (!Int(Value(), int.MinValue, int.MaxValue, out int seed))
                    {
                        return Fail(a, "a whole number", out error);
                    }

                    options = options with { Seed = seed };
                    break;
                case "--fixed-dt":
                    // Zero is refused, so the clock moves on every frame. Setting a step also
                    // makes the host ask for a map build that replays frame for frame.
                    if (!Float(Value(), 0.0001f, 1f, out float dt))
                    {
                        return Fail(a, "seconds per frame (0.0001 to 1)", out error);
                    }

                    options = options with { FixedDt = dt };
                    break;
                case "--frames":
                    // The host stops after the frame that reaches this count, so 1 draws a single
                    // frame.
                    if (!Int(Value(), 1, int.MaxValue, out int frames))
                    {
                        return Fail(a, "a number of frames (1 or more)", out error);
                    }

                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    string? shot = Value();
                    if (string.IsNullOrWhiteSpace(shot))
                    {
                        return Fail(a, "a file name", out error);
                    }

                    // Taken on the last frame of a --frames run; if the run is closed earlier, the
                    // host draws one more frame for it.
                    options = options with { Screenshot = shot };
                    break;
                case "--script":
                    string? script = Value();
                    if (string.IsNullOrWhiteSpace(script))
                    {
                        return Fail(a, "a file name", out error);
                    }

                    // Played only in a game session, and passed over when the start-up bench has
                    // taken the session's frame hook.
                    options = options with { Script = script };
                    break;
                case "--tier":
                    if (!Int(Value(), 0, 2, out int tier))
                    {
                        return Fail(a, "a tier: 0, 1 or 2", out error);
                    }

                    // Unset and 0 differ: unset leaves the choice to detection, while 0 forces the
                    // lowest tier and keeps multisampling off.
                    options = options with { Tier = tier };
                    break;
                case "--bench":
                    // A benchmark run has no vertical sync and no 60 frame cap, and the host gives
                    // up 60 seconds of scene time after this limit.
                    if (!Float(Value(), 0.1f, 3600f, out float bench))
                    {
                        return Fail(a, "seconds (0.1 to 3600)", out error);
                    }

                    options = options with { BenchSeconds = bench };
                    break;
                case "--bench-map":
                    if (!Int(Value(), 0, 1, out int map))
                    {
                        return Fail(a, "a map: 0 or 1", out error);
                    }

                    options = options with { BenchMap = map };
                    break;
                default:
                    // Also reached by stray words without dashes, as there are no positional
                    // arguments.
                    error = "Unknown option " + a + ". Run with --help for the list.";
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns false in every case, so a caller can set the error and leave TryParse in one
    /// statement. For --tier 3 the text is "Option --tier needs a tier: 0, 1 or 2."
    /// </summary>
    private static bool Fail(string option, string wanted, out string error)
    {
        error = "Option " + option + " needs " + wanted + ".";
        return false;
    }

    /// <summary>
    /// Both bounds are inclusive. The invariant culture makes the result independent of the
    /// machine's locale, and a thousands separator is refused.
    /// </summary>
    private static bool Int(string? s, int min, int max, out int v)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

    /// <summary>
    /// Takes a point as the decimal mark in every locale, and exponents too: 1e-3 is read as 0.001.
    /// NaN and infinities are refused.
    /// </summary>
    private static bool Float(string? s, float min, float max, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= min && v <= max;
}
