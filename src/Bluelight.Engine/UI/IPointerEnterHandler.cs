namespace Bluelight.Engine.UI;

/// <summary>The pointer moved onto the object (the mouse always, a finger while down).</summary>
public interface IPointerEnterHandler : IPointerHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
