using Bluelight.Bench;

return HeadlessBench.Run(args);
