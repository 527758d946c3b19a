using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>
/// A headless scene with the input, screen and game managers the vehicle parts talk to, in game, and a
/// stand-in vehicle manager that records what the game manager asks of it.
/// </summary>
internal sealed class VehicleFixture
{
    public const float Dt = 1f / 60f;

    public VehicleFixture()
    {
        Scene = new Scene(3);
        Scene.Log.AddSink(Log);
        Scene.Time.FixedDeltaTime = Dt;
        Scene.Services.Set<IAudioDevice>(new SilentAudioDevice());
        Device = new ScriptableInputDevice(1280, 720);
        Input = new InputState(Device, Scene.Log);
        Scene.Services.Set(Input);

        GameObject managers = Scene.CreateObject("Managers");
        InputManager = managers.AddComponent<InputManager>();
        Screens = managers.AddComponent<ScreenManager>();
        for (int i = 0; i <= (int)AdPersonalisation; i++)
        {
            GameObject screen = Scene.CreateObject("Screen" + i);
            screen.SetActive(false);
            Screens.ScreenObj.Add(i == 6 ? null : screen);
        }

        Game = managers.AddComponent<GameManager>();
        Game.VehMG = Vehicles;
        Scene.FlushPending();

        // The game manager opens its first screen when it starts; go in game after that.
        Frames(1);
        Screens.SetScreen(Ingame, true);
    }

    public Scene Scene { get; }

    public CaptureLogSink Log { get; } = new();

    public ScriptableInputDevice Device { get; }

    public InputState Input { get; }

    public InputManager InputManager { get; }

    public ScreenManager Screens { get; }

    public GameManager Game { get; }

    public RecordingVehicles Vehicles { get; } = new();

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Input.Update(Dt);
            Scene.Frame(Dt);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>A 1 m dynamic box, gravity off, so it flies where it is sent.</summary>
    public Rigidbody FloatingBody(string name, Vector3 position)
    {
        GameObject go = Scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        return rb;
    }
}
