/*
 * Sets up the scene that the policing tests share: the manager, its message line on a panel, and
 * cars on request. The constructor stores preferences first, then creates and wires the manager,
 * and runs one frame so that it has started before a test uses it. After that a test adds cars
 * with Car and moves time with Frames or Seconds.
 */
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using Bluelight.Game.World;

namespace Bluelight.Game.Tests.Policing;

/// <summary>A bare scene with the policing manager, its message line and traffic cars made to order (no map, no physics driving).</summary>
internal sealed class PolicingRig
{
    public const float Dt = 1f / 60f;

    public PolicingRig(int seed = 5, bool introSeen = true, float? storedHintChance = null)
    {
        Scene = new Scene(seed);
        Scene.Log.AddSink(Log);
        // One fixed step per frame keeps fixed and frame updates in line.
        Scene.Time.FixedDeltaTime = Dt;
        GameLayers.Register(Scene.Layers);
        // Stored before the manager exists, because it picks up saved values when it starts.
        // Setting them later would not stand for a restart of the game.
        if (introSeen)
        {
            Scene.Prefs.SetInt(ANPRManager.IntroKey, 1);
        }

        if (storedHintChance != null)
        {
            Scene.Prefs.SetFloat(ANPRManager.HintChanceKey, storedHintChance.Value);
        }

        GameObject managers = Scene.CreateObject("Managers");
        Manager = PolicingSetup.CreateManager(managers);
        GameObject panel = Scene.CreateObject("Panel");
        Line = Widget.Create(panel, "Line").GameObject.AddComponent<Text>();
        PolicingSetup.WireMessageLine(Manager, Line);
        Scene.FlushPending();
        Frames(1);
    }

    public Scene Scene { get; }

    public CaptureLogSink Log { get; } = new();

    public ANPRManager Manager { get; }

    public Text Line { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Frame(Dt);
        }
    }

    /// <summary>
    /// Rounds up, so at least the time asked for passes, with at most about one frame more.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt));

    /// <summary>A car of that model name with a scanner card (board and text), its driver generated.</summary>
    public TrafficCarPrefs Car(string name = "saloon_blue")
    {
        GameObject car = Scene.CreateObject(name);
        car.Layer = GameLayers.TrafficCars;
        GameObject card = car.CreateChild("ANPR_Card");
        card.Layer = GameLayers.ScannerCards;
        GameObject board = card.CreateChild("Board");
        board.CreateChild(TrafficCarPrefs.CardTextName).AddComponent<TextMesh>();
        // The board starts hidden, so a card that shows has been lit by the scanner.
        board.SetActive(false);
        car.AddComponent<TrafficCar>();
        // Comes after the TrafficCar and the card are in place, since the fitting works on a car
        // that already has them. The flush then starts the components before the caller gets the
        // car.
        TrafficCarPrefs prefs = PolicingSetup.FitTrafficCar(car);
        Scene.FlushPending();
        return prefs;
    }
}
