namespace Bluelight.Engine.UI;

/// <summary>The pointer that went down over the object was released (wherever it is now).</summary>
public interface IPointerUpHandler : IPointerHandler
{
    void OnPointerUp(PointerEventData eventData);
}
