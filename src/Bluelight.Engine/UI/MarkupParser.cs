/*
 * Scans the source once from left to right. Parse hands the inside of a possible tag to ApplyTag
 * or ApplyBracket, which either change the style held in State or refuse, leaving the characters
 * as text. A style change only marks the state dirty; the next appended character closes the open
 * run and starts another. Runs index into the plain text, not the source, and cover it without
 * gaps. The state is reused per thread, so it must be reset before each parse.
 */
using System.Globalization;
using System.Text;
using Bluelight.Engine.Rendering;

namespace Bluelight.Engine.UI;

/// <summary>
/// Turns marked-up text into plain characters and styled runs. Two mark-ups, usable together:
/// tags <c>&lt;color=yellow&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA), <c>&lt;size=32&gt;</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c> with their closing tags; and brackets <c>[RRGGBB]</c> (or RRGGBBAA), <c>[-]</c> (end of colour),
/// <c>[b]</c>, <c>[i]</c>, <c>[sup]</c>, <c>[sub]</c> with their closing forms. Colours from both share one stack.
/// Anything else in angle or square brackets stays in the text as written.
/// </summary>
public static class MarkupParser
{
    /// <summary>
    /// Names match in any letter case. The ordinal comparer also supports lookup by character span,
    /// which TryParseColor relies on; GetAlternateLookup throws for a comparer without that
    /// support.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0, 255, 255),
        ["black"] = Color.FromBytes(0, 0, 0),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["fuchsia"] = Color.FromBytes(255, 0, 255),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["red"] = Color.FromBytes(255, 0, 0),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["teal"] = Color.FromBytes(0, 128, 128),
        ["white"] = Color.FromBytes(255, 255, 255),
        ["yellow"] = Color.FromBytes(255, 255, 0),
    };

    /// <summary>
    /// One instance per thread lets parses on different threads run without locking. It starts null
    /// on each thread, so Parse creates it on first use.
    /// </summary>
    [ThreadStatic]
    private static State? _state;

    /// <summary>Parses <paramref name="source"/>; fills <paramref name="runs"/> (cleared first) and returns the plain text.</summary>
    public static string Parse(string? source, List<TextRun> runs, bool tags = true, bool brackets = true)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(source))
        {
            return "";
        }

        // With no opening character of an enabled mark-up, one unstyled run covers everything and
        // the source string itself is returned.
        if ((!tags || source.IndexOf('<') < 0) && (!brackets || source.IndexOf('[') < 0))
        {
            runs.Add(new TextRun(0, source.Length, false, Color.White, 0f, false, false, TextScript.Normal));
            return source;
        }

        State s = _state ??= new State();
        s.Reset();
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if ((c == '<' && tags) || (c == '[' && brackets))
            {
                char close = c == '<' ? '>' : ']';
                int end = source.IndexOf(close, i + 1);
                // A missing closer gives -1, and the test on end must come first so that no slice
                // of negative length is taken. On refusal just the opening character is appended
                // and scanning resumes right after it: in "[[b]x" the slice "[b" is refused, the
                // first bracket stays as text, and [b] then applies.
                if (end > i && (c == '<' ? ApplyTag(s, source.AsSpan(i + 1, end - i - 1)) : ApplyBracket(s, source.AsSpan(i + 1, end - i - 1))))
                {
                    i = end + 1;
                    continue;
                }
            }

            s.Append(c);
            i++;
        }

        // A run closes when a later style begins, so the last one is still open here.
        s.Flush(runs);
        return s.Text.ToString();
    }

    /// <summary>The plain text without any recognised mark-up.</summary>
    public static string Strip(string? source)
    {
        var runs = new List<TextRun>();
        return Parse(source, runs);
    }

    /// <summary>A colour name of the tag mark-up ("yellow", "lime"...) or #RRGGBB / #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim().Trim('"').Trim('\'');
        if (value.Length > 0 && value[0] == '#')
        {
            return TryHex(value[1..], out color);
        }

        var lookup = Named.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.White;
        // AllowHexSpecifier alone refuses signs, spaces and a 0x prefix; the length check keeps
        // the value within a uint.
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Six digits gain an opaque alpha: FF8000 becomes FF8000FF, which splits into 255,
            // 128, 0 and 255.
            v = (v << 8) | 0xFF;
        }

        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Matches the whole inside of the tag, ignoring case. False must mean that nothing in the
    /// state changed, since Parse then keeps the tag as text. Bold and italic are nesting counts,
    /// so after two openings one closing still leaves bold on; a closing with nothing open is
    /// consumed and changes no style.
    /// </summary>
    private static bool ApplyTag(State s, ReadOnlySpan<char> tag)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            s.Bold++;
        }
        else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            s.Bold = Math.Max(0, s.Bold - 1);
        }
        else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            s.Italic++;
        }
        else if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            s.Italic = Math.Max(0, s.Italic - 1);
        }
        else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            s.PopColor();
        }
        else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            s.PopSize();
        }
        else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(tag[6..], out Color col))
            {
                return false;
            }

            s.PushColor(col);
        }
        else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            // Outer spaces, quotes and a px suffix come off in that order, so a quoted "32px"
            // reads as 32.
            ReadOnlySpan<char> v = tag[5..].Trim().Trim('"');
            if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            {
                v = v[..^2];
            }

            // Zero cannot be a real size, because a run size of 0 stands for no size set.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0f)
            {
                return false;
            }

            s.PushSize(size);
        }
        else
        {
            return false;
        }

        s.Dirty = true;
        return true;
    }

    /// <summary>
    /// Shares the counters and colour stack with ApplyTag, so [/b] can close a bold opened by an
    /// angle tag. Bare hex is tried last and needs six or eight digits; colour names are not
    /// accepted here.
    /// </summary>
    private static bool ApplyBracket(State s, ReadOnlySpan<char> tag)
    {
        if (tag.Length == 1 && tag[0] == '-')
        {
            s.PopColor();
        }
        else if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            s.Bold++;
        }
        else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            s.Bold = Math.Max(0, s.Bold - 1);
        }
        else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            s.Italic++;
        }
        else if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            s.Italic = Math.Max(0, s.Italic - 1);
        }
        else if (tag.Equals("sup", StringComparison.OrdinalIgnoreCase))
        {
            s.PushScript(TextScript.Superscript);
        }
        else if (tag.Equals("sub", StringComparison.OrdinalIgnoreCase))
        {
            s.PushScript(TextScript.Subscript);
        }
        else if (tag.Equals("/sup", StringComparison.OrdinalIgnoreCase) || tag.Equals("/sub", StringComparison.OrdinalIgnoreCase))
        {
            // Either closing form ends the innermost script, whichever kind opened it.
            s.PopScript();
        }
        else if (TryHex(tag, out Color col))
        {
            s.PushColor(col);
        }
        else
        {
            return false;
        }

        s.Dirty = true;
        return true;
    }

    /// <summary>
    /// Style and output of one parse. The last entry of each stack is in force, an empty stack
    /// means the default, and popping an empty one does nothing.
    /// </summary>
    private sealed class State
    {
        public readonly StringBuilder Text = new();
        private readonly List<Color> _colors = new();
        private readonly List<float> _sizes = new();
        private readonly List<TextScript> _scripts = new();
        private readonly List<TextRun> _pending = new();
        public int Bold;
        public int Italic;
        public bool Dirty = true;
        private int _runStart;
        private TextRun _runStyle;

        public void Reset()
        {
            Text.Clear();
            _colors.Clear();
            _sizes.Clear();
            _scripts.Clear();
            _pending.Clear();
            Bold = 0;
            Italic = 0;
            Dirty = true;
            // _runStyle may keep its old value: Dirty makes the first Append replace it before a
            // run of any length is closed.
            _runStart = 0;
        }

        public void PushColor(Color c) => _colors.Add(c);

        public void PopColor()
        {
            if (_colors.Count > 0)
            {
                _colors.RemoveAt(_colors.Count - 1);
            }
        }

        public void PushSize(float size) => _sizes.Add(size);

        public void PopSize()
        {
            if (_sizes.Count > 0)
            {
                _sizes.RemoveAt(_sizes.Count - 1);
            }
        }

        public void PushScript(TextScript script) => _scripts.Add(script);

        public void PopScript()
        {
            if (_scripts.Count > 0)
            {
                _scripts.RemoveAt(_scripts.Count - 1);
            }
        }

        public void Append(char c)
        {
            if (Dirty)
            {
                // Closes with the old _runStyle, so this must precede the assignment below. For
                // a[FF0000][-]b, the run holding a is closed here, found equal to the new style
                // and reopened at 0, giving one run of length 2.
                CloseRun();
                TextRun style = Current(Text.Length);
                if (_pending.Count > 0 && SameStyle(_pending[^1], style))
                {
                    // Tags that changed nothing (a colour pushed and popped) must not split the run.
                    _runStart = _pending[^1].Start;
                    _pending.RemoveAt(_pending.Count - 1);
                }

                _runStyle = style;
                Dirty = false;
            }

            Text.Append(c);
        }

        public void Flush(List<TextRun> runs)
        {
            CloseRun();
            runs.AddRange(_pending);
        }

        private void CloseRun()
        {
            // Zero when no text has arrived since the run began, as at the first character; such
            // empty runs are dropped.
            int len = Text.Length - _runStart;
            if (len > 0)
            {
                _pending.Add(new TextRun(_runStart, len, _runStyle.HasColor, _runStyle.Color, _runStyle.Size, _runStyle.Bold, _runStyle.Italic, _runStyle.Script));
            }

            _runStart = Text.Length;
        }

        /// <summary>
        /// Snapshot of the style in force, with length 0 because CloseRun works out the real length
        /// later.
        /// </summary>
        private TextRun Current(int start)
        {
            bool hasColor = _colors.Count > 0;
            return new TextRun(
                start,
                0,
                hasColor,
                hasColor ? _colors[^1] : Color.White,
                _sizes.Count > 0 ? _sizes[^1] : 0f,
                Bold > 0,
                Italic > 0,
                _scripts.Count > 0 ? _scripts[^1] : TextScript.Normal);
        }

        /// <summary>
        /// Start and length are left out, since they differ between neighbouring runs of one style.
        /// </summary>
        private static bool SameStyle(TextRun a, TextRun b)
            => a.HasColor == b.HasColor && a.Color == b.Color && a.Size == b.Size && a.Bold == b.Bold && a.Italic == b.Italic && a.Script == b.Script;
    }
}
