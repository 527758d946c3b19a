namespace Bluelight.Engine.UI;

/// <summary>A press and release over the same object (not after a drag). The second of two clicks within the double-click time carries ClickCount 2.</summary>
public interface IPointerClickHandler : IPointerHandler
{
    void OnPointerClick(PointerEventData eventData);
}
