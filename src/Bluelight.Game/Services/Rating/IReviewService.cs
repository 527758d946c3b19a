namespace Bluelight.Game.Services.Rating;

/// <summary>
/// The platform's in-app review: prepare a request, then launch it. Both answer later, on the main
/// thread, with an error name (empty for success).
/// </summary>
public interface IReviewService
{
    void RequestReviewFlow(Action<string> done);

    void LaunchReviewFlow(Action<string> done);
}
