using Bluelight.Engine.Input;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Storage;
using Bluelight.Game.World;

namespace Bluelight.Game.Diagnostics;

/// <summary>
/// The real game scene, headless: an in-memory preference store, a scripted input device, silent
/// audio, a fixed frame step and a seed. Tests and tools drive it frame by frame.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly string _dataDir;
    private readonly bool _ownsDataDir;

    /// <param name="laneTraffic">Lane traffic on the roads; off by default like the city traffic.</param>
    /// <param name="cityTraffic">Civilian traffic on the roads; off by default so the player's own driving is measured alone.</param>
    public GameHarness(int seed = 1, float fixedDeltaTime = 1f / 60f, IPreferenceStore? store = null, string? dataDir = null,
        MapBuildMode mapBuild = MapBuildMode.Immediate, bool cityTraffic = false, bool laneTraffic = false)
    {
        FixedDeltaTime = fixedDeltaTime > 0f ? fixedDeltaTime : 1f / 60f;
        Store = store ?? new MemoryPreferenceStore();
        _ownsDataDir = dataDir == null;
        _dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "bluelight-harness-" + Guid.NewGuid().ToString("N"));
        Platform = new HeadlessPlatform { PersistentDataPath = _dataDir };
        Input = new ScriptableInputDevice(Platform.ScreenWidth, Platform.ScreenHeight);
        Session = GameSceneBuilder.Build(new GameSceneOptions
        {
            Seed = seed,
            PreferenceStore = Store,
            Platform = Platform,
            InputDevice = Input,
            MapBuild = mapBuild,

            // A fixed date: the caption never changes, so runs compare and frames allocate nothing for it.
            WallClock = static () => FixedWallClock,
            CityTraffic = cityTraffic,
            LaneTraffic = laneTraffic,
        });
        Seed = seed;
    }

    /// <summary>The local date and time the game's clock shows in harness runs.</summary>
    public static readonly DateTime FixedWallClock = new(2026, 6, 15, 21, 30, 5);

    public int Seed { get; }

    public float FixedDeltaTime { get; }

    public IPreferenceStore Store { get; }

    public HeadlessPlatform Platform { get; }

    public ScriptableInputDevice Input { get; }

    public GameSession Session { get; }

    public Engine.Scene.Scene Scene => Session.Scene;

    public GameContext Context => Session.Context;

    /// <summary>The script attached by <see cref="Play"/>, if any.</summary>
    public ScriptPlayer? Script { get; private set; }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.Frame(FixedDeltaTime);
        }
    }

    /// <summary>Runs as many whole frames as <paramref name="seconds"/> of real time take.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling((seconds / FixedDeltaTime) - 1e-4f));

    /// <summary>Runs frames until the condition holds; false when it still fails after the timeout.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        int limit = (int)MathF.Ceiling(timeoutSeconds / FixedDeltaTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            Session.Frame(FixedDeltaTime);
        }

        return condition();
    }

    /// <summary>Taps the centre of the topmost visible interactive widget of that name (or caption).</summary>
    public bool Click(string name)
    {
        System.Numerics.Vector2? target = ClickTargets.Find(Session, name);
        if (target == null)
        {
            return false;
        }

        Input.MovePointer(target.Value);
        Input.PointerDown();
        RunFrames(1);
        Input.PointerUp();
        RunFrames(1);
        return true;
    }

    /// <summary>A key down for one frame and up in the next.</summary>
    public void Press(KeyCode key)
    {
        Input.PressKey(key);
        RunFrames(1);
        Input.ReleaseKey(key);
        RunFrames(1);
    }

    public void Hold(KeyCode key) => Input.PressKey(key);

    public void Release(KeyCode key) => Input.ReleaseKey(key);

    /// <summary>Attaches an input script that plays as the frames run.</summary>
    public ScriptPlayer Play(string scriptText)
    {
        Script = new ScriptPlayer(scriptText, Input);
        Session.FrameHook = Script;
        return Script;
    }

    /// <summary>Runs the attached script to its end (and a frame more), at most for the timeout.</summary>
    public bool RunScript(float timeoutSeconds = 60f) => Script != null && RunUntil(() => Script.Finished, timeoutSeconds);

    public string Dump() => StateDump.ToJson(Session, Script?.ScriptErrors);

    public void Dispose()
    {
        Scene.BroadcastApplicationQuit();
        if (_ownsDataDir)
        {
            try
            {
                if (Directory.Exists(_dataDir))
                {
                    Directory.Delete(_dataDir, true);
                }
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
