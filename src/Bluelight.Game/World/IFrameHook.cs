namespace Bluelight.Game.World;

/// <summary>Work done around each frame of a session (the input script player).</summary>
public interface IFrameHook
{
    void BeforeFrame(GameSession session, float unscaledDelta);

    void AfterFrame(GameSession session);
}
