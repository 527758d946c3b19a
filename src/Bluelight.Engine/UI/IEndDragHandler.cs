namespace Bluelight.Engine.UI;

/// <summary>The dragged pointer was released.</summary>
public interface IEndDragHandler : IPointerHandler
{
    void OnEndDrag(PointerEventData eventData);
}
