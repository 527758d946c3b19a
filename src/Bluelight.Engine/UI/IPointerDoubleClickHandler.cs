namespace Bluelight.Engine.UI;

/// <summary>Second click within the double-click time on the same object; sent after its click.</summary>
public interface IPointerDoubleClickHandler : IPointerHandler
{
    void OnPointerDoubleClick(PointerEventData eventData);
}
