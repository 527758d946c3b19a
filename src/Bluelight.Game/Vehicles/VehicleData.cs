using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>One police vehicle the player can drive; its index in the vehicle manager's list is its id.</summary>
public class VehicleData
{
    /// <summary>Display name (garage, dashboard).</summary>
    public string BikeName = string.Empty;

    /// <summary>Root of the vehicle in the level; only the active vehicle's container is active.</summary>
    public GameObject? Container;

    /// <summary>The vehicle's display model in the garage.</summary>
    public GameObject? GarageReference;

    /// <summary>Set for a patrol car.</summary>
    public VehicleHandler? CarScript;

    /// <summary>Set for a motorbike.</summary>
    public IVehicleBike? BikeScript;

    public SirenHandler? Siren;

    public Rigidbody? SelfRigidbody;

    /// <summary>Follow target of the third-person camera; its forward is the look direction while skidding.</summary>
    public Transform? Camera3rdPersonTransform;

    public Transform? Camera1stPersonTransform;

    /// <summary>Body strength: impact deformation is divided by 1.5 × this.</summary>
    public float Strength = 1f;

    /// <summary>Box colliders used to ram traffic, adopted by the policing manager; off while not active.</summary>
    public Collider[] RamColliders = Array.Empty<Collider>();

    public VehicleManager.SirenTypes ActiveSirenType = VehicleManager.SirenTypes.None;

    /// <summary>The vehicle can be driven: it has a car or a motorbike controller.</summary>
    public bool IsDrivable => CarScript != null || BikeScript != null;
}
