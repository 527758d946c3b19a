namespace Bluelight.Engine.Platform;

/// <summary>Saves the next drawn frame as a PNG (the host implements it; headless runs ignore it).</summary>
public interface IScreenCapture
{
    void RequestCapture(string path);
}
