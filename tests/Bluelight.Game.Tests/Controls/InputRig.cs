/*
 * Builds a small scene for control tests and advances it by hand, without a host loop. The
 * constructor puts the input state into the scene's services before the InputManager is added, and
 * flushes once all objects are created. A test then scripts Device, calls Frames and reads the
 * result from Manager or from a widget.
 */
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Controls;
using Bluelight.Game.Services;

namespace Bluelight.Game.Tests.Controls;

/// <summary>A scene with a scripted device, the input service, a canvas and the input manager, stepped like the host does.</summary>
internal sealed class InputRig
{
    public const float Dt = 1f / 60f;

    public InputRig()
    {
        Scene = new Scene(1);
        Scene.Log.AddSink(Log);
        Device = new ScriptableInputDevice(1280, 720);
        Input = new InputState(Device, Scene.Log);
        Scene.Services.Set(Input);
        Canvas = Scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        GameObject managers = Scene.CreateObject("Managers");
        Manager = managers.AddComponent<InputManager>();
        Toast = managers.AddComponent<ToastPresenter>();
        managers.AddComponent<JarLoader>();
        Scene.FlushPending();
    }

    public Scene Scene { get; }

    public CaptureLogSink Log { get; } = new();

    public ScriptableInputDevice Device { get; }

    public InputState Input { get; }

    public GameObject Canvas { get; }

    public InputManager Manager { get; }

    public ToastPresenter Toast { get; }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            // Input goes first, so components run in this frame see what the test has just
            // scripted.
            Input.Update(Dt);
            Scene.Frame(Dt);
        }
    }
}
