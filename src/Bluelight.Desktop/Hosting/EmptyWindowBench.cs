using System.Globalization;
using Raylib_cs;

namespace Bluelight.Desktop.Hosting;

/// <summary>
/// The yardstick for the start-up benchmark (--empty-window): how long this machine takes from launch to the
/// first presented frame of an empty raylib window of the same size, with nothing of the game loaded.
/// </summary>
public static class EmptyWindowBench
{
    public static int Run(HostOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Bluelight Patrol");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: The window could not be opened.");
            return 3;
        }

        Raylib.SetTargetFPS(60);
        double first = 0;
        for (int i = 0; i < 10; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(12, 16, 24, 255));
            Raylib.EndDrawing();
            if (i == 0)
            {
                first = StartupProbe.SinceLaunch();
            }
        }

        Raylib.CloseWindow();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "empty-window: first_frame_ms={0:F0}", first));
        return 0;
    }
}
