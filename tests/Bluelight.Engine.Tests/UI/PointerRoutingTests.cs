/*
 * Drives the UI with a scripted pointer and checks which widget hears which event, and in what
 * order. Tests place widgets on a UiRig, script the device, call Step and then compare a shared
 * log to which the recorders append "name:Event" strings. The device calls only prepare the input;
 * Step feeds it to the input state and then runs a scene frame, so assertions have to come after a
 * Step. xUnit creates a new instance of the class for each test, so the rig and the log start
 * empty every time.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Tests.UI;

public class PointerRoutingTests
{
    private readonly UiRig _rig = new();
    /// <summary>
    /// One list serves every recorder of a test, so a comparison also checks the order of events
    /// between different widgets, not just within one.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// PressRecorder implements no enter, exit or drag handler, so logs made with it hold press,
    /// release and click lines alone; tests of hover or dragging use EventRecorder instead.
    /// </summary>
    private PressRecorder Button(string name, float x, float y, float w = 100, float h = 50, Bluelight.Engine.Scene.GameObject? parent = null)
        => Recorder<PressRecorder>(name, x, y, w, h, parent);

    /// <summary>
    /// Adds T to a new box and swaps the recorder's own list for the shared one; without that swap
    /// its events would be missing from the assertions. The position is the box's lower-left corner
    /// in canvas units with y up, relative to the parent, and a null parent means the canvas
    /// itself.
    /// </summary>
    private T Recorder<T>(string name, float x, float y, float w = 100, float h = 50, Bluelight.Engine.Scene.GameObject? parent = null)
        where T : PressRecorder, new()
    {
        var rec = _rig.Box(name, x, y, w, h, parent).GameObject.AddComponent<T>();
        rec.Log = _log;
        return rec;
    }

    /// <summary>
    /// The point (130, 120) lies in both buttons: "under" spans 100 to 200 by 100 to 150, "over"
    /// spans 120 to 220 by 110 to 160. The one created later is on top and takes the whole click.
    /// </summary>
    [Fact]
    public void TopmostVisibleWidgetTakesThePointer()
    {
        Button("under", 100, 100);
        var over = Button("over", 120, 110);
        var panel = _rig.Box("panel", 0, 0, 1280, 720);
        // Created after the other two and covering the same point, this button would win the click
        // if the inactive state of its parent were not respected.
        var hidden = Button("hidden", 100, 100, parent: panel.GameObject);
        panel.GameObject.SetActive(false);

        // A label without a handler does not block the button below it.
        var label = _rig.Box("label", 100, 100, 200, 100);
        label.GameObject.AddComponent<Text>().Value = "caption";

        _rig.Device.Click(UiRig.Px(130, 120));
        _rig.Step();
        Assert.Equal(new[] { "over:Down", "over:Up", "over:Click1" }, _log);
        Assert.True(_rig.Ui.IsPointerOverUI());

        // Taking the upper button away exposes the lower one at the same point. The log is emptied
        // so that the second comparison sees the new events alone.
        over.GameObject.SetActive(false);
        _log.Clear();
        _rig.Device.Click(UiRig.Px(130, 120));
        _rig.Step();
        Assert.Equal(new[] { "under:Down", "under:Up", "under:Click1" }, _log);

        // The active boxes end at (300, 200) at the furthest, and the full-screen panel is
        // inactive, so at (600, 600) the pointer counts as off the UI.
        _rig.Device.MovePointer(UiRig.Px(600, 600));
        _rig.Step();
        Assert.False(_rig.Ui.IsPointerOverUI());
        Assert.False(hidden.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void BlockersAndNonInteractableBranchesSwallowThePointer()
    {
        Button("button", 100, 100);
        var blocker = _rig.Box("blocker", 0, 0, 1280, 720);
        // RaycastTarget lets a widget without a handler stop the pointer: the button beneath hears
        // nothing, yet the pointer still counts as over the UI.
        blocker.RaycastTarget = true;
        _rig.Device.Click(UiRig.Px(130, 120));
        _rig.Step();
        Assert.Empty(_log);
        Assert.True(_rig.Ui.IsPointerOverUI());

        // The blocker has to go first, otherwise an empty log would prove nothing about the frozen
        // branch.
        blocker.GameObject.SetActive(false);
        var frozen = _rig.Box("frozen", 0, 0, 1280, 720);
        // The flag is set on the parent alone, and that is enough to silence the child. The click
        // must not fall through to "button" either, which sits at the same place underneath.
        frozen.Interactable = false;
        Button("inside", 100, 100, parent: frozen.GameObject);
        _rig.Device.Click(UiRig.Px(130, 120));
        _rig.Step();
        Assert.Empty(_log);
    }

    [Fact]
    public void PressReleaseAndClickAreDeliveredWhereThePressBegan()
    {
        var button = Button("button", 100, 100);
        // The label is placed relative to the button, so on the canvas it covers 110 to 160 by 110
        // to 130 and contains the pressed point (115, 115).
        var label = _rig.Box("label", 10, 10, 50, 20, button.GameObject);
        label.GameObject.AddComponent<Text>().Value = "OK";

        // Pressed on the child label: the button (nearest handler above) takes it.
        _rig.Device.MovePointer(UiRig.Px(115, 115));
        _rig.Device.PointerDown();
        _rig.Step();
        // A second step with the pointer still held must not repeat Down.
        _rig.Step();
        Assert.Equal(new[] { "button:Down" }, _log);
        _rig.Device.PointerUp();
        _rig.Step();
        Assert.Equal(new[] { "button:Down", "button:Up", "button:Click1" }, _log);

        // Released elsewhere: the button hears the release but no click.
        _log.Clear();
        // The pointer still rests at (115, 115) from the first half, so this press lands on the
        // label again.
        _rig.Device.PointerDown();
        _rig.Step();
        // Move and release arrive in the same step. The release goes to the button that took the
        // press, although the pointer is already far outside it.
        _rig.Device.MovePointer(UiRig.Px(600, 600));
        _rig.Device.PointerUp();
        _rig.Step();
        Assert.Equal(new[] { "button:Down", "button:Up" }, _log);
    }

    /// <summary>
    /// The second click is handled gap + 0.02 s after the first, because the final step adds its
    /// own time: about 0.12, 0.30 and 0.52 s for the three rows. The rows therefore pin the limit
    /// between 0.30 and 0.52 s.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.5f, false)]
    public void SecondClickWithinTheDoubleClickTimeIsADoubleClick(float gap, bool isDouble)
    {
        Button("button", 100, 100);
        _rig.Device.Click(UiRig.Px(130, 120));
        _rig.Step(0.02f);
        _rig.Step(gap);
        _rig.Device.Click(UiRig.Px(130, 120));
        _rig.Step(0.02f);
        // In a pair the second click reports a count of 2 and Double follows it. When the gap is
        // too long the count starts over, so Click1 appears twice.
        string[] expected = isDouble
            ? ["button:Down", "button:Up", "button:Click1", "button:Down", "button:Up", "button:Click2", "button:Double"]
            : ["button:Down", "button:Up", "button:Click1", "button:Down", "button:Up", "button:Click1"];
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void ThirdQuickClickStartsANewPairAndPauseDoesNotStopTheClock()
    {
        Button("button", 100, 100);
        // Scaled time stands still from here on, while the input is still stepped by 0.05 s per
        // pass; clicks have to be delivered and paired all the same.
        _rig.Scene.Time.TimeScale = 0f;
        for (int i = 0; i < 4; i++)
        {
            _rig.Device.Click(UiRig.Px(130, 120));
            _rig.Step(0.05f);
        }

        // Four clicks make two pairs. The count runs 1, 2, 1, 2 instead of going on to 3, so the
        // third click cannot form another double with the second.
        Assert.Equal(2, _log.Count(l => l == "button:Double"));
        Assert.Equal(new[] { "button:Click1", "button:Click2", "button:Click1", "button:Click2" }, _log.Where(l => l.Contains("Click")));
    }

    [Fact]
    public void DragStartsPastTheThresholdAndReportsCanvasDeltas()
    {
        var knob = Recorder<EventRecorder>("knob", 100, 100);
        var rig = _rig;
        // These are raw window pixels with y down: (130, 600) is the canvas point (130, 120),
        // inside the knob.
        rig.Device.MovePointer(new Vector2(130, 600));
        rig.Device.PointerDown();
        rig.Step();
        // Three pixels from the press stay below the drag threshold, so the log shows the press
        // and the hover and nothing more.
        rig.Device.MovePointer(new Vector2(133, 600));
        rig.Step();
        Assert.Equal(new[] { "knob:Down", "knob:Enter" }, _log);

        // Measured from the press this is 10 px right and 10 px up, which passes the threshold and
        // gives (10, 10). Measured from the previous position it would be (7, 10). The pointer
        // stays within the knob, so no Exit is logged.
        rig.Device.MovePointer(new Vector2(140, 590));
        rig.Step();
        rig.Device.MovePointer(new Vector2(150, 590));
        rig.Step();
        rig.Device.PointerUp();
        rig.Step();

        // A drag is not a click.
        Assert.Equal(new[] { "knob:Down", "knob:Enter", "knob:BeginDrag", "knob:Drag", "knob:Drag", "knob:Up", "knob:EndDrag" }, _log);

        // The first delta covers everything since the press; y is up on the canvas.
        Assert.Equal(new[] { new Vector2(10, 10), new Vector2(10, 0) }, knob.DragDeltas);
    }

    [Fact]
    public void HoverEntersAndExits()
    {
        Recorder<EventRecorder>("a", 100, 100);
        _rig.Device.MovePointer(UiRig.Px(130, 120));
        _rig.Step();
        // A pointer at rest must not enter again, hence the second step without movement.
        _rig.Step();
        _rig.Device.MovePointer(UiRig.Px(600, 600));
        _rig.Step();
        Assert.Equal(new[] { "a:Enter", "a:Exit" }, _log);
    }

    [Fact]
    public void ExtraTouchesAreSeparatePointers()
    {
        Button("left", 100, 100);
        Button("right", 900, 100);
        _rig.Device.MovePointer(UiRig.Px(130, 120));
        _rig.Device.PointerDown();
        // The extra touch lands on "right" in the same step in which the main pointer presses
        // "left"; the main pointer's event is expected first.
        int finger = _rig.Device.AddTouch(UiRig.Px(930, 120));
        _rig.Step();
        // Removing the touch acts as its release, so "right" gets Up and a click while "left" is
        // still held.
        _rig.Device.RemoveTouch(finger);
        _rig.Step();
        _rig.Device.PointerUp();
        _rig.Step();
        Assert.Equal(new[] { "left:Down", "right:Down", "right:Up", "right:Click1", "left:Up", "left:Click1" }, _log);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheFrameGoesOn()
    {
        var thrower = _rig.Box("thrower", 100, 100, 100, 50).GameObject.AddComponent<ThrowingHandler>();
        Button("other", 500, 100);
        _rig.Device.Click(UiRig.Px(130, 120));
        // The exception must be caught inside the frame. If it escaped Step, the test would end
        // here and "other" would never be clicked.
        _rig.Step();
        _rig.Device.Click(UiRig.Px(530, 120));
        _rig.Step();
        Assert.True(_rig.Scene.Log.Contains("Pointer event handler failed"));
        Assert.Contains("other:Click1", _log);
        Assert.NotNull(thrower);
    }

    [Fact]
    public void FindClickableMatchesNameThenStrippedCaption()
    {
        var play = Button("PlayButton", 100, 100);
        var caption = _rig.Box("Label", 0, 0, 100, 50, play.GameObject).GameObject.AddComponent<Text>();
        // Matching strips the markup, ignores case and treats the line break and the double space
        // as single spaces, so this caption is found as "play patrol bike".
        caption.Value = "PLAY\n<color=yellow><size=32>Patrol  Bike</size></color>";
        var back = Button("Back", 300, 100);
        _rig.Box("Label", 0, 0, 100, 50, back.GameObject).GameObject.AddComponent<Text>().Value = "[FFFF00]Play[-]";
        // Its name equals the text searched for below, ignoring case, but it carries an image and
        // no click handler. The search for "PLAY" must pass it over and settle on the caption of
        // "Back", which reads "Play" once its markup is gone.
        var decoy = _rig.Box("play", 500, 100, 100, 50);
        decoy.GameObject.AddComponent<Image>();
        _rig.Step();

        Assert.Same(play.GameObject, _rig.Ui.FindClickable("playbutton")?.GameObject);
        Assert.Same(play.GameObject, _rig.Ui.FindClickable("play patrol bike")?.GameObject);
        Assert.Same(back.GameObject, _rig.Ui.FindClickable("PLAY")?.GameObject);
        // The captions' objects are called "Label" but have no handler of their own, and a button
        // is not found through the name of its child.
        Assert.Null(_rig.Ui.FindClickable("Label"));

        // Among equal names the topmost wins; hidden and frozen ones are skipped.
        var second = Button("Back", 700, 100);
        _rig.Step();
        Assert.Same(second.GameObject, _rig.Ui.FindClickable("back")?.GameObject);
        // The two candidates drop out for different reasons, one inactive and the other not
        // interactable, which leaves nothing to find.
        second.GameObject.SetActive(false);
        back.Widget().Interactable = false;
        _rig.Step();
        Assert.Null(_rig.Ui.FindClickable("back"));
    }

    [Fact]
    public void ScriptedClickOnTheFoundWidgetReachesIt()
    {
        var ok = Button("Ok", 600, 300);
        _rig.Step();
        Widget? found = _rig.Ui.FindClickable("ok");
        Assert.NotNull(found);
        // ScreenCenter is already in window pixels, so it goes to the device without UiRig.Px.
        // Here that is (650, 395), from the canvas centre (650, 325).
        _rig.Device.Click(found!.ScreenCenter);
        _rig.Step();
        Assert.Contains("Ok:Click1", _log);
        Assert.Same(ok.GameObject, found.GameObject);
    }

    private sealed class ThrowingHandler : Bluelight.Engine.Scene.Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}

internal static class RecorderExtensions
{
    /// <summary>
    /// Relies on the recorder sitting on an object made through UiRig.Box, which creates the widget
    /// first. The null-forgiving operator checks nothing at run time, so an object without a widget
    /// would slip through.
    /// </summary>
    public static Widget Widget(this PressRecorder r) => r.GameObject.GetComponent<Widget>()!;
}
