using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>A tap on the corner map opens the full map; a tap on the full map's CLOSE shuts it.</summary>
public sealed class MinimapTap : Behaviour, IPointerClickHandler
{
    public MinimapController? Controller;

    /// <summary>True on the full map's CLOSE.</summary>
    public bool Closes;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Controller == null)
        {
            return;
        }

        if (Closes)
        {
            Controller.CloseFullMap();
        }
        else
        {
            Controller.OpenFullMap();
        }
    }
}
