using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>Lightens a button under the pointer and darkens it while pressed.</summary>
public class ButtonLook : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public Image? Plate;

    public Color Normal;

    public Color NormalBottom;

    private bool _hover;
    private bool _down;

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

        float k = _down ? 0.75f : _hover ? 1.25f : 1f;
        Plate.Color = Scale(Normal, k);
        Plate.GradientColor = Scale(NormalBottom, k);
    }

    private static Color Scale(Color c, float k) => new(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k), c.A);
}
