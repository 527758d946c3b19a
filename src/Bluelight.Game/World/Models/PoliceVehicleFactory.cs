using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Builds the police vehicles in code. The container is the vehicle's root: its own box colliders are
/// the body (and the rams the policing manager adopts); the vehicle physics adds its rigid body, wheel
/// colliders and car components to it, binding the wheels by name under <c>Model</c>. A display model for
/// the garage has the same look with no colliders, siren or scanner.
/// </summary>
public static class PoliceVehicleFactory
{
    public const string ModelName = "Model";
    public const string WheelFrontLeft = "Wheel_FL";
    public const string WheelFrontRight = "Wheel_FR";
    public const string WheelRearLeft = "Wheel_RL";
    public const string WheelRearRight = "Wheel_RR";
    public const string WheelFront = "Wheel_F";
    public const string WheelRear = "Wheel_R";
    public const string Camera3rdPersonName = "Camera3rdPersonTransform";
    public const string Camera1stPersonName = "Camera1stPersonTransform";
    public const string ANPRDetectorName = "ANPRDetector";

    /// <summary>Height of the third-person follow point above the ground.</summary>
    public const float FollowPointHeight = 0.6f;

    /// <summary>Scanner volume ahead of the vehicle: size and distance of its centre past the nose.</summary>
    public static readonly Vector3 ScannerSize = new(10f, 3f, 18f);

    public const float ScannerAhead = 9f;

    /// <summary>
    /// Builds vehicle <paramref name="id"/> (0..5) under <paramref name="parent"/>, active, at the parent's
    /// origin. Returns null (and logs) for an unknown id.
    /// </summary>
    public static PoliceVehicleParts? Build(Scene scene, int id, GameObject? parent = null, bool displayOnly = false)
    {
        PoliceVehicleProfile? profile = PoliceVehicleCatalog.Get(id);
        if (profile == null)
        {
            scene.Log.LogError("There is no police vehicle with id " + id + ".");
            return null;
        }

        string name = profile.Name.Replace(" ", string.Empty, StringComparison.Ordinal);
        GameObject container = scene.CreateObject(displayOnly ? "Garage" + name : name, parent);
        int layer = scene.Layers.NameToLayer(profile.IsMotorbike ? "Bike" : "Player");
        container.Layer = layer >= 0 ? layer : 0;
        container.Tag = "Player";

        GameObject model = container.CreateChild(ModelName);
        model.Layer = container.Layer;
        var parts = new PoliceVehicleParts(profile, container, model.Transform);
        SirenHandler? siren = displayOnly ? null : container.AddComponent<SirenHandler>();
        parts.Siren = siren;

        if (profile.IsMotorbike)
        {
            PoliceBikeBuilder.Build(model, parts, PoliceVehicleCatalog.BikeStyle(id)!, siren, !displayOnly);
        }
        else
        {
            PoliceCarBuilder.Build(model, parts, PoliceVehicleCatalog.CarStyle(id)!, siren, !displayOnly);
        }

        GameObject follow = container.CreateChild(Camera3rdPersonName, new Vector3(0f, FollowPointHeight, 0f));
        parts.Camera3rdPersonTransform = follow.Transform;
        if (!displayOnly)
        {
            AddColliders(container, parts);
            AddScanner(container, parts);
        }

        SetLayer(container.Transform, container.Layer, parts.ANPRDetector);
        var info = container.AddComponent<PoliceVehicleModel>();
        info.Profile = profile;
        info.Parts = parts;
        info.IsDisplayModel = displayOnly;
        return parts;
    }

    private static void AddColliders(GameObject container, PoliceVehicleParts parts)
    {
        PoliceVehicleProfile profile = parts.Profile;
        if (profile.IsMotorbike)
        {
            var box = container.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.62f, 0f);
            box.Size = new Vector3(0.6f, 0.9f, profile.Length - 0.1f);
            parts.BodyColliders.Add(box);
            return;
        }

        PoliceCarStyle style = PoliceVehicleCatalog.CarStyle(profile.Id)!;
        float lowBottom = profile.RideHeight + 0.05f;
        var lower = container.AddComponent<BoxCollider>();
        lower.Center = new Vector3(0f, (lowBottom + style.BeltY) * 0.5f, 0f);
        lower.Size = new Vector3(profile.Width, style.BeltY - lowBottom, profile.Length - 0.02f);
        parts.BodyColliders.Add(lower);

        // The cabin as the box between its screens' mid-lines.
        float front = (style.ScreenBaseZ + style.RoofFrontZ) * 0.5f;
        float rear = (style.RearScreenBaseZ + style.RoofRearZ) * 0.5f;
        float halfWidth = (profile.Width * 0.5f) - ((0.088f + style.RoofInset) * 0.5f);
        var cabin = container.AddComponent<BoxCollider>();
        cabin.Center = new Vector3(0f, (style.BeltY + profile.Height) * 0.5f, (front + rear) * 0.5f);
        cabin.Size = new Vector3(halfWidth * 2f, profile.Height - style.BeltY, front - rear);
        parts.BodyColliders.Add(cabin);
    }

    private static void AddScanner(GameObject container, PoliceVehicleParts parts)
    {
        // Placeholder for the number-plate scanner: the policing manager switches the volume on.
        GameObject detector = container.CreateChild(ANPRDetectorName, new Vector3(0f, 1f, (parts.Profile.Length * 0.5f) + ScannerAhead));
        var volume = detector.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = ScannerSize;
        volume.Enabled = false;
        parts.ANPRDetector = detector;
        parts.ScannerVolume = volume;
    }

    private static void SetLayer(Transform t, int layer, GameObject? skip)
    {
        if (skip != null && t.GameObject == skip)
        {
            return;
        }

        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i), layer, skip);
        }
    }
}
