using Bluelight.Engine.UI;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// A world text parsed into styled runs and measured line by line, kept until its text changes, so a card that
/// keeps its text costs no parsing or allocation per frame. Sizes are in font pixels at the drawer's base size.
/// </summary>
internal sealed class WorldTextLayout
{
    /// <summary>A <c>&lt;size=N&gt;</c> run draws at N over this of the line height.</summary>
    public const float MarkupBaseSize = 32f;

    public string? Source { get; private set; }

    public bool SourceBold { get; private set; }

    public string Plain { get; private set; } = string.Empty;

    public List<TextRun> Runs { get; } = new();

    /// <summary>Height of each line (the tallest run in it).</summary>
    public List<float> LineHeights { get; } = new();

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>A card rebuilds its text every frame while shown; an equal text is not parsed again.</summary>
    public bool IsCurrent(string text, bool bold) => bold == SourceBold && string.Equals(text, Source, StringComparison.Ordinal);

    public static float Scale(in TextRun run) => run.Size > 0f ? run.Size / MarkupBaseSize : 1f;

    /// <summary>Parses and measures <paramref name="text"/>; <paramref name="advance"/> gives a glyph's advance for bold or regular.</summary>
    public void Update(string text, bool bold, float fontSize, float spacing, Func<int, bool, float> advance)
    {
        Source = text;
        SourceBold = bold;
        Plain = MarkupParser.Parse(text, Runs, tags: true, brackets: false);
        LineHeights.Clear();
        float width = 0f, line = 0f, lineHeight = fontSize, total = 0f;
        for (int r = 0; r < Runs.Count; r++)
        {
            TextRun run = Runs[r];
            float k = Scale(run);
            bool b = bold || run.Bold;
            for (int i = run.Start; i < run.Start + run.Length; i++)
            {
                char c = Plain[i];
                if (c == '\n')
                {
                    LineHeights.Add(lineHeight);
                    total += lineHeight;
                    width = MathF.Max(width, line);
                    line = 0f;
                    lineHeight = fontSize * k;
                    continue;
                }

                lineHeight = MathF.Max(lineHeight, fontSize * k);
                line += (advance(c, b) + spacing) * k;
            }
        }

        LineHeights.Add(lineHeight);
        Width = MathF.Max(width, line);
        Height = total + lineHeight;
    }
}
