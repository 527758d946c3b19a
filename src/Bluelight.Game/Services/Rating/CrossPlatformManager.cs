/*
 * Works out which store the build targets and turns it into names and enum values for the rating
 * code. Awake claims the shared instance and, when the build setting is 2, fills udpStoreInfo from
 * a JSON file. GetActiveStore reads the setting, while GetActiveUDPStore reads the loaded record,
 * so the second gives UNKNOWN unless that record holds a usable name. GetCleanStoreName feeds both
 * answers to the static CleanStoreName, which RatingPopupManager also calls directly.
 */
using System.Globalization;
using System.Text.Json;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services.Rating;

/// <summary>Which store this build belongs to, and the names and attributes that come with it.</summary>
public sealed class CrossPlatformManager : Behaviour
{
    /// <summary>
    /// One slot per thread, so scenes built on different threads do not see each other's manager.
    /// </summary>
    [ThreadStatic]
    private static CrossPlatformManager? s_instance;

    /// <summary>Build setting: 0 Google Play, 1 Amazon, 2 the distribution portal.</summary>
    public int targetAndroidStore;

    /// <summary>The portal build's cloud project, whose folder holds the store attributes.</summary>
    public string cloudProjectId = "bluelight-patrol";

    /// <summary>
    /// Stays null unless Awake loads it; after a load it is non-null even when the file was missing
    /// or unreadable.
    /// </summary>
    public UdpStoreInfo? udpStoreInfo;

    public static CrossPlatformManager? instance => s_instance;

    protected override void Awake()
    {
        // A live manager already registered in the same scene keeps the slot; one that is
        // destroyed or belongs to another scene is replaced.
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        // The setting must hold its value before Awake: changing it to 2 later alters
        // GetActiveStore but loads no attributes.
        if (targetAndroidStore == 2)
        {
            LoadStoreAttributes();
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>
    /// Values other than 1 and 2 fall back to Google Play, so 0 and 7 give the same answer.
    /// </summary>
    public StoreKind GetActiveStore() => targetAndroidStore switch
    {
        2 => StoreKind.DistributionPortal,
        1 => StoreKind.AmazonAppstore,
        _ => StoreKind.GooglePlay,
    };

    /// <summary>
    /// The parse is case-sensitive, so the text is upper-cased first: "Huawei" becomes HUAWEI,
    /// while a name outside the enum gives UNKNOWN.
    /// </summary>
    public UDPStore GetActiveUDPStore()
    {
        string? text = udpStoreInfo?.udpStore;
        if (string.IsNullOrEmpty(text))
        {
            return UDPStore.UNKNOWN;
        }

        // Names only: a number in the text must not select a store by its value.
        return !text.Any(char.IsDigit) && Enum.TryParse(text.ToUpperInvariant(), false, out UDPStore store) && Enum.IsDefined(store) ? store : UDPStore.UNKNOWN;
    }

    public string GetCleanStoreName(bool useGenericIfUnknown) => CleanStoreName(GetActiveStore(), GetActiveUDPStore(), useGenericIfUnknown);

    /// <summary>
    /// The udp argument matters only when store is DistributionPortal.
    /// </summary>
    public static string CleanStoreName(StoreKind store, UDPStore udp, bool useGenericIfUnknown)
    {
        switch (store)
        {
            case StoreKind.GooglePlay: return "Google Play Store";
            case StoreKind.AmazonAppstore: return "Amazon App Store";
            case StoreKind.MacAppStore: return "Mac App Store";
            case StoreKind.AppleAppStore: return "Apple App Store";
            case StoreKind.WindowsStore: return "Windows Store";
            case StoreKind.DistributionPortal:
                string? name = udp switch
                {
                    UDPStore.UDPSANDBOX => "UDP Sandbox",
                    UDPStore.SAMSUNGGALAXYSTORE => "Galaxy Store",
                    UDPStore.QOOAPP => "QooApp Game Store",
                    UDPStore.ONESTORE => "OneStore",
                    UDPStore.APPTUTTI => "APPTUTTi Store",
                    UDPStore.HTC => "Viveport Store",
                    UDPStore.XIAOMI or UDPStore.XIAOMISTORE or UDPStore.XIAOMISTORECN => "Mi GetApps Store",
                    UDPStore.HUAWEI => "Huawei AppGallery Store",
                    UDPStore.TPAY => "TPay Mobile Store",
                    UDPStore.UPTODOWN => "Uptodown Store",
                    UDPStore.LEGIONREALM => "Legion Realm Store",
                    UDPStore.JIOGAMESSTORE or UDPStore.JIO => "Jio Games Store",
                    _ => null,
                };
                if (name != null)
                {
                    return name;
                }

                // UNKNOWN and SHAREIT have no name above. With the generic flag they read "app
                // store"; without it SHAREIT becomes "Shareit".
                return useGenericIfUnknown ? "app store" : TitleCase(udp.ToString());
            default:
                return useGenericIfUnknown ? "app store" : TitleCase(store.ToString());
        }
    }

    /// <summary>
    /// Lower-casing comes first because ToTitleCase leaves words written wholly in capitals as they
    /// are.
    /// </summary>
    private static string TitleCase(string name) => CultureInfo.GetCultureInfo("en-US").TextInfo.ToTitleCase(name.ToLowerInvariant());

    // The attributes file sits in the data folder; only its four text fields are read.
    private void LoadStoreAttributes()
    {
        string folder = Path.Combine(Scene.Platform.PersistentDataPath, cloudProjectId, "udp");
        string path = Path.Combine(folder, "udp.json");
        if (!File.Exists(path))
        {
            Debug.LogError("Store attributes file not found: " + path);
            udpStoreInfo = new UdpStoreInfo();
            return;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            // GetString builds separate strings, so the record stays valid after the document is
            // disposed.
            udpStoreInfo = new UdpStoreInfo
            {
                key = Field(doc.RootElement, "key"),
                udpStore = Field(doc.RootElement, "udpStore"),
                udpClientId = Field(doc.RootElement, "udpClientId"),
                cloudProjectId = Field(doc.RootElement, "cloudProjectId"),
            };
            Debug.Log("udp.json loaded successfully");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A broken file costs only the store name: the blank record makes GetActiveUDPStore
            // answer UNKNOWN and the game goes on.
            Debug.LogError("Store attributes file could not be read: " + e.Message);
            udpStoreInfo = new UdpStoreInfo();
        }
    }

    /// <summary>
    /// The object check must precede TryGetProperty, which throws InvalidOperationException on an
    /// array or plain value, and the caller's catch does not cover that. A missing or non-text
    /// field gives an empty string.
    /// </summary>
    private static string Field(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;
}
