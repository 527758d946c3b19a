using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>The handling benches' ground: a long flat road along +z, a 1.5 m ramp and a wall, as static boxes.</summary>
public static class ProvingGround
{
    public const float RampHeight = 1.5f;
    public const float RampLength = 6f;

    /// <param name="roadWidth">Width of the road, metres (wide enough to turn on).</param>
    /// <param name="rampStartZ">Where the ramp begins, or no ramp when not positive.</param>
    /// <param name="wallZ">Where the wall stands, or no wall when not positive.</param>
    public static void Build(Scene scene, float roadWidth, float rampStartZ, float wallZ)
    {
        AddStaticBox(scene, "Road", new Vector3(0f, -0.5f, 3000f), new Vector3(roadWidth, 1f, 7000f), Quaternion.Identity);
        if (rampStartZ > 0f)
        {
            float angle = MathF.Atan2(RampHeight, RampLength);
            float slope = MathF.Sqrt((RampHeight * RampHeight) + (RampLength * RampLength));
            Quaternion tilt = Rotation.Euler(-angle * (180f / MathF.PI), 0f, 0f);
            Vector3 topMiddle = new(0f, RampHeight * 0.5f, rampStartZ + (RampLength * 0.5f));
            Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
            AddStaticBox(scene, "Ramp", topMiddle - (up * 0.5f), new Vector3(8f, 1f, slope), tilt);
        }

        if (wallZ > 0f)
        {
            AddStaticBox(scene, "Wall", new Vector3(0f, 2.5f, wallZ), new Vector3(40f, 5f, 0.3f), Quaternion.Identity);
        }
    }

    private static void AddStaticBox(Scene scene, string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        GameObject go = scene.CreateObject(name);
        go.Transform.SetPositionAndRotation(centre, rotation);
        go.IsStatic = true;
        go.AddComponent<BoxCollider>().Size = size;
    }
}
