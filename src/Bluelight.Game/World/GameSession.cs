using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World;

/// <summary>
/// A built game: the scene and its managers. The host runs it one frame at a time with
/// <see cref="Frame"/>, which also reads the input for the frame (after the input script, if any,
/// has had its say), so the host does not update the scene's <see cref="InputState"/> itself.
/// </summary>
public sealed class GameSession
{
    private int _seenInputUpdates;

    public GameSession(Scene scene, GameContext context, InputState? input = null)
    {
        Scene = scene;
        Context = context;
        Input = input;
    }

    public Scene Scene { get; }

    public GameContext Context { get; }

    /// <summary>The scene's input state, updated once per frame here.</summary>
    public InputState? Input { get; }

    /// <summary>Runs work that must happen just before or after each frame (the input script).</summary>
    public IFrameHook? FrameHook { get; set; }

    /// <summary>Advances the game by one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        FrameHook?.BeforeFrame(this, unscaledDelta);

        // A host that already read the input this frame keeps its reading: a second read would
        // swallow this frame's presses.
        if (Input != null && Input.UpdateCount == _seenInputUpdates)
        {
            Input.Update(unscaledDelta);
        }

        _seenInputUpdates = Input?.UpdateCount ?? 0;
        Scene.Frame(unscaledDelta);
        FrameHook?.AfterFrame(this);
    }
}
