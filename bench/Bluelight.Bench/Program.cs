/*
 * Picks one bench by its flag; the first match in the order below wins, no match runs
 * HeadlessBench, and the result is the exit code.
 */
using Bluelight.Bench;

if (args.Contains("--scene-build"))
{
    return SceneBuildBench.Run(args.Contains("--warm-sounds"));
}

if (args.Contains("--lanes"))
{
    return LaneBench.Run(args);
}

if (args.Contains("--minimap"))
{
    return MinimapBench.Run(args);
}

if (args.Contains("--traffic"))
{
    return TrafficBench.Run(args);
}

if (args.Contains("--startup"))
{
    return StartupBench.Run(args);
}

return args.Contains("--soak") ? SoakBot.Run(args) : HeadlessBench.Run(args);
