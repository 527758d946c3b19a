/*
 * Checks how a slider limits its value, where its fill is drawn, when it takes the pointer, and
 * how canvas sort order decides which widget is hit. Tests create their own UiRig, attach
 * components to boxes and call Step where layout or input must take effect. In the pointer tests a
 * PressRecorder's log shows whether a click got through to it.
 */
using System.Numerics;
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Tests.UI;

public class SliderTests
{
    [Fact]
    public void ValueStaysWithinTheRangeWhateverOrderTheyAreSetIn()
    {
        var rig = new UiRig();
        Slider s = rig.Box("hp", 0, 0, 200, 20).GameObject.AddComponent<Slider>();
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        s.MaxValue = 150;
        s.Value = 150;
        // Lowering the maximum below the current value pulls the value from 150 to 100, and that
        // counts as a change: ValueChanged reports 100.
        s.MaxValue = 100;
        Assert.Equal(100, s.Value);
        s.Value = -5;
        Assert.Equal(0, s.Value);
        s.WholeNumbers = true;
        // Whole numbers round to the nearest, and the event carries the rounded 42, not 41.6.
        s.Value = 41.6f;
        Assert.Equal(42, s.Value);
        Assert.Equal(new[] { 150f, 100f, 0f, 42f }, seen);
    }

    /// <summary>
    /// Value 1 of 4 fills a quarter. In window pixels the bar spans x 10 to 210 and y 600 to 620.
    /// Horizontally the fill is 50 wide and starts at 10, or at 210 - 50 = 160 from the right.
    /// Vertically it is 5 high, and growing from the bottom it starts at 620 - 5 = 615, because y
    /// runs down.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 10f, 600f, 50f, 20f)]
    [InlineData(SliderDirection.RightToLeft, 160f, 600f, 50f, 20f)]
    [InlineData(SliderDirection.BottomToTop, 10f, 615f, 200f, 5f)]
    [InlineData(SliderDirection.TopToBottom, 10f, 600f, 200f, 5f)]
    public void FillGrowsFromItsStartEdge(SliderDirection direction, float x, float y, float w, float h)
    {
        var rig = new UiRig();
        Slider s = rig.Box("bar", 10, 100, 200, 20).GameObject.AddComponent<Slider>();
        s.Direction = direction;
        s.MaxValue = 4;
        s.Value = 1;
        rig.Step();
        Rect fill = s.FillRect(s.Widget.ScreenRect);
        Assert.Equal(new Rect(x, y, w, h), fill);
    }

    [Fact]
    public void DisplayBarsLetThePointerThroughAndInteractableOnesFollowIt()
    {
        var rig = new UiRig();
        var log = new List<string>();
        var below = rig.Box("below", 0, 0, 400, 100).GameObject.AddComponent<PressRecorder>();
        below.Log = log;
        Slider s = rig.Box("bar", 0, 0, 400, 100).GameObject.AddComponent<Slider>();
        // The bar lies on top but is not interactable yet, so the click passes through it and
        // leaves its value at 0.
        rig.Device.Click(UiRig.Px(100, 50));
        rig.Step();
        Assert.Contains("below:Click1", log);
        Assert.Equal(0f, s.Value);

        log.Clear();
        s.Interactable = true;
        // The bar is 400 wide and starts at 0, so x = 100 gives 0.25 and dragging to x = 300 gives
        // 0.75. The log stays empty because the slider now keeps the press from the widget below.
        rig.Device.MovePointer(UiRig.Px(100, 50));
        rig.Device.PointerDown();
        rig.Step();
        Assert.Equal(0.25f, s.Value, 3);
        rig.Device.MovePointer(UiRig.Px(300, 50));
        rig.Step();
        rig.Device.PointerUp();
        rig.Step();
        Assert.Equal(0.75f, s.Value, 3);
        Assert.Empty(log);
    }

    [Fact]
    public void HigherCanvasDrawsAndHitsAboveLowerOnes()
    {
        var rig = new UiRig();
        var log = new List<string>();
        var overlay = rig.Scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().SortOrder = 10;
        var popup = Widget.Create(overlay, "popup");
        popup.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        popup.GameObject.AddComponent<PressRecorder>().Log = log;
        // Created after the popup, so creation order alone would favour this widget; the overlay's
        // sort order of 10 has to outweigh that.
        var game = rig.Box("game", 0, 0, 400, 400).GameObject.AddComponent<PressRecorder>();
        game.Log = log;
        rig.Device.Click(UiRig.Px(50, 50));
        rig.Step();
        Assert.Equal(new[] { "popup:Down", "popup:Up", "popup:Click1" }, log);

        // Raising the first canvas above the overlay puts its widgets on top, though it was enabled first.
        log.Clear();
        rig.CanvasObject.GetComponent<Canvas>()!.SortOrder = 20;
        rig.Device.Click(UiRig.Px(50, 50));
        rig.Step();
        Assert.Equal(new[] { "game:Down", "game:Up", "game:Click1" }, log);
        // Widgets is ordered from bottom to top, so its last entry is the one that is hit first.
        Assert.Same(game.GameObject, rig.Ui.Widgets[^1].GameObject);
    }
}
