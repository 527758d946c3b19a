namespace Bluelight.Engine.Rendering;

/// <summary>
/// The graphics capability the host found (0 = lowest, e.g. a software renderer), kept in the scene's services.
/// </summary>
/// <param name="Level">0, 1 or 2.</param>
/// <param name="DeviceName">The renderer name the host read from the graphics driver.</param>
/// <param name="Forced">True when the level came from the command line rather than from the device.</param>
public sealed record GraphicsTier(int Level, string DeviceName, bool Forced)
{
    public const int Lowest = 0;

    public const int Highest = 2;

    /// <summary>Software rasterisers are recognisable by their driver names.</summary>
    public static bool IsSoftwareRenderer(string? deviceName)
    {
        if (string.IsNullOrEmpty(deviceName))
        {
            return false;
        }

        string n = deviceName.ToLowerInvariant();
        return n.Contains("llvmpipe") || n.Contains("softpipe") || n.Contains("swrast") || n.Contains("software")
               || n.Contains("lavapipe") || n.Contains("swiftshader") || n.Contains("microsoft basic render");
    }

    /// <summary>The tier for a renderer: software → lowest, anything else → highest.</summary>
    public static GraphicsTier Detect(string deviceName, int? forced)
    {
        if (forced is int f)
        {
            return new GraphicsTier(Math.Clamp(f, Lowest, Highest), deviceName, true);
        }

        return new GraphicsTier(IsSoftwareRenderer(deviceName) ? Lowest : Highest, deviceName, false);
    }
}
