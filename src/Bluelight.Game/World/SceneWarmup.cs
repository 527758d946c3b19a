using Bluelight.Game.World.Models;
using Bluelight.Game.World.Models.Portraits;

namespace Bluelight.Game.World;

/// <summary>
/// Makes on worker threads, while the host opens its window, shared pieces that the scene build would otherwise make
/// on the main thread before the first menu frame although only play shows them: the lane traffic's car meshes and
/// the drivers' faces. Each is cached under its own lock, so a build that gets there first waits for that piece only.
/// </summary>
public static class SceneWarmup
{
    private static int s_started;

    /// <summary>Starts the making (once per process).</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }

        Task.Run(LaneVehicleBuilder.MakeMeshes);
        Task.Run(static () => _ = DriverPortraitSet.Men);
        Task.Run(static () => _ = DriverPortraitSet.Women);
    }
}
