using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;

namespace Bluelight.Game.World;

/// <summary>The managers of a built scene, for the host, the tests and the diagnostics.</summary>
public sealed class GameContext
{
    public required GameManager Game { get; init; }

    public required ScreenManager Screens { get; init; }

    public required SaveDataManager SaveData { get; init; }
}
