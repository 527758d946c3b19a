using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.UI;

/// <summary>A scene with a scripted device, its input state and one canvas, stepped the way the host steps it.</summary>
internal sealed class UiRig
{
    public UiRig(int width = 1280, int height = 720)
    {
        Scene = new EngineScene();
        Device = new ScriptableInputDevice(width, height);
        Input = new InputState(Device, Scene.Log);
        Scene.Services.Set(Input);
        Ui = UISystem.Of(Scene);
        Ui.TextMeasurer = new FixedAdvanceTextMeasurer();
        CanvasObject = Scene.CreateObject("Canvas");
        CanvasObject.AddComponent<Canvas>();
    }

    public EngineScene Scene { get; }

    public ScriptableInputDevice Device { get; }

    public InputState Input { get; }

    public UISystem Ui { get; }

    public GameObject CanvasObject { get; }

    public void Step(float dt = 0.02f)
    {
        Input.Update(dt);
        Scene.Frame(dt);
    }

    /// <summary>A widget placed by its lower-left corner in canvas units (y up).</summary>
    public Widget Box(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        Widget widget = Widget.Create(parent ?? CanvasObject, name);
        widget.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return widget;
    }

    /// <summary>The window pixel of a canvas point at 1280×720 (scale 1).</summary>
    public static Vector2 Px(float x, float y) => new(x, 720f - y);
}
