/*
 * Guards the layering by reading the game assembly's own reference list. It holds direct
 * references only, so what the engine uses underneath does not count.
 */
using System.Reflection;

namespace Bluelight.Game.Tests;

public class LayeringTests
{
    [Fact]
    public void TheGameNeverReferencesTheDrawingOrPhysicsLibraries()
    {
        Assembly game = typeof(Bluelight.Game.Flow.ControlMethods).Assembly;
        string[] refs = game.GetReferencedAssemblies().Select(a => a.Name ?? string.Empty).ToArray();
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Jitter", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("Bluelight.Engine", refs);
    }
}
