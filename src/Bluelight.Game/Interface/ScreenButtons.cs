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
                plate.Color = highlight;
            }
            else if (plate.Color == highlight)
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

    private bool _shown;
    private Color _before;
    private Color _edge;
    private float _edgeWidth;

    /// <summary>Shown options only take part in the ring (the popup hides the buttons it does not use).</summary>
    public bool IsShown => ButtonEvent != null ? ButtonEvent.GameObject.ActiveInHierarchy : ButtonSprite?.GameObject.ActiveInHierarchy ?? false;
}
