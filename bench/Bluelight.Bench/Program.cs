using Bluelight.Bench;

if (args.Contains("--startup"))
{
    return StartupBench.Run(args);
}

return args.Contains("--soak") ? SoakBot.Run(args) : HeadlessBench.Run(args);
