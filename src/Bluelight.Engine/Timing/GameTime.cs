namespace Bluelight.Engine.Timing;

/// <summary>
/// The scene's clock. The host feeds it one unscaled frame delta per frame; nothing here reads the wall clock,
/// so a fixed step per frame replays a session exactly.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled frame delta; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime * (_timeScale > 0f ? 1f : 0f) : FrameDeltaTime;

    /// <summary>Scaled delta of the current frame, min(unscaled, maximum) × time scale.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Math.Clamp(value, 0.0001f, 1f);
    }

    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = Math.Clamp(value, 0.0001f, 10f);
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Scaled seconds since start.</summary>
    public float Time => (float)TimeD;

    public double TimeD { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeD;

    public double UnscaledTimeD { get; private set; }

    /// <summary>Scaled time of the last fixed step.</summary>
    public float FixedTime { get; internal set; }

    public float TimeSinceLevelLoad => (float)(TimeD - LevelLoadTime);

    public double LevelLoadTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Real seconds since start, as fed by the host's frame clock.</summary>
    public float RealtimeSinceStartup => (float)UnscaledTimeD;

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = Math.Min(unscaledDelta, _maximumDeltaTime) * _timeScale;
        TimeD += FrameDeltaTime;
        UnscaledTimeD += unscaledDelta;
        FrameCount++;
    }

    public void MarkLevelLoaded() => LevelLoadTime = TimeD;
}
