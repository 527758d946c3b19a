using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Engine.UI;

/// <summary>
/// A label. <see cref="Value"/> may carry both mark-ups (see <see cref="MarkupParser"/>); it is parsed once per
/// change and laid out again only when the text, its settings, the widget's pixel size or the font change.
/// Sizes are canvas units. Coloured runs keep their colour but fade with this text's alpha.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> _runs = new();
    private readonly List<TextFragment> _fragments = new();
    private readonly TextLayout _layout = new();
    private string _value = "";
    private string _plain = "";
    private bool _parsed;
    private int _settingsVersion;
    private int _laidOutSettings = -1;
    private float _laidOutW = -1f;
    private float _laidOutH = -1f;
    private float _laidOutScale = -1f;
    private ITextMeasurer? _laidOutMeasurer;
    private float _fontSize = 24f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private bool _bold;
    private bool _richText = true;
    private bool _bracketMarkup = true;
    private bool _shrinkToFit;

    /// <summary>The text as written, mark-up included.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (!string.Equals(value, _value, StringComparison.Ordinal))
            {
                _value = value;
                _parsed = false;
                _settingsVersion++;
            }
        }
    }

    /// <summary>The text without mark-up.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plain;
        }
    }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>Laid-out pieces, window pixels relative to the widget's screen rectangle (top-left).</summary>
    public IReadOnlyList<TextFragment> Fragments => _fragments;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0.5f, value));
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Break lines at the widget's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Read the angle-bracket tags (&lt;color=...&gt;, &lt;size=...&gt;, &lt;b&gt;).</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (Set(ref _richText, value))
            {
                _parsed = false;
            }
        }
    }

    /// <summary>Read the square-bracket mark-up ([FFFF00], [-], [b], [sup]).</summary>
    public bool BracketMarkup
    {
        get => _bracketMarkup;
        set
        {
            if (Set(ref _bracketMarkup, value))
            {
                _parsed = false;
            }
        }
    }

    /// <summary>Scale the text down (to no less than a third) until it fits the widget.</summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => Set(ref _shrinkToFit, value);
    }

    /// <summary>Drop shadow colour; fully transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>Size the laid-out text takes, canvas units.</summary>
    public Vector2 PreferredSize { get; private set; }

    /// <summary>The factor <see cref="ShrinkToFit"/> applied in the last layout (1 when it fits).</summary>
    public float FitScale { get; private set; } = 1f;

    /// <summary>How many times the text has been laid out (tests and benchmarks watch this).</summary>
    public int LayoutCount { get; private set; }

    internal void EnsureLayout(Rect screenRect, float pixelScale, ITextMeasurer measurer)
    {
        EnsureParsed();
        if (_laidOutSettings == _settingsVersion && _laidOutW == screenRect.Width && _laidOutH == screenRect.Height
            && _laidOutScale == pixelScale && ReferenceEquals(_laidOutMeasurer, measurer))
        {
            return;
        }

        _laidOutSettings = _settingsVersion;
        _laidOutW = screenRect.Width;
        _laidOutH = screenRect.Height;
        _laidOutScale = pixelScale;
        _laidOutMeasurer = measurer;
        LayoutCount++;

        float fit = 1f;
        Build(measurer, pixelScale, screenRect);
        if (_shrinkToFit)
        {
            for (int i = 0; i < 6 && Overflows(screenRect) && fit > 0.34f; i++)
            {
                float ratio = Math.Min(
                    _layout.Height > screenRect.Height ? screenRect.Height / _layout.Height : 1f,
                    _layout.Width > screenRect.Width ? screenRect.Width / _layout.Width : 1f);
                fit = Math.Max(1f / 3f, fit * Math.Clamp(ratio * 0.98f, 0.5f, 0.97f));
                Build(measurer, pixelScale * fit, screenRect);
            }
        }

        FitScale = fit;
        float s = pixelScale > 0f ? pixelScale : 1f;
        PreferredSize = new Vector2(_layout.Width / s, _layout.Height / s);
    }

    private bool Overflows(Rect r) => _layout.Height > r.Height + 0.5f || _layout.Width > r.Width + 0.5f;

    private void Build(ITextMeasurer measurer, float scale, Rect r)
        => _layout.Build(_plain, _runs, _fragments, measurer, _fontSize, scale, _bold, _wrap, _lineSpacing, _alignment, r.Width, r.Height);

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        _plain = MarkupParser.Parse(_value, _runs, _richText, _bracketMarkup);
        if (_runs.Count == 0 && _plain.Length > 0)
        {
            _runs.Add(new TextRun(0, _plain.Length, false, Color.White, 0f, false, false, TextScript.Normal));
        }

        _parsed = true;
    }

    private bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        _settingsVersion++;
        return true;
    }
}
