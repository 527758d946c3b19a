namespace Bluelight.Game.Services.Rating;

/// <summary>The store a build targets, as the store queries report it.</summary>
public enum StoreKind
{
    NotSpecified = 0,
    GooglePlay = 1,
    AmazonAppstore = 2,
    DistributionPortal = 3,
    MacAppStore = 4,
    AppleAppStore = 5,
    WindowsStore = 6,
}
