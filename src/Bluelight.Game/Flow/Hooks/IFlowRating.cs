namespace Bluelight.Game.Flow.Hooks;

/// <summary>The rating prompt and store links the buttons call.</summary>
public interface IFlowRating
{
    void OpenMoreGamesLink();

    void OpenRateLinkURL();

    void SetStarLevel(int stars);

    void SubmitRating();

    /// <summary>Closes the star screen without rating.</summary>
    void RateLater();
}
