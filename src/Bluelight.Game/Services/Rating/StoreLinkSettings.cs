namespace Bluelight.Game.Services.Rating;

/// <summary>The addresses the store links are built from: configuration, kept together in one place.</summary>
public sealed record StoreLinkSettings
{
    /// <summary>Our own page listing our games, where every maker's-page link leads.</summary>
    public const string OurGamesPage = "https://www.bluelightpatrol.com/games";

    public static readonly StoreLinkSettings Default = new();

    /// <summary>The package identifier the store links name.</summary>
    public string PackageId { get; init; } = "bluelight.patrol";

    public string GooglePlayDevUrl { get; init; } = OurGamesPage;

    public string AppleDevUrl { get; init; } = OurGamesPage;

    public string UptodownDevUrl { get; init; } = OurGamesPage;

    public string SamsungDevUrl { get; init; } = OurGamesPage;

    public string UptodownAppUrl { get; init; } = "https://bluelight-patrol.en.uptodown.com/android";

    public string IosAppId { get; init; } = "1600000000";
}
