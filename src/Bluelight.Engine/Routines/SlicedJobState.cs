namespace Bluelight.Engine.Routines;

/// <summary>Where a <see cref="SlicedJob{T}"/> stands.</summary>
public enum SlicedJobState
{
    NotStarted,

    /// <summary>The pure half is running.</summary>
    Working,

    /// <summary>The pure half is in; main-thread steps remain.</summary>
    Applying,

    Done,

    Failed,
}
