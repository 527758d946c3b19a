/*
 * Carries one banner's text and its two timings, set only by the constructor and read-only
 * afterwards, so a held message keeps its values.
 */
namespace Bluelight.Game.Interface;

/// <summary>A banner message waiting for its turn.</summary>
public sealed class QueuedIngameMessageStorage
{
    public QueuedIngameMessageStorage(string Message, float TimeUntilFade, float TimeOfFadeInOut)
    {
        this.Message = Message;
        this.TimeUntilFade = TimeUntilFade;
        this.TimeOfFadeInOut = TimeOfFadeInOut;
    }

    public string Message { get; }

    public float TimeUntilFade { get; }

    public float TimeOfFadeInOut { get; }
}
