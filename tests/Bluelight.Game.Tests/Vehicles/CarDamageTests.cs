/*
 * Checks how a car body dents and is repaired, on a single box mesh in a bare scene. Body builds
 * the car and also returns the shared source mesh, which serves as the undamaged reference for
 * each comparison. Deform takes a world-space point and push, and the first dent gives the
 * renderer a mesh of its own, so the tests fetch body.Mesh again after it. Corner picks one known
 * vertex to strike, which makes the expected movement easy to work out.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class CarDamageTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_dent_is_divided_by_one_and_a_half_strengths_and_capped(float strength)
    {
        (CarDamage damage, MeshRenderer body, Mesh shared) = Body(strength);
        Vector3 before = shared.Vertices[Corner(shared)];
        int version = body.Mesh!.Version;

        // A push right at a vertex moves it by the whole push over 1.5 × strength.
        Vector3 hit = body.Transform.TransformPoint(before);
        damage.Deform(hit, new Vector3(0f, -0.03f, 0f));
        Mesh own = body.Mesh!;
        // The dent must go into a separate mesh, because anything else drawn from the shared one
        // would be bent with it.
        Assert.NotSame(shared, own);
        Assert.Equal(before, shared.Vertices[Corner(shared)]);
        // At strength 2 the divisor is 3, so a push of 0.03 lowers the vertex by 0.01.
        Assert.Equal(-0.03f / (1.5f * strength), own.Vertices[Corner(shared)].Y - before.Y, 4);
        Assert.NotEqual(version, own.Version);

        // However hard the blows, no vertex moves further than the cap over the strength.
        for (int i = 0; i < 20; i++)
        {
            // At strength 1 each blow asks for about 0.67, some 13 over the loop, so the cap and
            // not the push decides the result.
            damage.Deform(hit, new Vector3(0f, -1f, 0f));
        }

        for (int i = 0; i < own.Vertices.Length; i++)
        {
            Assert.True((own.Vertices[i] - shared.Vertices[i]).Length() <= (damage.MaxDeformation / strength) + 1e-4f);
        }

        Assert.Equal(damage.MaxDeformation / strength, damage.MaxDisplacement, 4);
    }

    [Fact]
    public void Only_vertices_near_the_blow_move_and_repair_restores_them_exactly()
    {
        (CarDamage damage, MeshRenderer body, Mesh shared) = Body(1f);
        Vector3 near = body.Transform.TransformPoint(shared.Vertices[Corner(shared)]);
        damage.Deform(near, new Vector3(0.2f, 0f, 0f));
        Mesh own = body.Mesh!;

        int moved = 0;
        for (int i = 0; i < own.Vertices.Length; i++)
        {
            float distance = Vector3.Distance(body.Transform.TransformPoint(shared.Vertices[i]), near);
            bool changed = own.Vertices[i] != shared.Vertices[i];
            // This works one way only: a vertex outside the radius must not move, but one inside
            // may stay where it was.
            Assert.False(changed && distance >= damage.DeformRadius);
            moved += changed ? 1 : 0;
        }

        Assert.InRange(moved, 1, own.Vertices.Length - 1);
        Assert.True(damage.IsDamaged);

        int version = own.Version;
        damage.Repair();
        // Repair writes the old shape back into the car's own mesh instead of swapping the shared
        // one in, and the version must change again.
        Assert.Same(own, body.Mesh);
        Assert.Equal(shared.Vertices, own.Vertices);
        Assert.Equal(shared.Normals, own.Normals);
        Assert.NotEqual(version, own.Version);
        Assert.False(damage.IsDamaged);
        Assert.Equal(0, damage.ImpactCount);
    }

    [Fact]
    public void The_active_vehicle_strength_wins_over_the_cars_own()
    {
        (CarDamage damage, _, _) = Body(1f);
        Assert.Equal(1.5f, damage.StrengthDivisor);
        damage.ActiveStrength = () => 3f;
        // The divisor is 1.5 × 3 = 4.5; the car's own strength of 1 no longer counts.
        Assert.Equal(4.5f, damage.StrengthDivisor);

        // A broken strength never divides by zero.
        damage.ActiveStrength = () => 0f;
        Assert.True(damage.StrengthDivisor > 0f);
    }

    /// <summary>A 4 × 1 × 2 m box body built from a shared mesh, as a car model is.</summary>
    private static (CarDamage, MeshRenderer, Mesh) Body(float strength)
    {
        var scene = new Scene(1);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(2f, 1f, 4f), Color32.White);
        Mesh shared = b.ToMesh("Body");
        GameObject car = scene.CreateObject("Car");
        // Standing away from the origin makes a mix-up of world and local points show in the
        // results.
        car.Transform.Position = new Vector3(3f, 0f, -2f);
        GameObject model = car.CreateChild("Body", Vector3.Zero);
        MeshRenderer renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = shared;
        CarDamage damage = car.AddComponent<CarDamage>();
        damage.BodyRenderers.Add(renderer);
        damage.Strength = strength;
        scene.FlushPending();
        return (damage, renderer, shared);
    }

    /// <summary>The index of the top front right corner vertex.</summary>
    private static int Corner(Mesh mesh)
    {
        int best = 0;
        for (int i = 1; i < mesh.Vertices.Length; i++)
        {
            Vector3 v = mesh.Vertices[i];
            Vector3 c = mesh.Vertices[best];
            // The largest coordinate sum marks the corner, here 1 + 1.3 + 2 = 4.3. The strict
            // comparison keeps the first index when several vertices share that point.
            if (v.X + v.Y + v.Z > c.X + c.Y + c.Z)
            {
                best = i;
            }
        }

        return best;
    }
}
