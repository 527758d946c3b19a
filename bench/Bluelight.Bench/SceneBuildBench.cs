using System.Diagnostics;
using System.Globalization;
using Bluelight.Engine.Input;
using Bluelight.Engine.Storage;
using Bluelight.Game.World;
using Bluelight.Game.World.Audio;

namespace Bluelight.Bench;

/// <summary>
/// The cold scene build alone, as the desktop host makes it (the map left to the background): run it in a fresh
/// process each time, since the first-use compilation is most of it.
/// </summary>
public static class SceneBuildBench
{
    public static int Run(bool warmSounds)
    {
        var build = Stopwatch.StartNew();
        if (warmSounds)
        {
            // As the desktop host does at launch.
            SoundBank.Warm();
        }

        GameSession session = GameSceneBuilder.Build(new GameSceneOptions
        {
            Seed = 1,
            PreferenceStore = new MemoryPreferenceStore(),
            InputDevice = new ScriptableInputDevice(),
            MapBuild = MapBuildMode.Background,
        });
        build.Stop();
        var frame = Stopwatch.StartNew();
        session.Frame(1f / 60f);
        frame.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-scene-build: warm_sounds={(warmSounds ? 1 : 0)} build_ms={build.Elapsed.TotalMilliseconds:F0} first_frame_ms={frame.Elapsed.TotalMilliseconds:F0}"));
        return 0;
    }
}
