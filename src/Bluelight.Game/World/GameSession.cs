using Bluelight.Engine.Scene;

namespace Bluelight.Game.World;

/// <summary>A built game: the scene and its managers. The host runs it one frame at a time.</summary>
public sealed class GameSession
{
    public GameSession(Scene scene, GameContext context)
    {
        Scene = scene;
        Context = context;
    }

    public Scene Scene { get; }

    public GameContext Context { get; }

    /// <summary>Runs work that must happen just before or after each frame (the input script).</summary>
    public IFrameHook? FrameHook { get; set; }

    /// <summary>Advances the game by one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        FrameHook?.BeforeFrame(this, unscaledDelta);
        Scene.Frame(unscaledDelta);
        FrameHook?.AfterFrame(this);
    }
}
