namespace Bluelight.Desktop.Hosting;

/// <summary>Frame times of a run, for the exit summary and the benchmark line.</summary>
public sealed class FrameStats
{
    private readonly List<float> _ms = new(4096);

    public int Count => _ms.Count;

    public void Add(double milliseconds)
    {
        if (_ms.Count < 1_000_000)
        {
            _ms.Add((float)milliseconds);
        }
    }

    /// <summary>The <paramref name="p"/>-th percentile (0..100), skipping the first <paramref name="warmup"/> frames.</summary>
    public double Percentile(double p, int warmup = 0)
    {
        int start = Math.Min(warmup, Math.Max(0, _ms.Count - 1));
        int n = _ms.Count - start;
        if (n <= 0)
        {
            return 0;
        }

        float[] sorted = _ms.GetRange(start, n).ToArray();
        Array.Sort(sorted);
        double rank = Math.Clamp(p, 0, 100) / 100.0 * (n - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (rank - lo));
    }
}
