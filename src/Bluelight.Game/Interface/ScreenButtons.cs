using Bluelight.Engine.Rendering;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Interface;

/// <summary>One option of a screen's ring: the plate recoloured to show the highlight and the action confirm performs.</summary>
public sealed class ScreenButtons
{
    public Image? ButtonSprite;

    public ButtonHandler? ButtonEvent;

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
        else if (ButtonSprite != null)
        {
            ButtonSprite.Color = on ? highlight : DefaultColor;
        }
    }

    /// <summary>Shown options only take part in the ring (the popup hides the buttons it does not use).</summary>
    public bool IsShown => ButtonEvent != null ? ButtonEvent.GameObject.ActiveInHierarchy : ButtonSprite?.GameObject.ActiveInHierarchy ?? false;
}
