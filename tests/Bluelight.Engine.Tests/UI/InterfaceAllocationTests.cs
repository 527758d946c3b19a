/*
 * Guards against garbage from the interface: once warmed up, frames with pointer, slider and axis
 * activity must allocate no managed memory at all. The test builds a row of handlers with
 * marked-up captions and a slider, runs the same traffic pattern for a warm-up and a measured
 * stretch, and compares the thread's allocation counter around the second.
 */
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Tests.UI;

public class InterfaceAllocationTests
{
    [Fact]
    public void FramesWithPointerTrafficAllocateNothingAfterWarmUp()
    {
        var rig = new UiRig();
        for (int i = 0; i < 20; i++)
        {
            var b = rig.Box("b" + i, 20 + (i * 60), 100, 50, 50).GameObject.AddComponent<CountingHandler>();
            var caption = rig.Box("c", 0, 0, 50, 50, b.GameObject).GameObject.AddComponent<Text>();
            caption.Value = "<color=yellow>" + i + "</color> [sup]x[/sup]";
        }

        Slider s = rig.Box("s", 0, 300, 400, 20).GameObject.AddComponent<Slider>();
        s.Interactable = true;

        // The pointer moves 7 units a frame and is pressed for two frames in every four. Height
        // 125 falls in the row of boxes (100 to 150) and 310 in the slider (300 to 320). Called
        // directly rather than through a delegate, this function allocates no closure.
        void Traffic(int f)
        {
            var p = UiRig.Px(25 + (f * 7 % 1200), f % 3 == 0 ? 125 : 310);
            rig.Device.MovePointer(p);
            if (f % 4 == 0)
            {
                rig.Device.PointerDown();
            }
            else if (f % 4 == 2)
            {
                rig.Device.PointerUp();
            }

            rig.Input.SetVirtualAxis("Horizontal_TouchInput", f % 2);
            rig.Step(1f / 60f);
            _ = rig.Input.GetAxis("Horizontal");
            _ = rig.Ui.IsPointerOverUI();
        }

        // At 7 units a frame, 200 frames cover the full 1200 unit sweep, so every position has
        // been visited before measuring starts.
        for (int f = 0; f < 200; f++)
        {
            Traffic(f);
        }

        // Only what happens while measured counts: the handlers, the slider and the axis must all be busy then.
        int eventsBefore = CountingHandler.Events;
        float sliderBefore = s.Value;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 400; f++)
        {
            Traffic(f);
        }

        // Read before the assertions, because building their messages allocates too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(CountingHandler.Events - eventsBefore > 50, "pointer events while measured: " + (CountingHandler.Events - eventsBefore));
        Assert.NotEqual(sliderBefore, s.Value);
        Assert.Equal(0, allocated);
    }

    private sealed class CountingHandler : Bluelight.Engine.Scene.Behaviour, IPointerClickHandler, IPointerDownHandler, IDragHandler, IPointerEnterHandler
    {
        /// <summary>
        /// Static, so one number covers all twenty handlers.
        /// </summary>
        public static int Events;

        public void OnPointerClick(PointerEventData eventData) => Events++;

        public void OnPointerDown(PointerEventData eventData) => Events++;

        public void OnDrag(PointerEventData eventData) => Events++;

        public void OnPointerEnter(PointerEventData eventData) => Events++;
    }
}
