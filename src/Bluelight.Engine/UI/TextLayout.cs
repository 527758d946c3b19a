/*
 * Turns plain text and its style runs into positioned fragments in two passes. Build walks the
 * text, measures words and appends fragments whose x counts from the line's start and whose y
 * counts from its baseline, while EndLine records the line's fragment range, width and largest
 * size. Place runs last, because vertical alignment needs the total height, and shifts the
 * fragments into the rectangle. The working fields belong to the call in progress, so an instance
 * serves one Build at a time.
 */
namespace Bluelight.Engine.UI;

/// <summary>
/// Breaks styled runs into lines and places them in a rectangle, in window pixels. Words wrap at spaces;
/// a word wider than the whole line breaks between characters. Lines of mixed sizes share one baseline.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line pitch as a multiple of the line's largest font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>Baseline below the top of the line box as a fraction of the font size.</summary>
    public const float Baseline = 0.8f;

    /// <summary>
    /// Shrinks the drawn glyphs only: at size 24 and scale 1 a superscript draws at 18 pixels while
    /// its line still counts 24.
    /// </summary>
    public const float ScriptScale = 0.75f;

    public const float SuperscriptRaise = 0.38f;

    public const float SubscriptDrop = 0.12f;

    private readonly List<Line> _lines = new();
    private string _text = "";
    private List<TextRun> _runs = new();
    private List<TextFragment> _out = new();
    private ITextMeasurer _measurer = new FixedAdvanceTextMeasurer();
    private float _fontSize;
    private float _scale;
    private bool _bold;
    private int _cursor;
    private int _lineStart;
    private int _lineMax;
    private float _x;
    /// <summary>
    /// Line width up to the end of the last word; spaces move _x but not this, so trailing spaces
    /// don't shift aligned text.
    /// </summary>
    private float _contentWidth;
    private bool _lineHasWord;
    private int _lastRun;

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Lays out into <paramref name="output"/> (cleared); positions relative to the rectangle's top-left.</summary>
    public void Build(
        string text,
        List<TextRun> runs,
        List<TextFragment> output,
        ITextMeasurer measurer,
        float fontSize,
        float pixelScale,
        bool bold,
        bool wrap,
        float lineSpacing,
        TextAnchor alignment,
        float rectWidth,
        float rectHeight)
    {
        _text = text;
        _runs = runs;
        _out = output;
        _measurer = measurer;
        _fontSize = fontSize;
        _scale = pixelScale;
        _bold = bold;
        output.Clear();
        _lines.Clear();
        _cursor = 0;
        _lastRun = -1;
        StartLine();
        // A rectangle with no width would break at every character, so wrapping is off there.
        bool doWrap = wrap && rectWidth > 0f;
        int n = text.Length;
        int p = 0;
        while (p < n)
        {
            char c = text[p];
            if (c == '\n')
            {
                EndLine();
                p++;
                continue;
            }

            if (c == ' ' || c == '\t' || c == '\r')
            {
                Emit(p, p + 1);
                p++;
                continue;
            }

            int q = p;
            while (q < n && text[q] != ' ' && text[q] != '\t' && text[q] != '\n' && text[q] != '\r')
            {
                q++;
            }

            float w = Measure(p, q);
            // Testing _lineHasWord keeps a wide first word from leaving an empty line above it.
            // With width 100 and _x at 80, a 30 pixel word moves down, since 110 is over.
            if (doWrap && _lineHasWord && _x + w > rectWidth)
            {
                EndLine();
            }

            if (doWrap && w > rectWidth)
            {
                // Too long for any line: break between characters.
                for (int k = p; k < q; k++)
                {
                    float cw = Measure(k, k + 1);
                    // A line's first character is placed even when it is wider than the rectangle,
                    // so the loop gets through the word.
                    if (_lineHasWord && _x + cw > rectWidth)
                    {
                        EndLine();
                    }

                    Emit(k, k + 1);
                    _lineHasWord = true;
                    _contentWidth = _x;
                }
            }
            else
            {
                Emit(p, q);
                _lineHasWord = true;
                _contentWidth = _x;
            }

            p = q;
        }

        // Empty text makes no lines and measures 0 by 0; text ending in a newline gets an empty
        // last line.
        if (n > 0)
        {
            EndLine();
        }

        Place(lineSpacing, alignment, rectWidth, rectHeight);
    }

    private void Place(float lineSpacing, TextAnchor alignment, float rectWidth, float rectHeight)
    {
        float height = 0f;
        float width = 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            // Spacing counts between lines, not below the last: two 20 pixel lines at spacing 2
            // give 46 + 23 = 69.
            height += i < _lines.Count - 1 ? _lines[i].MaxSize * LineHeight * lineSpacing : _lines[i].MaxSize * LineHeight;
            width = Math.Max(width, _lines[i].Width);
        }

        Width = width;
        Height = height;
        // Reads the enum value as a cell of a 3 by 3 grid, row by row: 5 is row 1, column 2, so
        // centred vertically and flush right.
        int row = (int)alignment / 3;
        int col = (int)alignment % 3;
        float top = row switch
        {
            0 => 0f,
            1 => (rectHeight - height) * 0.5f,
            _ => rectHeight - height,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            Line line = _lines[i];
            float dx = col switch
            {
                0 => 0f,
                1 => (rectWidth - line.Width) * 0.5f,
                _ => rectWidth - line.Width,
            };
            // Fragment y already holds the negative rise above the baseline, so adding this gives
            // its top: on a 40 pixel line a 20 pixel fragment lands at 32 - 16 = 16.
            float baseline = top + (line.MaxSize * Baseline);
            for (int f = line.FragStart; f < line.FragEnd; f++)
            {
                _out[f] = _out[f].Offset(dx, baseline);
            }

            top += line.MaxSize * LineHeight * lineSpacing;
        }
    }

    private void StartLine()
    {
        _lineStart = _out.Count;
        _lineMax = 0;
        _x = 0f;
        _contentWidth = 0f;
        _lineHasWord = false;
        _lastRun = -1;
    }

    private void EndLine()
    {
        // A line with nothing emitted takes the text's own font size, so blank lines keep their
        // height.
        int max = _lineMax > 0 ? _lineMax : BasePixels(0f);
        _lines.Add(new Line(_lineStart, _out.Count, _contentWidth, max));
        StartLine();
    }

    private int BasePixels(float runSize) => Math.Max(1, (int)MathF.Round((runSize > 0f ? runSize : _fontSize) * _scale));

    private int DrawPixels(in TextRun run)
    {
        float size = run.Size > 0f ? run.Size : _fontSize;
        if (run.Script != TextScript.Normal)
        {
            size *= ScriptScale;
        }

        return Math.Max(1, (int)MathF.Round(size * _scale));
    }

    /// <summary>
    /// Finds the run holding pos, starting from the last answer. Measure reads ahead and Emit then
    /// goes back over the same characters, hence the restart from 0. Past the last run it stays on
    /// that run; the list must not be empty.
    /// </summary>
    private int RunAt(int pos)
    {
        if (_cursor >= _runs.Count || _runs[_cursor].Start > pos)
        {
            _cursor = 0;
        }

        while (_cursor < _runs.Count - 1 && _runs[_cursor].Start + _runs[_cursor].Length <= pos)
        {
            _cursor++;
        }

        return _cursor;
    }

    private float Measure(int a, int b)
    {
        float w = 0f;
        int pos = a;
        while (pos < b)
        {
            int r = RunAt(pos);
            TextRun run = _runs[r];
            int end = Math.Min(b, run.Start + run.Length);
            // Outside the run found, the rest is taken in that run's style, so the loop still
            // advances.
            if (end <= pos)
            {
                end = b;
            }

            w += _measurer.MeasureWidth(_text.AsSpan(pos, end - pos), DrawPixels(run), _bold || run.Bold);
            pos = end;
        }

        return w;
    }

    private void Emit(int a, int b)
    {
        int pos = a;
        while (pos < b)
        {
            int r = RunAt(pos);
            TextRun run = _runs[r];
            int end = Math.Min(b, run.Start + run.Length);
            if (end <= pos)
            {
                end = b;
            }

            int px = DrawPixels(run);
            bool bold = _bold || run.Bold;
            float w = _measurer.MeasureWidth(_text.AsSpan(pos, end - pos), px, bold);
            int basePx = BasePixels(run.Size);
            _lineMax = Math.Max(_lineMax, basePx);
            // Text that continues the same run on the same line grows the previous fragment, so a
            // plain line of several words stays one fragment.
            if (_lastRun == r && _out.Count > _lineStart && _out[^1].Start + _out[^1].Length == pos)
            {
                _out[^1] = _out[^1].Extend(end - pos);
            }
            else
            {
                float y = -(px * Baseline);
                if (run.Script == TextScript.Superscript)
                {
                    y -= basePx * SuperscriptRaise;
                }
                else if (run.Script == TextScript.Subscript)
                {
                    y += basePx * SubscriptDrop;
                }

                _out.Add(new TextFragment(pos, end - pos, _x, y, px, bold, run.Italic, run.HasColor, run.Color));
            }

            _lastRun = r;
            _x += w;
            pos = end;
        }
    }

    private readonly record struct Line(int FragStart, int FragEnd, float Width, int MaxSize);
}
