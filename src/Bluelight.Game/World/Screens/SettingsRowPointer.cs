using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>A pointer on a settings row: a press selects the row, a click on an arrow or a switch changes its value.</summary>
public class SettingsRowPointer : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public SettingsMenu? Menu;

    public SettingsRowId Row;

    /// <summary>−1 and +1 for the arrows, 0 for a switch.</summary>
    public int Step;

    /// <summary>False on a slider: the slider itself follows the pointer.</summary>
    public bool ChangesValue = true;

    public void OnPointerDown(PointerEventData eventData) => Menu?.Select((int)Row);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (ChangesValue)
        {
            Menu?.Change(Row, Step);
        }
    }
}
