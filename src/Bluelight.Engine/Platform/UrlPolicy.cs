namespace Bluelight.Engine.Platform;

/// <summary>Only plain web addresses may leave the game for the system opener.</summary>
public static class UrlPolicy
{
    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out Uri? u)
           && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(u.Host);
}
