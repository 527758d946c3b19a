namespace Bluelight.Desktop.Hosting;

/// <summary>Milliseconds from launch at which the host passed each start-up stage, for the start-up benchmark.</summary>
public static class StartupMarks
{
    private static readonly List<(string Name, double Ms)> Marks = new();
    private static readonly Lock Gate = new();

    public static IReadOnlyList<(string Name, double Ms)> All
    {
        get
        {
            lock (Gate)
            {
                return Marks.ToArray();
            }
        }
    }

    /// <summary>Records a stage; worker threads may mark too (the sound bank is made on one).</summary>
    public static void Mark(string name)
    {
        double ms = StartupProbe.SinceLaunch();
        lock (Gate)
        {
            Marks.Add((name, ms));
        }
    }
}
