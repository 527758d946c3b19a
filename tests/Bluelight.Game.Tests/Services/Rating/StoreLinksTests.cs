/*
 * Checks the pure functions that turn a store kind, and for the distribution portal a second store
 * value, into web links and a name to show the player. No scene is needed, as everything comes
 * from the arguments and the default settings.
 */
using Bluelight.Game.Services.Rating;

namespace Bluelight.Game.Tests.Services.Rating;

public class StoreLinksTests
{
    private static readonly StoreLinkSettings S = StoreLinkSettings.Default;

    /// <summary>
    /// The second store value matters only for the portal rows. A store without a link gives an
    /// empty string for both, and one row shows the package id with its dot turned into a hyphen.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.GooglePlay, UDPStore.UNKNOWN, "https://play.google.com/store/apps/details?id=bluelight.patrol", StoreLinkSettings.OurGamesPage)]
    [InlineData(StoreKind.AmazonAppstore, UDPStore.UNKNOWN, "https://www.amazon.com/gp/mas/dl/android?p=bluelight.patrol", "https://www.amazon.com/gp/mas/dl/android?p=bluelight.patrol&showAll=1")]
    [InlineData(StoreKind.DistributionPortal, UDPStore.SAMSUNGGALAXYSTORE, "https://galaxystore.samsung.com/detail/bluelight.patrol?action=review", StoreLinkSettings.OurGamesPage)]
    [InlineData(StoreKind.DistributionPortal, UDPStore.UPTODOWN, "https://bluelight-patrol.en.uptodown.com/android", StoreLinkSettings.OurGamesPage)]
    [InlineData(StoreKind.DistributionPortal, UDPStore.HUAWEI, "", "")]
    [InlineData(StoreKind.AppleAppStore, UDPStore.UNKNOWN, "https://apps.apple.com/app/id1600000000", StoreLinkSettings.OurGamesPage)]
    [InlineData(StoreKind.WindowsStore, UDPStore.UNKNOWN, "", "")]
    public void Each_store_has_its_https_links_or_none(StoreKind store, UDPStore udp, string rate, string more)
    {
        Assert.Equal(rate, StoreLinks.RateUrl(store, udp, S, string.Empty));
        Assert.Equal(more, StoreLinks.MoreGamesUrl(store, udp, S));
    }

    [Fact]
    public void A_stored_apple_page_is_used_for_the_review()
    {
        // The stored page replaces the link built from the app id. It already has a query, so the
        // review action is joined with "&".
        Assert.Equal("https://apps.apple.com/us/app/x/id1?uo=4&action=write-review",
            StoreLinks.RateUrl(StoreKind.MacAppStore, UDPStore.UNKNOWN, S, "https://apps.apple.com/us/app/x/id1?uo=4"));
        // StorePageUrl takes no stored page and builds its link from the settings.
        Assert.Equal("https://apps.apple.com/app/id1600000000", StoreLinks.StorePageUrl(StoreKind.MacAppStore, UDPStore.UNKNOWN, S));
    }

    /// <summary>
    /// With the generic flag, a store lacking a display name of its own becomes "app store".
    /// Without it the enum name is used with only its first letter upper case, so SHAREIT gives
    /// "Shareit".
    /// </summary>
    [Theory]
    [InlineData(StoreKind.DistributionPortal, UDPStore.XIAOMISTORECN, true, "Mi GetApps Store")]
    [InlineData(StoreKind.DistributionPortal, UDPStore.SHAREIT, true, "app store")]
    [InlineData(StoreKind.DistributionPortal, UDPStore.SHAREIT, false, "Shareit")]
    [InlineData(StoreKind.DistributionPortal, UDPStore.UNKNOWN, true, "app store")]
    [InlineData(StoreKind.AmazonAppstore, UDPStore.UNKNOWN, true, "Amazon App Store")]
    [InlineData(StoreKind.NotSpecified, UDPStore.UNKNOWN, false, "Notspecified")]
    public void Store_names_for_the_player(StoreKind store, UDPStore udp, bool generic, string expected)
    {
        Assert.Equal(expected, CrossPlatformManager.CleanStoreName(store, udp, generic));
    }
}
