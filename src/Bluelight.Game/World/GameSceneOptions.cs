using Bluelight.Engine.Audio;
using Bluelight.Engine.Input;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Storage;

namespace Bluelight.Game.World;

/// <summary>
/// What the host hands the scene builder. Everything is optional: a missing store, platform
/// or device is replaced by its headless stand-in, so tests can build the real scene too.
/// </summary>
public sealed class GameSceneOptions
{
    /// <summary>Seed of the scene's random source; the same seed and input replay a run.</summary>
    public int Seed { get; init; }

    /// <summary>Where preferences live (the file store on the desktop, memory in tests).</summary>
    public IPreferenceStore? PreferenceStore { get; init; }

    public IPlatformServices? Platform { get; init; }

    /// <summary>The input device the game reads; a scripted device in tests and under --script.</summary>
    public IInputDevice? InputDevice { get; init; }

    /// <summary>The sound output; null gives a silent device.</summary>
    public IAudioDevice? AudioDevice { get; init; }

    /// <summary>Saves the drawn frame to a file; null when nothing draws (headless).</summary>
    public IScreenCapture? ScreenCapture { get; init; }

    /// <summary>The window the game may resize or put in full screen; null gives a headless one.</summary>
    public IGameWindow? Window { get; init; }

    /// <summary>Graphics tier forced by the host; null lets the game pick.</summary>
    public int? GraphicsTier { get; init; }

    /// <summary>Seconds of benchmark driving; 0 when not benchmarking.</summary>
    public float BenchSeconds { get; init; }

    /// <summary>How the maps are built: on the spot unless asked otherwise (tests); the desktop host builds them in the background.</summary>
    public MapBuildMode MapBuild { get; init; } = MapBuildMode.Immediate;

    /// <summary>Map the benchmark runs on.</summary>
    public int BenchMap { get; init; }

    /// <summary>The local date and time the in-game caption shows; null for the machine's clock (tests pin it).</summary>
    public Func<DateTime>? WallClock { get; init; }

    /// <summary>Civilian traffic drives the city's roads (off for headless tests about the player's own driving).</summary>
    public bool CityTraffic { get; init; } = true;

    /// <summary>The background lane traffic on both maps.</summary>
    public bool LaneTraffic { get; init; } = true;
}
