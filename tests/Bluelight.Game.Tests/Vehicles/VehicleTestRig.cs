/*
 * Sets up a scene in which VehicleManager can run without a window, sound or real policing. The
 * constructor creates the managers and wires them to each other, to the labels and to one shared
 * siren button. The Add methods then append vehicles to the manager's list, where the first one
 * added becomes the active one. Start flushes the pending objects and runs one frame, after which
 * InGame and Frame or Frames move the game on. Results are read from the exposed managers, the
 * captured log and the counters in the two fakes.
 */
using Bluelight.Engine.Audio;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Interface;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

/// <summary>
/// A small scene with the shell managers the vehicle manager talks to (screens, game manager, save data,
/// labels), a silent audio device, and vehicles made to order: motorbikes through a scripted controller,
/// patrol cars with their real audio component.
/// </summary>
public sealed class VehicleTestRig
{
    /// <summary>
    /// A power of two is exact in floating point, so 64 frames add up to exactly one second with no
    /// rounding drift.
    /// </summary>
    public const float Dt = 1f / 64f;

    /// <summary>
    /// Pass a store to begin with preferences already in it, for example one an earlier rig has
    /// written to; with none, the rig starts from an empty one.
    /// </summary>
    public VehicleTestRig(MemoryPreferenceStore? store = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Scene = new Scene(5, Store, new HeadlessPlatform());
        // Log and Policing have property initialisers, which run before this constructor's body,
        // so both already exist here.
        Scene.Log.AddSink(Log);
        AudioSystem.Attach(Scene, new SilentAudioDevice());
        // Written before any manager is created, so a manager that reads it on waking finds it
        // set.
        Scene.Prefs.SetInt("personalisation_granted", 1);

        GameObject managers = Scene.CreateObject("Managers");
        Save = managers.CreateChild("SaveDataManager").AddComponent<SaveDataManager>();
        Screens = managers.CreateChild("ScreenManager").AddComponent<ScreenManager>();
        // One inactive object per screen type, added in enum order so that the list index equals
        // the enum's number. AdPersonalisation is the upper bound, inclusive; a screen type
        // numbered above it would have no object until this bound is raised.
        for (int i = 0; i <= (int)ScreenManager.ScreenType.AdPersonalisation; i++)
        {
            GameObject screen = Scene.CreateObject("Screen" + i);
            screen.SetActive(false);
            Screens.ScreenObj.Add(screen);
        }

        Game = managers.CreateChild("GameManager").AddComponent<GameManager>();
        Game.AMG = Policing;
        Game.AlwaysAskVehicleSelection = false;
        Labels = managers.CreateChild("IngameLabelManager").AddComponent<IngameLabelManager>();
        Vehicles = managers.CreateChild("VehicleManager").AddComponent<VehicleManager>();
        GameObject label = Scene.CreateObject("SpeedLabel");
        Vehicles.TXT_IngameSpeed = label.AddComponent<Text>();
        Vehicles.TXT_IngameMiles = Scene.CreateObject("MilesLabel").AddComponent<Text>();
        SirenButton = Scene.CreateObject("SirenButton").AddComponent<ButtonHandler>();
        Vehicles.SirenButton = SirenButton;
        // The vehicle manager and the game manager get the same button, so a change made through
        // either shows on SirenButton.
        Game.BTh_siren = SirenButton;
    }

    public MemoryPreferenceStore Store { get; }

    public Scene Scene { get; }

    public CaptureLogSink Log { get; } = new();

    public SaveDataManager Save { get; }

    public ScreenManager Screens { get; }

    public GameManager Game { get; }

    public IngameLabelManager Labels { get; }

    public VehicleManager Vehicles { get; }

    public ButtonHandler SirenButton { get; }

    public FakePolicing Policing { get; } = new();

    /// <summary>A motorbike driven by a scripted controller; sources null where asked.</summary>
    public (VehicleData Data, ScriptedBike Bike) AddBike(string name, bool wail = true, bool stinger = true)
    {
        GameObject container = Scene.CreateObject(name);
        // The bike is a plain object and not a component, so the scene never updates it; Speed
        // stays at whatever the test sets.
        var bike = new ScriptedBike
        {
            StingerSiren = stinger ? Source(container, "Stinger") : null,
            WailSiren = wail ? Source(container, "Wail") : null,
            YelpSiren = Source(container, "Yelp"),
        };
        SirenHandler siren = container.AddComponent<SirenHandler>();
        // One light and one entry in each timing list, so that index 0 lines up across all four.
        siren.SirenLights.Add(container.CreateChild("Flare"));
        siren.SirenTimingsStart.Add(0f);
        siren.SirenTimingsEnd.Add(0.25f);
        siren.SirenTimingsWait.Add(0.25f);
        var data = new VehicleData { BikeName = name, Container = container, BikeScript = bike, Siren = siren };
        Add(data);
        return (data, bike);
    }

    /// <summary>A patrol car with its audio component (and so its three siren sources) and no driving physics.</summary>
    public (VehicleData Data, VehicleHandler Car) AddCar(string name)
    {
        GameObject container = Scene.CreateObject(name);
        container.AddComponent<PatrolCarAudio>();
        VehicleHandler car = container.AddComponent<VehicleHandler>();
        SirenHandler siren = container.AddComponent<SirenHandler>();
        var data = new VehicleData { BikeName = name, Container = container, CarScript = car, Siren = siren };
        Add(data);
        return (data, car);
    }

    /// <summary>An entry with neither controller: in the list but not drivable.</summary>
    public VehicleData AddShowpiece(string name)
    {
        var data = new VehicleData { BikeName = name, Container = Scene.CreateObject(name) };
        Add(data);
        return data;
    }

    /// <summary>Wakes everything and runs the first frame (start-up shows the main menu).</summary>
    public VehicleTestRig Start()
    {
        Scene.FlushPending();
        Frame();
        return this;
    }

    /// <summary>
    /// Call this after Start: the first frame shows the main menu and would replace a screen chosen
    /// earlier.
    /// </summary>
    public void InGame() => Screens.SetScreen(ScreenManager.ScreenType.Ingame, true);

    /// <summary>
    /// Give another dt to try a long or uneven frame; Frames always uses Dt.
    /// </summary>
    public void Frame(float dt = Dt) => Scene.Frame(dt);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Every kind of vehicle goes through here, which keeps the rule of one active container in a
    /// single place. Switching containers later is left to the code under test.
    /// </summary>
    private void Add(VehicleData data)
    {
        // Only the active vehicle's container is active in a level.
        data.Container?.SetActive(Vehicles.Vehicles.Count == 0);
        Vehicles.Vehicles.Add(data);
    }

    private static AudioSource Source(GameObject container, string name)
    {
        AudioSource source = container.CreateChild(name).AddComponent<AudioSource>();
        // The samples are all zero, but the source still has a clip to play. With looping on, it
        // does not run out by itself, so a source found stopped was stopped by the code.
        source.Clip = new AudioClip(name, new float[4410]);
        source.Loop = true;
        return source;
    }

    /// <summary>
    /// Stands in for a rideable bike: the test writes Speed and Data_usage, and RespawnRider only
    /// counts its calls. The siren sources are fixed at creation, and a null one represents a bike
    /// without that siren.
    /// </summary>
    public sealed class ScriptedBike : IVehicleBike
    {
        public float Speed { get; set; }

        public AudioSource? StingerSiren { get; init; }

        public AudioSource? WailSiren { get; init; }

        public AudioSource? YelpSiren { get; init; }

        public float Data_usage { get; set; }

        public int Respawns { get; private set; }

        public void RespawnRider() => Respawns++;
    }

    /// <summary>
    /// Only ChaseEnded leaves a trace. The other calls do nothing, so a test can pass through them
    /// but cannot tell whether they happened.
    /// </summary>
    public sealed class FakePolicing : IFlowPolicing
    {
        public int ChasesEnded { get; private set; }

        public void TryPullover()
        {
        }

        public void ChaseEnded() => ChasesEnded++;

        public void ToggleANPR()
        {
        }

        public void ANPR_Arrest()
        {
        }

        public void ANPR_GiveTicket()
        {
        }

        public void ANPR_Leave()
        {
        }

        public void PoliceDatabase_Show()
        {
        }

        public void PoliceDatabase_Close()
        {
        }
    }
}
