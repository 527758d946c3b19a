/*
 * Maps a store, and for the portal also the smaller store behind it, to an address built from
 * StoreLinkSettings. The methods keep no state and open nothing: RatingPopupManager opens the
 * result and shows a search hint when it is empty. StorePageUrl reuses RateUrl for every store but
 * the two Apple ones.
 */
namespace Bluelight.Game.Services.Rating;

/// <summary>
/// The rating, store-page and more-games addresses for each store, all https. An empty address means the
/// store has no link and the player is told where to look instead.
/// </summary>
public static class StoreLinks
{
    public static string RateUrl(StoreKind store, UDPStore udp, StoreLinkSettings s, string storedAppleUrl)
    {
        switch (store)
        {
            case StoreKind.GooglePlay:
                return "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(s.PackageId);
            case StoreKind.AmazonAppstore:
                return AmazonUrl(s);
            case StoreKind.DistributionPortal:
                // Only these two portal stores have a link; the others, UNKNOWN included, give an
                // empty address.
                return udp switch
                {
                    UDPStore.SAMSUNGGALAXYSTORE => "https://galaxystore.samsung.com/detail/" + Uri.EscapeDataString(s.PackageId) + "?action=review",
                    UDPStore.UPTODOWN => s.UptodownAppUrl,
                    _ => string.Empty,
                };
            case StoreKind.MacAppStore:
            case StoreKind.AppleAppStore:
                // The suffix begins with "&", so the stored address must already contain a query.
                // Without a stored one, the plain app page is used.
                return storedAppleUrl.Length > 0 ? storedAppleUrl + "&action=write-review" : AppStoreUrl(s);
            default:
                return string.Empty;
        }
    }

    /// <summary>
    /// Apple skips RateUrl so that no review action is added; Samsung's address keeps its review
    /// action here too.
    /// </summary>
    public static string StorePageUrl(StoreKind store, UDPStore udp, StoreLinkSettings s) =>
        store is StoreKind.MacAppStore or StoreKind.AppleAppStore ? AppStoreUrl(s) : RateUrl(store, udp, s, string.Empty);

    public static string MoreGamesUrl(StoreKind store, UDPStore udp, StoreLinkSettings s) => store switch
    {
        StoreKind.GooglePlay => s.GooglePlayDevUrl,
        StoreKind.AmazonAppstore => AmazonUrl(s) + "&showAll=1",
        StoreKind.DistributionPortal => udp switch
        {
            UDPStore.SAMSUNGGALAXYSTORE => s.SamsungDevUrl,
            UDPStore.UPTODOWN => s.UptodownDevUrl,
            _ => string.Empty,
        },
        StoreKind.MacAppStore or StoreKind.AppleAppStore => s.AppleDevUrl,
        _ => string.Empty,
    };

    /// <summary>The store's public lookup of our app, which names its page.</summary>
    public static string AppleLookupUrl(StoreLinkSettings s) => "https://itunes.apple.com/lookup?bundleId=" + Uri.EscapeDataString(s.PackageId);

    /// <summary>
    /// The address already carries a query, which is why MoreGamesUrl can append "&amp;showAll=1".
    /// </summary>
    private static string AmazonUrl(StoreLinkSettings s) => "https://www.amazon.com/gp/mas/dl/android?p=" + Uri.EscapeDataString(s.PackageId);

    private static string AppStoreUrl(StoreLinkSettings s) => "https://apps.apple.com/app/id" + Uri.EscapeDataString(s.IosAppId);
}
