using Bluelight.Engine.Scene;

namespace Bluelight.Game.Traffic.Lanes;

public sealed partial class TrafficLaneManager : Behaviour
{
    public enum BlockageType
    {
        Player = 0,
        AI = 1,
        PlayerSiren = 2,
        None = 3,
    }
}
