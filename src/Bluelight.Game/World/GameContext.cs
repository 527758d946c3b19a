using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Interface;

namespace Bluelight.Game.World;

/// <summary>The managers of a built scene, for the host, the tests and the diagnostics.</summary>
public sealed class GameContext
{
    public required GameManager Game { get; init; }

    public required ScreenManager Screens { get; init; }

    public required SaveDataManager SaveData { get; init; }

    public IngameMessageManager? Banner { get; init; }

    public IngameLabelManager? Labels { get; init; }

    public MessagePopupManager? Popup { get; init; }

    public ClickLockManager? ClickLock { get; init; }

    /// <summary>A game controller is the active input (as opposed to touch).</summary>
    public bool ControllerActive() => false;
}
