using Bluelight.Engine.Scene;
using Bluelight.Game.Flow.Hooks;

namespace Bluelight.Game.Flow;

/// <summary>
/// The traffic half of a level entry: the lane traffic's pre-fill and the city traffic's cars. The loading screen
/// shows for a second whatever happens, so the work is done a slice a frame in that second (by count, not by
/// time, so a seeded run replays); whatever is left when it ends is done at once.
/// </summary>
internal sealed class LevelTraffic
{
    /// <summary>
    /// The lane pre-fill is spread over about this many frames of the loading screen's least time, the city's
    /// cars one a frame (a loaded machine that draws fewer frames in that second does the rest at its end).
    /// </summary>
    private const int PrefillFrames = 30;

    private const int CarsPerFrame = 1;

    private readonly GameManager _gm;
    private int _map = -1;
    private int _wanted;
    private int _attemptsLeft;
    private int _perFrame;
    private bool _begun;
    private bool _placed;

    public LevelTraffic(GameManager gm)
    {
        _gm = gm;
    }

    /// <summary>Lane vehicles the entry fills each map with.</summary>
    public static int PrefillCount(int mapId) => mapId switch
    {
        0 => 100,
        1 => 300,
        _ => 0,
    };

    /// <summary>Forgets any earlier entry's progress; nothing is touched until the first slice.</summary>
    public void Reset(int mapId)
    {
        _map = mapId;
        _begun = false;
        _placed = false;
    }

    /// <summary>One frame's share of the work. Call only once the map is whole (placement needs its roads).</summary>
    public void Step()
    {
        Begin();
        IFlowLaneTraffic? lanes = _gm.TrafficMG;
        if (lanes != null)
        {
            int goal = Math.Min(_wanted, lanes.TotalAIVehicles + _perFrame);
            while (lanes.TotalAIVehicles < goal && _attemptsLeft-- > 0)
            {
                lanes.SpawnRandomTrafficVehicle(-1, -1);
            }
        }

        // The city traffic's cars are made a few a frame; they go on the roads in a frame of their own.
        if (_placed)
        {
            return;
        }

        IFlowCityTraffic? city = _gm.CityTrafficMG;
        if (city == null || city.PrepareTraffic(_map))
        {
            city?.PlaceTraffic(_map);
            _placed = true;
            return;
        }

        for (int i = 1; i < CarsPerFrame; i++)
        {
            if (city.PrepareTraffic(_map))
            {
                break;
            }
        }
    }

    /// <summary>Does whatever is left at once.</summary>
    public void Finish()
    {
        Begin();
        IFlowLaneTraffic? lanes = _gm.TrafficMG;
        if (lanes != null)
        {
            while (lanes.TotalAIVehicles < _wanted && _attemptsLeft-- > 0)
            {
                lanes.SpawnRandomTrafficVehicle(-1, -1);
            }

            if (lanes.TotalAIVehicles < _wanted)
            {
                _gm.Debug.LogWarning("Traffic pre-fill stopped at " + lanes.TotalAIVehicles + " of " + _wanted + " vehicles.");
            }
        }

        if (!_placed)
        {
            _gm.CityTrafficMG?.PlaceTraffic(_map);
            _placed = true;
        }
    }

    private void Begin()
    {
        if (_begun)
        {
            return;
        }

        _begun = true;
        _wanted = 0;
        IFlowLaneTraffic? lanes = _gm.TrafficMG;
        if (lanes == null)
        {
            return;
        }

        _wanted = PrefillCount(_map);

        // An entry straight after another (no clean-up between) must not add to the old traffic.
        if (lanes.TotalAIVehicles > 0)
        {
            lanes.DespawnAllTraffic();
        }

        lanes.SetActiveMap(_map);
        lanes.SetActiveVehicle(_gm.VehMG?.ActiveContainer);
        if (_map >= 0 && _map < _gm.SpawnPositions.Count)
        {
            lanes.SetObserverPosition(_gm.SpawnPositions[_map].Position);
        }

        // Failed attempts are repeated, but a map that cannot hold that many must not hang the entry.
        _attemptsLeft = _wanted * Math.Max(1, _gm.TrafficAttemptsPerVehicle);
        _perFrame = Math.Max(1, (_wanted + PrefillFrames - 1) / PrefillFrames);
    }
}
