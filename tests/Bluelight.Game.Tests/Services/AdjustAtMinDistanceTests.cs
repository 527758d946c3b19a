/*
 * Checks that AdjustAtMinDistance moves a widget's left side away from a neighbour that is too
 * close, and lets it return once the widget is enlarged. The scene is built by hand from a canvas
 * and two widgets, and Step runs the frames in which the component works. The three stages share
 * the same widgets, so each starts from the last one's result.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Services;

namespace Bluelight.Game.Tests.Services;

public class AdjustAtMinDistanceTests
{
    [Fact]
    public void ALeftSideTooCloseMovesToTheMarginAndComesBackWhenTheWidgetGrows()
    {
        var scene = new Scene();
        var device = new ScriptableInputDevice(1280, 720);
        var input = new InputState(device);
        scene.Services.Set(input);
        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        // Target: 0..300 from the left edge. Own widget starts at 310, 10 units from it.
        Widget target = Widget.Create(canvas, "Target");
        target.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(300f, 100f), new Vector2(0f, 0.5f));
        Widget self = Widget.Create(canvas, "Self");
        self.Place(new Vector2(0f, 0.5f), new Vector2(310f, 0f), new Vector2(200f, 100f), new Vector2(0f, 0.5f));
        AdjustAtMinDistance keep = self.GameObject.AddComponent<AdjustAtMinDistance>();
        keep.TargetWidget = target;
        keep.MarginDistance = 20f;
        keep.SelfSideToAdjust = AdjustAtMinDistance.Sides.Left;
        keep.SelectedRunOn = AdjustAtMinDistance.RunOn.EveryFrame;

        Step(scene, input, 3);
        // The target ends at 300, and the margin of 20 puts the left side at 320. The right side
        // stays at 310 + 200 = 510, so the width shrinks to 190.
        Assert.Equal(320f, self.CanvasRect.X, 3);
        Assert.Equal(510f, self.CanvasRect.X + self.CanvasRect.Width, 3);

        // Far enough already: nothing moves.
        target.SizeDelta = new Vector2(250f, 100f);
        Step(scene, input, 2);
        Assert.Equal(320f, self.CanvasRect.X, 3);

        // Enlarged beyond its first size: the side goes back to where the scene put it.
        self.SizeDelta = new Vector2(self.SizeDelta.X + 60f, 100f);
        Step(scene, input, 2);
        Assert.Equal(310f, self.CanvasRect.X, 3);
    }

    /// <summary>
    /// Input is updated before the scene in each step, so components see the input of the frame
    /// they run in.
    /// </summary>
    private static void Step(Scene scene, InputState input, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            input.Update(1f / 60f);
            scene.Frame(1f / 60f);
        }
    }
}
