namespace Bluelight.Game.World;

/// <summary>How the maps' scenes are built.</summary>
public enum MapBuildMode
{
    /// <summary>Worked out on worker threads and made a slice per frame; the level entry waits for it.</summary>
    Background,

    /// <summary>
    /// Worked out on a worker thread, made all at once in the first update from frame 2 on (or when the map is
    /// switched on later): a run with a fixed frame step then replays frame for frame whatever the thread timing.
    /// </summary>
    BackgroundReproducible,

    /// <summary>Built on the spot when the map is switched on (headless tests).</summary>
    Immediate,
}
