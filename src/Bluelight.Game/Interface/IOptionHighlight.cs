using Bluelight.Engine.Rendering;

namespace Bluelight.Game.Interface;

/// <summary>A button that draws the menu highlight itself, so its own hover and press shading keep to it.</summary>
public interface IOptionHighlight
{
    void SetHighlight(bool on, Color colour);
}
