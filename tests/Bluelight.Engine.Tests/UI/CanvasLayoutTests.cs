/*
 * Checks how widgets are placed, from canvas scaling through anchors, stretching and scale down to
 * the rectangles in canvas units and screen pixels. Most tests build a UiRig, set up widgets and
 * call Step before reading any result. CanvasRect counts Y upwards from the bottom in canvas
 * units, while ScreenRect counts it downwards from the top in pixels.
 */
using System.Numerics;
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas is the window
    /// divided by it. For 800×800 that is min(0.625, 1.11) = 0.625, giving 1280×1280.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(640, 360, 0.5f, 1280f, 720f)]
    [InlineData(2560, 720, 1f, 2560f, 720f)]
    [InlineData(1280, 1024, 1f, 1280f, 1024f)]
    [InlineData(800, 800, 0.625f, 1280f, 1280f)]
    public void CanvasScalesToFitAndExtendsToTheWindowAspect(int w, int h, float scale, float cw, float ch)
    {
        Assert.Equal(scale, CanvasScaling.ScaleFor(w, h), 4);
        Vector2 size = CanvasScaling.CanvasSize(w, h);
        Assert.Equal(cw, size.X, 2);
        Assert.Equal(ch, size.Y, 2);
    }

    // A 200×100 box 20 units in from the top-right corner, at several window shapes.
    [Theory]
    [InlineData(1280, 720, 1060f, 20f, 200f, 100f)]
    [InlineData(1920, 1080, 1590f, 30f, 300f, 150f)]
    [InlineData(2560, 720, 2340f, 20f, 200f, 100f)]
    [InlineData(1280, 1024, 1060f, 20f, 200f, 100f)]
    public void AnchorsFollowTheirCorner(int w, int h, float x, float y, float bw, float bh)
    {
        var rig = new UiRig(w, h);
        Widget box = Widget.Create(rig.CanvasObject, "box");
        box.Place(Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        rig.Step();
        // At 1920×1080 the scale is 1.5, so the box is 300 wide with a 30 pixel margin and X is
        // 1920 - 30 - 300 = 1590.
        AssertRect(new Rect(x, y, bw, bh), box.ScreenRect);
    }

    [Fact]
    public void StretchedWidgetsKeepTheirMarginsAndChildrenFollow()
    {
        var rig = new UiRig(1920, 1080);
        Widget panel = Widget.Create(rig.CanvasObject, "panel");
        panel.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Widget bar = Widget.Create(panel.GameObject, "bar");
        // Both anchors lie on the parent's top edge, so the bar stretches in width only and its Y
        // offsets give a fixed height of 50.
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1);
        bar.OffsetMin = new Vector2(5, -50);
        bar.OffsetMax = new Vector2(-5, 0);
        rig.Step();

        // Canvas 1280×720 at 1.5 pixels per unit.
        AssertRect(new Rect(10, 20, 1240, 660), panel.CanvasRect);
        AssertRect(new Rect(15, 630, 1230, 50), bar.CanvasRect);
        // The bar's top is at 680 of 720 units, so it starts 40 units down, which is 60 pixels.
        AssertRect(new Rect(22.5f, 60, 1845, 75), bar.ScreenRect);
        Assert.Equal(new Vector2(5, -50), bar.OffsetMin);
        Assert.Equal(new Vector2(-5, 0), bar.OffsetMax);
    }

    [Fact]
    public void ScaleShrinksAboutThePivotAndCarriesToChildren()
    {
        var rig = new UiRig();
        Widget panel = rig.Box("panel", 100, 100, 200, 100);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        // The pivot is now the middle, so this puts the panel's centre at (200, 150); halving
        // 200×100 about it gives a left edge of 150 and a bottom of 125.
        panel.AnchoredPosition = new Vector2(200, 150);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Widget child = Widget.Create(panel.GameObject, "child");
        child.Stretch();
        Text label = child.GameObject.AddComponent<Text>();
        label.FontSize = 20;
        rig.Step();

        AssertRect(new Rect(150, 125, 100, 50), panel.CanvasRect);
        AssertRect(new Rect(150, 125, 100, 50), child.CanvasRect);
        // The child's own scale is never set, so the half comes from the panel.
        Assert.Equal(0.5f, child.PixelScale, 4);
    }

    [Fact]
    public void HiddenBranchesAreNeitherDrawnNorVisible()
    {
        var rig = new UiRig();
        Widget panel = rig.Box("panel", 0, 0, 100, 100);
        Widget inner = rig.Box("inner", 0, 0, 50, 50, panel.GameObject);
        inner.GameObject.AddComponent<Image>();
        rig.Step();
        Assert.True(inner.IsVisible);
        // Only the inner widget has an Image; the panel adds no graphic of its own.
        Assert.Single(rig.Ui.Graphics);

        // Only the parent is switched off, so the inner widget must take its state from the branch
        // above it.
        panel.GameObject.SetActive(false);
        rig.Step();
        Assert.False(inner.IsVisible);
        Assert.Empty(rig.Ui.Graphics);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
