using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Tests.UI;

/// <summary>Writes the press, release and click events it gets to a shared log as "name:Event".</summary>
internal class PressRecorder : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerDoubleClickHandler
{
    public List<string> Log { get; set; } = new();

    public void OnPointerClick(PointerEventData eventData) => Add("Click" + eventData.ClickCount);

    public void OnPointerDown(PointerEventData eventData) => Add("Down");

    public void OnPointerUp(PointerEventData eventData) => Add("Up");

    public void OnPointerDoubleClick(PointerEventData eventData) => Add("Double");

    protected void Add(string what) => Log.Add(GameObject.Name + ":" + what);
}
