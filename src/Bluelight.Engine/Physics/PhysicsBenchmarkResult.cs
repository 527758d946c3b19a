/*
 * Carries the timings and scene counts of one physics benchmark run as an immutable value, and
 * formats them as one report line.
 */
namespace Bluelight.Engine.Physics;

/// <summary>What <see cref="PhysicsBenchmark.Run"/> measured, in milliseconds.</summary>
public readonly record struct PhysicsBenchmarkResult(
    double BuildMilliseconds,
    double StepMedianMilliseconds,
    double StepP90Milliseconds,
    double SolverMedianMilliseconds,
    double RaysMedianMilliseconds,
    int Rigidbodies,
    int StaticColliders,
    IReadOnlyList<double> MeanStageMilliseconds)
{
    /// <summary>
    /// The stage labels are fixed text and the means are joined by position, so
    /// MeanStageMilliseconds must keep the order that the labels give.
    /// </summary>
    public override string ToString()
        => $"build {BuildMilliseconds:0.0} ms, step median {StepMedianMilliseconds:0.000} ms (p90 {StepP90Milliseconds:0.000}; Jitter's part {SolverMedianMilliseconds:0.000}), rays {RaysMedianMilliseconds:0.000} ms, {Rigidbodies} bodies, {StaticColliders} static colliders; stage means (statics, push, forces+wheels, Jitter, pull, events) {string.Join(" / ", MeanStageMilliseconds.Select(m => m.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))}";
}
