using Bluelight.Engine.Scene;
using Bluelight.Game.World.Props;

namespace Bluelight.Game.World.Maps;

/// <summary>What <see cref="MapSceneBuilder.Build"/> made of a map.</summary>
public sealed class MapSceneResult
{
    internal MapSceneResult(MapLayout layout, GameObject root, Transform spawn, IReadOnlyList<Landmark> landmarks, IReadOnlyList<GameObject> waterVolumes,
        IReadOnlyList<GameObject> sandVolumes, UnfreezeManager props, MapSceneEnvironment environment, MapSceneStats stats)
    {
        Layout = layout;
        Root = root;
        Spawn = spawn;
        Landmarks = landmarks;
        WaterVolumes = waterVolumes;
        SandVolumes = sandVolumes;
        Props = props;
        Environment = environment;
        Stats = stats;
    }

    public MapLayout Layout { get; }

    /// <summary>The map's root object, under the parent given to the builder and switched on.</summary>
    public GameObject Root { get; }

    /// <summary>Where the player's vehicle starts: on a lane, facing along it.</summary>
    public Transform Spawn { get; }

    /// <summary>Places for the state dump ({kind, position}): the layout's landmarks plus what the scene added.</summary>
    public IReadOnlyList<Landmark> Landmarks { get; }

    /// <summary>The "Water" trigger volumes, one per water area of the layout, in the layout's order.</summary>
    public IReadOnlyList<GameObject> WaterVolumes { get; }

    /// <summary>The "Sand" trigger volumes, one per beach.</summary>
    public IReadOnlyList<GameObject> SandVolumes { get; }

    /// <summary>The manager above every knock-over prop of the map.</summary>
    public UnfreezeManager Props { get; }

    /// <summary>Light, fog and wrap of this map; applied whenever the root is switched on.</summary>
    public MapSceneEnvironment Environment { get; }

    public IReadOnlyList<RoadLocation> TowSpawnPoints => Layout.TowSpawnPoints;

    public IReadOnlyList<RoadRoute> ChaseRoutes => Layout.ChaseRoutes;

    public MapSceneStats Stats { get; }
}
