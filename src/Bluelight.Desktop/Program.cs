/*
 * Parses the options, answers a help request, checks for a display, then hands over to the
 * empty-window bench or the desktop host, whose result becomes the exit code.
 */
using Bluelight.Desktop.Hosting;

namespace Bluelight.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 fine, 1 bad options or a crash, 2 no display, 3 no window.</summary>
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out HostOptions options, out string error))
        {
            Console.Error.WriteLine("error: " + error);
            return 1;
        }

        // Comes before the display check, so help also works without a display.
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.HelpText);
            return 0;
        }

        string? problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine("error: " + problem);
            return 2;
        }

        return options.EmptyWindow ? EmptyWindowBench.Run(options) : new DesktopHost(options).Run();
    }
}
