namespace Bluelight.Engine.UI;

/// <summary>The dragged pointer moved; Delta is the movement in canvas units (y up). The first delta covers the whole movement since the press.</summary>
public interface IDragHandler : IPointerHandler
{
    void OnDrag(PointerEventData eventData);
}
