namespace Bluelight.Engine.UI;

/// <summary>The pointer went down over the object.</summary>
public interface IPointerDownHandler : IPointerHandler
{
    void OnPointerDown(PointerEventData eventData);
}
