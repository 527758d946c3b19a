namespace Bluelight.Desktop.Hosting;

/// <summary>The host's command-line options.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Size or full screen came from the command line: they win over the stored settings for this run.</summary>
    public bool WindowFromCommandLine { get; init; }

    /// <summary>Preferences, log, analytics log and screenshots; null = the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the game's random source; null = one from the clock (logged, so a run can be repeated).</summary>
    public int? Seed { get; init; }

    /// <summary>Seconds each frame advances the clock by; null = the measured frame time.</summary>
    public float? FixedDt { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Timed input script to play.</summary>
    public string? Script { get; init; }

    /// <summary>Forced graphics tier (0 lowest).</summary>
    public int? Tier { get; init; }

    /// <summary>Seconds of benchmark driving; null when not benchmarking.</summary>
    public float? BenchSeconds { get; init; }

    public int BenchMap { get; init; }

    /// <summary>Time the start-up and the level entries, print them and quit.</summary>
    public bool StartupBench { get; init; }

    /// <summary>Open an empty window, print how long its first frame took from launch, and quit.</summary>
    public bool EmptyWindow { get; init; }

    /// <summary>Draw the renderer's test scene instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>A policing gallery scene to draw instead of the game; null for the game.</summary>
    public string? Gallery { get; init; }

    public bool Help { get; init; }
}
