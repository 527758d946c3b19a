using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests.World.Water;

public class WaterShoreTests
{
    // The coast's harbour: quay walls on three sides, its south side open to the sea.
    [Fact]
    public void The_harbour_foams_against_its_quay_walls_but_not_across_its_open_mouth_or_in_its_middle()
    {
        MapLayout layout = MapCatalog.Get(1);
        var scene = new Scene(1);
        MapSceneBuilder.Build(scene, layout, null);
        var terrain = new MapSceneTerrain(layout);
        var water = new List<(Vector3 At, float Shore)>();
        var renderers = new List<MeshRenderer>();
        scene.FindObjectsOfType(renderers, includeInactive: true);
        foreach (MeshRenderer r in renderers)
        {
            if (r.Material is { Water: true } && r.Mesh is { } mesh)
            {
                for (int i = 0; i < mesh.VertexCount; i++)
                {
                    water.Add((r.Transform.TransformPoint(mesh.Vertices[i]), mesh.Uvs[i].X));
                }
            }
        }

        MapArea harbour = layout.Waters.First(w => w.Kind == AreaKind.Harbour);
        harbour.Rect.GetBounds(out Vector2 min, out Vector2 max);
        float surface = harbour.SurfaceY;

        // Along the quay (the north side), just off the foot of the wall, the water is foam.
        for (float x = min.X + 25f; x < max.X - 25f; x += 41f)
        {
            float wall = max.Y;
            while (terrain.Height(x, wall) >= surface)
            {
                wall -= 0.1f;
            }

            Assert.True(wall < max.Y - 2f, "the quay meets the water at its rim");
            Assert.Contains(water, v => MathF.Abs(v.At.X - x) < 24f && v.At.Z < wall && v.At.Z > wall - 1.5f && v.Shore >= 0.9f);
        }

        // And along the west wall too.
        float west = min.X;
        float zMid = (min.Y + max.Y) * 0.5f;
        while (terrain.Height(west, zMid) >= surface)
        {
            west += 0.1f;
        }

        Assert.Contains(water, v => MathF.Abs(v.At.Z - zMid) < 40f && v.At.X > west && v.At.X < west + 1.5f && v.Shore >= 0.9f);

        // The mouth opens onto the sea and the middle is far from any wall: neither foams.
        Assert.DoesNotContain(water, v => v.At.X > min.X + 20f && v.At.X < max.X - 20f && MathF.Abs(v.At.Z - min.Y) < 3f && v.Shore > 0.05f);
        Assert.DoesNotContain(water, v => v.At.X > min.X + 20f && v.At.X < max.X - 20f && v.At.Z > min.Y + 20f && v.At.Z < max.Y - 20f && v.Shore > 0f);
    }
}
