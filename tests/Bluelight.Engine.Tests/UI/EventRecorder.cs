/*
 * Adds hover and drag callbacks to a press recorder; each passes its name to the inherited Add, so
 * tests can check them by name.
 */
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Tests.UI;

/// <summary>A press recorder that also hears hover and drag events.</summary>
internal sealed class EventRecorder : PressRecorder, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<System.Numerics.Vector2> DragDeltas { get; } = new();

    public void OnPointerEnter(PointerEventData eventData) => Add("Enter");

    public void OnPointerExit(PointerEventData eventData) => Add("Exit");

    public void OnBeginDrag(PointerEventData eventData) => Add("BeginDrag");

    public void OnDrag(PointerEventData eventData)
    {
        // The name alone would not show how far the pointer moved.
        DragDeltas.Add(eventData.Delta);
        Add("Drag");
    }

    public void OnEndDrag(PointerEventData eventData) => Add("EndDrag");
}
