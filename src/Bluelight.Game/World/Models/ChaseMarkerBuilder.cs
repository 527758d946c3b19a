using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>
/// The marker over a fleeing car: a glowing red arrow pointing down at it, spinning and bobbing high enough to
/// clear a bus roof from the node the policing code hangs on the car.
/// </summary>
public static class ChaseMarkerBuilder
{
    public const string Name = "RunnerIndicator";

    /// <summary>Height of the arrow's tip above the marker node.</summary>
    public const float Lift = 2.6f;

    private static readonly Material MarkerMaterial = new("ChaseMarker", Color.White)
    {
        Unlit = true,
        EmissionColor = new Color(1f, 0.15f, 0.1f),
        EmissionIntensity = 0.6f,
    };

    private static readonly object Gate = new();
    private static Mesh? _mesh;

    public static GameObject Build(GameObject parent)
    {
        GameObject node = parent.CreateChild(Name);
        GameObject arrow = node.CreateChild("Arrow", new Vector3(0f, Lift, 0f));
        var r = arrow.AddComponent<MeshRenderer>();
        r.Mesh = MarkerMesh();
        r.Material = MarkerMaterial;
        r.UseLayerCullDistance = false;
        arrow.AddComponent<MarkerSpin>();
        node.SetActive(false);
        return node;
    }

    private static Mesh MarkerMesh()
    {
        lock (Gate)
        {
            if (_mesh != null)
            {
                return _mesh;
            }

            // Tip at the origin, pointing down: a pyramid head under a square shaft, with a pale rim.
            var b = new MeshBuilder();
            var red = new Color32(255, 40, 34);
            b.AddTaperedBox(new Vector3(0f, 0.45f, 0f), new Vector2(0.02f, 0.02f), new Vector2(1.1f, 1.1f), 0.9f, red);
            b.AddBox(new Vector3(0f, 1.3f, 0f), new Vector3(0.42f, 0.8f, 0.42f), new Color32(220, 30, 28));
            b.AddBox(new Vector3(0f, 0.92f, 0f), new Vector3(1.14f, 0.06f, 1.14f), new Color32(255, 200, 190));
            _mesh = ModelGeometry.Finish(b, "Chase Marker");
            return _mesh;
        }
    }
}
