using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services.Rating;

/// <summary>
/// The desktop has no in-app review: preparing always succeeds a moment later, and launching opens the
/// store's rating page through the system's opener, as a phone's review sheet would lead there.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    private readonly Behaviour _host;
    private readonly Func<bool> _openStorePage;

    public DesktopReviewService(Behaviour host, Func<bool> openStorePage)
    {
        _host = host;
        _openStorePage = openStorePage;
    }

    /// <summary>Frames before a request is ready, like a service that answers asynchronously.</summary>
    public int PrepareFrames { get; set; } = 2;

    public void RequestReviewFlow(Action<string> done) => _host.StartCoroutine(After(PrepareFrames, () => done(string.Empty)));

    public void LaunchReviewFlow(Action<string> done) =>
        _host.StartCoroutine(After(1, () => done(_openStorePage() ? string.Empty : "NoStorePage")));

    private static System.Collections.IEnumerator After(int frames, Action then)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return null;
        }

        then();
    }
}
