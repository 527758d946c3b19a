namespace Bluelight.Game.Services.Rating;

/// <summary>The store-attributes record a portal build ships with.</summary>
public sealed class UdpStoreInfo
{
    public string key = string.Empty;
    public string udpStore = string.Empty;
    public string udpClientId = string.Empty;
    public string cloudProjectId = string.Empty;
}
