namespace Bluelight.Engine.UI;

/// <summary>The pressed pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler : IPointerHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
