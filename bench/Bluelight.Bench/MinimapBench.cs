/*
 * Measures the minimap in two separate ways for each map in the catalogue. RunMap first times one
 * painting of the detail picture, then builds a session, lets it run in, and switches the minimap
 * between blocks of timed frames. Frame times go into an on list and an off list, and the
 * difference of their medians is the reported cost.
 */
using System.Diagnostics;
using System.Globalization;
using Bluelight.Engine.Input;
using Bluelight.Engine.Storage;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface.Minimap;
using Bluelight.Game.World;
using Bluelight.Game.World.Maps;

namespace Bluelight.Bench;

/// <summary>
/// What the corner map costs a frame of game logic and interface layout (drawing excluded): the bench drive on a
/// map with the minimap switched on and off in alternating blocks, so a busy machine weighs on both alike; and how
/// long painting each of the map's pictures takes once.
/// </summary>
public static class MinimapBench
{
    private const int BlockFrames = 30;

    public static int Run(string[] args)
    {
        int blocks = 40;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--blocks" && int.TryParse(args[i + 1], out int b))
            {
                // Four blocks give two of each kind; with a single block the off list would be
                // empty and its median would have nothing to read.
                blocks = Math.Max(4, b);
            }
        }

        for (int map = 0; map < MapCatalog.MapCount; map++)
        {
            RunMap(map, blocks);
        }

        return 0;
    }

    private static void RunMap(int map, int blocks)
    {
        MapLayout layout = MapCatalog.Get(map);
        var paint = Stopwatch.StartNew();
        MinimapFrame detail = MinimapFrame.For(layout, MinimapPictures.DetailMetresPerPixel);
        int triangles = MinimapPainter.Paint(layout, detail, "bench").TriangleCount;
        paint.Stop();

        // The route must outlast the frames driven: 40 blocks ask for 44 * 30 / 60 + 30 = 52
        // seconds, while 240 + 40 * 31 frames take under 25.
        GameSession session = GameSceneBuilder.Build(new GameSceneOptions
        {
            Seed = 1,
            PreferenceStore = new MemoryPreferenceStore(),
            InputDevice = new ScriptableInputDevice(),
            BenchSeconds = ((blocks + 4) * BlockFrames / 60f) + 30f,
            BenchMap = map,
            MapBuild = MapBuildMode.Immediate,
        });

        const float dt = 1f / 60f;
        // Four seconds of game time run untimed, to keep the start of the drive out of the
        // samples.
        for (int i = 0; i < 240; i++)
        {
            session.Frame(dt);
        }

        var on = new List<double>();
        var off = new List<double>();
        bool shownSeen = false;
        for (int b = 0; b < blocks; b++)
        {
            bool shown = b % 2 == 0;
            GameSettings.Instance?.SetMinimapShown(shown);
            // One untimed frame after the switch, so the work of showing or hiding the map falls
            // in neither list.
            session.Frame(dt);
            // Records whether the corner map really appeared; if the line prints shown=False, the
            // cost compares two runs of frames without it.
            shownSeen |= MinimapController.Instance?.IsCornerShown == true;
            for (int i = 0; i < BlockFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                session.Frame(dt);
                (shown ? on : off).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }

        on.Sort();
        off.Sort();
        double mOn = on[on.Count / 2], mOff = off[off.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-minimap: map={map} shown={shownSeen} frames={on.Count}+{off.Count} median_on_ms={mOn:F3} median_off_ms={mOff:F3} cost_ms={mOn - mOff:F3} paint_ms={paint.Elapsed.TotalMilliseconds:F0} picture_px={detail.Pixels} triangles={triangles}"));
    }
}
