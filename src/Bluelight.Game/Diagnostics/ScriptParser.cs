/*
 * Turns script text into a list of ScriptCommand sorted by time. Parse strips comments and blanks
 * and hands each remaining line to ParseLine, which splits it into words, picks a case by the verb
 * and checks the arguments. PadControl and NeedsText build the commands that several verbs share,
 * and TryNumber and TryFraction guard the numeric input. A failed line yields null and a message,
 * which Parse adds to the caller's error list with the line number. Names are resolved through
 * ScriptNames, while targets, widgets and files are passed on as text.
 */
using System.Globalization;
using Bluelight.Engine.Input;

namespace Bluelight.Game.Diagnostics;

/// <summary>
/// Reads an input script: one <c>T COMMAND ARGS</c> per line, <c>#</c> starts a comment. A line that
/// cannot be read is reported and skipped; the rest of the script still runs.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Null text counts as an empty script. Messages are appended to errors in file order, and the
    /// list is not cleared first.
    /// </summary>
    public static List<ScriptCommand> Parse(string text, List<string> errors)
    {
        var commands = new List<ScriptCommand>();
        string[] lines = (text ?? string.Empty).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // The cut is made at the first # wherever it stands, so a widget name or file path
            // cannot contain one.
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            // Trimming also removes the carriage return that splitting on \n leaves in Windows
            // text.
            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            // Line numbers start at 1 and count blank and comment lines too, so they match what an
            // editor shows.
            ScriptCommand? command = ParseLine(line, i + 1, out string? error);
            if (command != null)
            {
                commands.Add(command);
            }
            else
            {
                errors.Add("line " + (i + 1).ToString(CultureInfo.InvariantCulture) + ": " + error);
            }
        }

        // Stable: commands at the same time keep their written order.
        var ordered = new List<ScriptCommand>(commands.Count);
        // OrderBy guarantees this and List.Sort does not. Lines timed 2, 1, 2 come out as the
        // second, the first, then the third.
        ordered.AddRange(commands.OrderBy(c => c.Time));
        return ordered;
    }

    /// <summary>
    /// Returns either a command with a null error or null with a message. The word counts tested
    /// below include the time and the verb, so "1.5 tap 0.5 0.5" has four parts.
    /// </summary>
    private static ScriptCommand? ParseLine(string line, int number, out string? error)
    {
        error = null;
        string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Time zero is allowed, a negative time is not. A time without a verb fails here as well.
        if (parts.Length < 2 || !TryNumber(parts[0], out double time) || time < 0)
        {
            error = "expected a time and a command in \"" + line + "\"";
            return null;
        }

        // Verbs are accepted in any letter case.
        string verb = parts[1].ToLowerInvariant();
        string rest = RestAfter(line, 2);
        switch (verb)
        {
            case "press":
            case "hold":
            case "release":
                // Extra words are refused, and the message quotes everything after the verb: "1
                // press LEFT SHIFT" reports LEFT SHIFT as the unknown key.
                if (parts.Length != 3 || !ScriptNames.TryKey(parts[2], out KeyCode key))
                {
                    error = "unknown key \"" + rest + "\"";
                    return null;
                }

                return new ScriptCommand
                {
                    Time = time,
                    Line = number,
                    Kind = verb == "press" ? ScriptCommandKind.Press : verb == "hold" ? ScriptCommandKind.Hold : ScriptCommandKind.Release,
                    Key = key,
                    Text = parts[2],
                };
            case "tap":
                if (parts.Length != 4 || !TryFraction(parts[2], out float tx) || !TryFraction(parts[3], out float ty))
                {
                    error = "tap needs X and Y as fractions 0 to 1";
                    return null;
                }

                return new ScriptCommand { Time = time, Line = number, Kind = ScriptCommandKind.Tap, X1 = tx, Y1 = ty };
            case "drag":
                // A duration of zero is accepted; a negative one is not.
                if (parts.Length != 7 || !TryFraction(parts[2], out float x1) || !TryFraction(parts[3], out float y1)
                    || !TryFraction(parts[4], out float x2) || !TryFraction(parts[5], out float y2)
                    || !TryNumber(parts[6], out double seconds) || seconds < 0)
                {
                    error = "drag needs X1 Y1 X2 Y2 as fractions 0 to 1 and SECONDS";
                    return null;
                }

                return new ScriptCommand
                {
                    Time = time, Line = number, Kind = ScriptCommandKind.Drag,
                    X1 = x1, Y1 = y1, X2 = x2, Y2 = y2, Value = (float)seconds,
                };
            case "click":
                // Uses rest instead of parts[2], so that a caption of several words arrives whole.
                return NeedsText(ScriptCommandKind.Click, time, number, rest, "click needs a widget name", out error);
            case "pad_connect":
                return NeedsText(ScriptCommandKind.PadConnect, time, number, rest, "pad_connect needs a controller name", out error);
            case "pad_disconnect":
                // Words after this verb are ignored, as they are for quit.
                return new ScriptCommand { Time = time, Line = number, Kind = ScriptCommandKind.PadDisconnect };
            case "pad_press":
            case "pad_hold":
            case "pad_release":
                ScriptCommandKind padKind = verb == "pad_press" ? ScriptCommandKind.PadPress
                    : verb == "pad_hold" ? ScriptCommandKind.PadHold : ScriptCommandKind.PadRelease;
                return PadControl(padKind, time, number, parts, out error);
            case "pad_axis":
                // A button name is refused here, since only the axis table is searched.
                if (parts.Length != 4 || !ScriptNames.TryPadAxis(parts[2], out GamepadAxis axis) || !TryNumber(parts[3], out double value))
                {
                    error = "pad_axis needs an axis name and a value";
                    return null;
                }

                // An out-of-range value is clamped rather than refused: 3 becomes 1 and -2 becomes
                // -1.
                return new ScriptCommand
                {
                    Time = time, Line = number, Kind = ScriptCommandKind.PadAxis,
                    PadAxis = axis, IsAxis = true, Text = parts[2], Value = Math.Clamp((float)value, -1f, 1f),
                };
            case "shot":
                return NeedsText(ScriptCommandKind.Shot, time, number, rest, "shot needs a file", out error);
            case "dump":
                return NeedsText(ScriptCommandKind.Dump, time, number, rest, "dump needs a file", out error);
            case "quit":
                return new ScriptCommand { Time = time, Line = number, Kind = ScriptCommandKind.Quit };
            case "place":
                if (parts.Length != 5 || !TryNumber(parts[2], out double px) || !TryNumber(parts[3], out double pz) || !TryNumber(parts[4], out double heading))
                {
                    error = "place needs X Z HEADING";
                    return null;
                }

                // X1 and Y1 carry world X and Z here, not window fractions, and Value carries the
                // heading. The numbers have no range check.
                return new ScriptCommand { Time = time, Line = number, Kind = ScriptCommandKind.Place, X1 = (float)px, Y1 = (float)pz, Value = (float)heading };
            case "place_near":
                if (parts.Length != 6 || !TryNumber(parts[3], out double nx) || !TryNumber(parts[4], out double nz) || !TryNumber(parts[5], out double nh))
                {
                    error = "place_near needs TARGET DX DZ DH";
                    return null;
                }

                // The target must be a single word and is not checked here, so a misspelt one
                // still parses. X1 and Y1 hold the sideways and forward offsets, Value the
                // relative heading.
                return new ScriptCommand { Time = time, Line = number, Kind = ScriptCommandKind.PlaceNear, Text = parts[2], X1 = (float)nx, Y1 = (float)nz, Value = (float)nh };
            case "driver":
                // These words are matched in lower case only, unlike the verb: "Clean" is refused.
                if (parts.Length != 4 || parts[3] is not ("clean" or "offender" or "runner"))
                {
                    error = "driver needs TARGET clean|offender|runner";
                    return null;
                }

                // The driver kind travels as a number in X2: 0 clean, 1 offender, 2 runner. Code
                // that reads the command has to use the same mapping.
                return new ScriptCommand { Time = time, Line = number, Kind = ScriptCommandKind.Driver, Text = parts[2], X2 = parts[3] == "clean" ? 0f : parts[3] == "offender" ? 1f : 2f };
            case "hour":
                // A number holds the sky at that hour; "cycle" lets the day run on from there.
                if (parts.Length == 3 && parts[2].Equals("cycle", StringComparison.OrdinalIgnoreCase))
                {
                    // -1 stands for cycle and cannot be mistaken for an hour, because the check
                    // below admits 0 to 24.
                    return new ScriptCommand { Time = time, Line = number, Kind = ScriptCommandKind.Hour, Value = -1f };
                }

                if (parts.Length != 3 || !TryNumber(parts[2], out double hour) || hour < 0 || hour > 24)
                {
                    error = "hour needs an hour 0 to 24 or cycle";
                    return null;
                }

                return new ScriptCommand { Time = time, Line = number, Kind = ScriptCommandKind.Hour, Value = (float)hour };
            default:
                // Quotes parts[1], not the lowered verb, so the message shows the word as it was
                // written.
                error = "unknown command \"" + parts[1] + "\"";
                return null;
        }
    }

    /// <summary>
    /// Shared by pad_press, pad_hold and pad_release. The name is looked up among the buttons first
    /// and then among the axes.
    /// </summary>
    private static ScriptCommand? PadControl(ScriptCommandKind kind, double time, int number, string[] parts, out string? error)
    {
        error = null;
        if (parts.Length == 3 && ScriptNames.TryPadButton(parts[2], out GamepadButton button))
        {
            return new ScriptCommand { Time = time, Line = number, Kind = kind, PadButton = button, Text = parts[2] };
        }

        // Triggers are axes on a controller; pressing one pulls it all the way.
        if (parts.Length == 3 && ScriptNames.TryPadAxis(parts[2], out GamepadAxis axis))
        {
            // IsAxis has to be set, because PadButton keeps its default value here and would
            // otherwise look like a chosen button.
            return new ScriptCommand { Time = time, Line = number, Kind = kind, PadAxis = axis, IsAxis = true, Text = parts[2] };
        }

        // The name may be missing altogether, in which case the quotes are empty.
        error = "unknown controller button \"" + (parts.Length > 2 ? parts[2] : string.Empty) + "\"";
        return null;
    }

    /// <summary>
    /// Builds a command whose single argument is free text. The text is already trimmed by
    /// RestAfter, so a length of zero means that nothing followed the verb.
    /// </summary>
    private static ScriptCommand? NeedsText(ScriptCommandKind kind, double time, int number, string text, string message, out string? error)
    {
        error = null;
        if (text.Length == 0)
        {
            error = message;
            return null;
        }

        return new ScriptCommand { Time = time, Line = number, Kind = kind, Text = text };
    }

    // The text after the first n words, with its inner spaces kept (widget captions have spaces).
    private static string RestAfter(string line, int words)
    {
        // Each round skips the blanks and then one word. For "3 click Start  Game" and two words,
        // i stops after "click" and the result is "Start  Game" with both spaces.
        int i = 0;
        for (int w = 0; w < words; w++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }
        }

        // With too few words i equals the line length, and the slice is an empty string.
        return line[i..].Trim();
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same under every regional setting. The finite
    /// test matters because NaN parses as a number and would pass checks such as time &lt; 0.
    /// </summary>
    private static bool TryNumber(string s, out double v)
        => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    /// <summary>
    /// Both ends are included, so 0 and 1 address the window's edges. On failure v is 0.
    /// </summary>
    private static bool TryFraction(string s, out float v)
    {
        v = 0f;
        if (!TryNumber(s, out double d) || d < 0 || d > 1)
        {
            return false;
        }

        v = (float)d;
        return true;
    }
}
