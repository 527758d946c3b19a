namespace Bluelight.Game.World.Audio;

/// <summary>Shared steps that make raw synthesis into a clean clip: whole-cycle loops, DC removal, levels, fades.</summary>
internal static class ClipShaping
{
    /// <summary>
    /// Scales per-sample phase steps so their sum is a whole number of cycles:
    /// the oscillator then ends exactly where it began and the loop has no click.
    /// </summary>
    public static void FitWholeCycles(double[] steps)
    {
        var total = 0.0;
        for (var i = 0; i < steps.Length; i++)
        {
            total += steps[i];
        }

        if (total <= 0)
        {
            return;
        }

        var scale = Math.Max(1.0, Math.Round(total)) / total;
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] *= scale;
        }
    }

    /// <summary>Phase steps for a periodic frequency curve over one loop, fitted to whole cycles.</summary>
    public static double[] LoopSteps(int length, int sampleRate, Func<int, double> frequencyAt)
    {
        var steps = new double[length];
        for (var i = 0; i < length; i++)
        {
            steps[i] = frequencyAt(i) / sampleRate;
        }

        FitWholeCycles(steps);
        return steps;
    }

    /// <summary>
    /// Runs a filter chain over a periodic signal twice and keeps the second pass,
    /// so the filters' start-up has died away and the output wraps like the input.
    /// </summary>
    public static float[] Circular(float[] source, Func<int, float, float> chain) => Circular(source.Length, i => chain(i, source[i]));

    /// <summary>As above, for a chain that reads its own periodic inputs by sample index.</summary>
    public static float[] Circular(int length, Func<int, float> chain)
    {
        var output = new float[length];
        for (var i = 0; i < length; i++)
        {
            chain(i);
        }

        for (var i = 0; i < length; i++)
        {
            output[i] = chain(i);
        }

        return output;
    }

    /// <summary>Loops lose their mean (a constant shift keeps the seam intact) and get a peak level.</summary>
    public static float[] FinishLoop(float[] samples, float peak)
    {
        var mean = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            mean += samples[i];
        }

        mean /= Math.Max(1, samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(samples[i] - mean);
        }

        Normalise(samples, peak);
        return samples;
    }

    /// <summary>
    /// One-shots go through a DC blocker, then raised-cosine fades so they start and end at
    /// silence whatever the synthesis left there, then get their peak level.
    /// </summary>
    public static float[] FinishOneShot(float[] samples, float peak, double fadeInSeconds, double fadeOutSeconds, int sampleRate)
    {
        var blocker = new Svf(18, 0.7071, sampleRate);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = blocker.HighPass(samples[i]);
        }

        var fadeIn = Math.Max(1, (int)(fadeInSeconds * sampleRate));
        var fadeOut = Math.Max(1, (int)(fadeOutSeconds * sampleRate));
        for (var i = 0; i < fadeIn && i < samples.Length; i++)
        {
            samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        }

        for (var i = 0; i < fadeOut && i < samples.Length; i++)
        {
            samples[samples.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
        }

        Normalise(samples, peak);
        return samples;
    }

    public static void Normalise(float[] samples, float peak)
    {
        var max = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            max = Math.Max(max, Math.Abs(samples[i]));
        }

        if (max <= 1e-9f)
        {
            return;
        }

        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Seconds to a whole number of samples.</summary>
    public static int Samples(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);
}
