using Bluelight.Bench;

return args.Contains("--soak") ? SoakBot.Run(args) : HeadlessBench.Run(args);
