using Bluelight.Engine.Rendering;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Interface;

/// <summary>One option of a screen's ring: the plate recoloured to show the highlight and the action confirm performs.</summary>
public sealed class ScreenButtons
{
    public Image? ButtonSprite;

    public ButtonHandler? ButtonEvent;

    /// <summary>An option that is not a menu button (the consent answers): what confirm does instead.</summary>
    public Action? OtherEvent;

    /// <summary>The option's object, for the dump.</summary>
    public string Name => ButtonEvent?.GameObject.Name ?? ButtonSprite?.GameObject.Name ?? string.Empty;

    /// <summary>The option's normal colour, captured when the option is made.</summary>
    public Color DefaultColor { get; }

    public ScreenButtons(Image? sprite, ButtonHandler? buttonEvent)
    {
        ButtonSprite = sprite;
        ButtonEvent = buttonEvent;
        DefaultColor = sprite?.Color ?? Color.White;
        Look = sprite?.GameObject.GetComponent<IOptionHighlight>();
    }

    /// <summary>The plate's own shading, when it has one; it then draws the highlight.</summary>
    public IOptionHighlight? Look { get; }

    /// <summary>Highlighted or back to normal.</summary>
    public void Paint(bool on, Color highlight)
    {
        if (Look != null)
        {
            Look.SetHighlight(on, highlight);
        }
        else if (ButtonSprite != null && on != _shown)
        {
            // A plain plate may be recoloured by its screen meanwhile (the garage's chosen vehicle): it gets back
            // the colour it had only while it still shows ours, and the edge marks the highlight either way.
            Image plate = ButtonSprite;
            if (on)
            {
                _before = plate.Color;
                _edge = plate.OutlineColor;
                _edgeWidth = plate.OutlineWidth;
                plate.Color = Over(highlight, _before);
                _painted = plate.Color;
            }
            else if (plate.Color == _painted)
            {
                plate.Color = _before;
            }

            plate.OutlineColor = on ? HighlightEdge : _edge;
            plate.OutlineWidth = on ? 4f : _edgeWidth;
        }

        _shown = on;
    }

    /// <summary>The edge round a highlighted plate, so the highlight reads on any plate colour.</summary>
    public static readonly Color HighlightEdge = new(1f, 0.78f, 0.3f, 1f);

    /// <summary>
    /// The highlight laid over a dark plate as opaque as the plate: a plate that hides what lies behind it keeps
    /// doing so, and reads the same amber whatever its own colour; a see-through one (a settings row) shows the
    /// highlight as it is.
    /// </summary>
    public static Color Over(Color highlight, Color plate)
    {
        plate = new Color(Under.R, Under.G, Under.B, plate.A);
        float a = highlight.A + (plate.A * (1f - highlight.A));
        if (a <= 0f)
        {
            return highlight;
        }

        float under = plate.A * (1f - highlight.A);
        return new Color(
            ((highlight.R * highlight.A) + (plate.R * under)) / a,
            ((highlight.G * highlight.A) + (plate.G * under)) / a,
            ((highlight.B * highlight.A) + (plate.B * under)) / a,
            a);
    }

    private static readonly Color Under = new(0.05f, 0.06f, 0.1f, 1f);

    private bool _shown;
    private Color _painted;
    private Color _before;
    private Color _edge;
    private float _edgeWidth;

    /// <summary>Shown options only take part in the ring (the popup hides the buttons it does not use).</summary>
    public bool IsShown => ButtonEvent != null ? ButtonEvent.GameObject.ActiveInHierarchy : ButtonSprite?.GameObject.ActiveInHierarchy ?? false;
}
