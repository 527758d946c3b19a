using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Physics;

/// <summary>A scene with one fixed step per frame and helpers to build simple bodies.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture(float dt = 0.02f)
    {
        Dt = dt;
        Scene = new EngineScene();
        Scene.Time.FixedDeltaTime = dt;
    }

    public EngineScene Scene { get; }

    public float Dt { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    /// <summary>Runs whole fixed steps, one per frame.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Frame(Dt);
        }
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / Dt));

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        GameObject go = Scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        Scene.FlushPending();
        return box;
    }

    /// <summary>A 200 m × 1 m ground slab whose top is at y = 0.</summary>
    public BoxCollider Ground() => StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    public Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        GameObject go = Scene.CreateObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        Scene.FlushPending();
        return rb;
    }

    public Rigidbody DynamicSphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        GameObject go = Scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        Scene.FlushPending();
        return rb;
    }

    /// <summary>
    /// A 1500 kg car: a 1.8 × 0.8 × 4.2 m hull with its centre at the object's origin and four wheels
    /// (radius 0.35, travel 0.3, rest at half travel) mounted 0.2 m below the centre. At rest the mounts
    /// sit <see cref="CarRideHeight"/> above the ground.
    /// </summary>
    public TestCar Car(Vector3 position, float spring = 35000f, float damper = 4500f)
    {
        GameObject go = Scene.CreateObject("Car");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        var wheels = new WheelCollider[4];
        var mounts = new[] { new Vector3(-0.8f, -0.2f, 1.3f), new Vector3(0.8f, -0.2f, 1.3f), new Vector3(-0.8f, -0.2f, -1.3f), new Vector3(0.8f, -0.2f, -1.3f) };
        string[] names = { "FL", "FR", "RL", "RR" };
        for (int i = 0; i < 4; i++)
        {
            GameObject w = go.CreateChild(names[i], mounts[i]);
            WheelCollider wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.3f;
            wc.Spring = spring;
            wc.Damper = damper;
            wheels[i] = wc;
        }

        Scene.FlushPending();
        return new TestCar(rb, wheels);
    }

    /// <summary>Mount height above the ground at rest: radius + (1 − target) × travel.</summary>
    public const float CarRideHeight = 0.35f + (0.5f * 0.3f);

    /// <summary>A flat square of two triangles at height y, wound counter-clockwise seen from above.</summary>
    public MeshCollider MeshGround(float half = 50f, float y = 0f)
    {
        GameObject go = Scene.CreateObject("MeshGround");
        var mesh = go.AddComponent<MeshCollider>();
        var verts = new[]
        {
            new Vector3(-half, y, -half), new Vector3(half, y, -half), new Vector3(half, y, half), new Vector3(-half, y, half),
        };
        mesh.SetMesh(verts, new[] { 0, 1, 2, 0, 2, 3 });
        Scene.FlushPending();
        return mesh;
    }
}
