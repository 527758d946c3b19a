/*
 * Works out a button plate's two gradient colours from its base colours, the menu highlight and
 * the pointer state. Pointer events and SetHighlight only record state and then call Apply, which
 * recomputes both colours from Normal and NormalBottom, so repeated events never add up. The
 * outline is handled apart, in SetHighlight.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// Lightens a button under the pointer and darkens it while pressed; a menu highlight replaces the
/// plate's colours and the pointer shading then works on the highlight, so the two never undo each other.
/// </summary>
public class ButtonLook : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IOptionHighlight
{
    public Image? Plate;

    public Color Normal;

    public Color NormalBottom;

    private bool _hover;
    private bool _down;
    private bool _highlighted;
    private Color _highlight;
    private Color _edge;
    private float _edgeWidth;
    private bool _edgeKept;

    public bool IsHighlighted => _highlighted;

    public void SetHighlight(bool on, Color colour)
    {
        // Kept only once: a second call with on set would otherwise store the highlight's own edge
        // as the one to restore.
        if (Plate != null && on && !_edgeKept)
        {
            _edge = Plate.OutlineColor;
            _edgeWidth = Plate.OutlineWidth;
            _edgeKept = true;
        }

        _highlighted = on;
        _highlight = colour;
        // Switching off before any highlight was shown leaves the outline alone, as there is
        // nothing kept to restore.
        if (Plate != null && _edgeKept)
        {
            Plate.OutlineColor = on ? ScreenButtons.HighlightEdge : _edge;
            Plate.OutlineWidth = on ? 4f : _edgeWidth;
        }

        Apply();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hover = true;
        Apply();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hover = false;
        Apply();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _down = true;
        Apply();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _down = false;
        Apply();
    }

    protected override void OnDisable()
    {
        // A button hidden under the pointer must not come back still lit or pressed. The highlight
        // is left as it is.
        _hover = false;
        _down = false;
        Apply();
    }

    private void Apply()
    {
        if (Plate == null)
        {
            return;
        }

        // Pressed wins over hover, since a pressed button is normally under the pointer too.
        float k = _down ? 0.75f : _hover ? 1.25f : 1f;
        Plate.Color = Scale(_highlighted ? ScreenButtons.Over(_highlight, Normal) : Normal, k);
        Plate.GradientColor = Scale(_highlighted ? ScreenButtons.Over(_highlight, NormalBottom) : NormalBottom, k);
    }

    /// <summary>
    /// Channels stop at 1, so 0.9 lightened by 1.25 gives 1 and not 1.125; alpha is not scaled.
    /// </summary>
    private static Color Scale(Color c, float k) => new(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k), c.A);
}
