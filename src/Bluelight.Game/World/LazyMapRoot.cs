using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.World;

/// <summary>
/// A map's root that builds the map's scene the first time it is switched on, so a run only pays for the
/// maps it visits (the level entry's loading screen covers the wait).
/// </summary>
public sealed class LazyMapRoot : Behaviour
{
    public MapLayout? Layout;

    public MapSceneResult? Built { get; private set; }

    /// <summary>Where the player's vehicle starts; known before the map is built.</summary>
    public Transform? Spawn;

    public static LazyMapRoot Create(Scene scene, MapLayout layout, GameObject parent)
    {
        GameObject root = scene.CreateObject("MapRoot" + layout.Id, parent);
        root.SetActive(false);
        LazyMapRoot lazy = root.AddComponent<LazyMapRoot>();
        lazy.Layout = layout;
        GameObject spawn = root.CreateChild("Spawn", layout.SpawnPosition);
        spawn.Transform.Rotation = Rotation.Euler(0f, layout.SpawnHeading, 0f);
        lazy.Spawn = spawn.Transform;
        return lazy;
    }

    protected override void OnEnable()
    {
        if (Built != null || Layout == null)
        {
            return;
        }

        Built = MapSceneBuilder.Build(Scene, Layout, GameObject);
        Built.Root.SetActive(true);
    }
}
