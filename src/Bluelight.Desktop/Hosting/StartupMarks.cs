namespace Bluelight.Desktop.Hosting;

/// <summary>Milliseconds from launch at which the host passed each start-up stage, for the start-up benchmark.</summary>
public static class StartupMarks
{
    private static readonly List<(string Name, double Ms)> Marks = new();

    public static IReadOnlyList<(string Name, double Ms)> All => Marks;

    public static void Mark(string name) => Marks.Add((name, StartupProbe.SinceLaunch()));
}
