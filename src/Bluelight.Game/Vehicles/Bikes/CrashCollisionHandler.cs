using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// The motorbike's crash trigger: touching world geometry may throw the rider off, and while solid
/// geometry is inside it the bike counts as touching the ground. Colliders are kept as a set of solid
/// ones only (water, sensors and zones are triggers and no ground), cleared whenever the bike is hidden,
/// because no exits arrive while it is.
/// </summary>
public class CrashCollisionHandler : Behaviour
{
    public const string SandTag = "Sand";

    public BikeControl? SelfBikeControl;

    public BikeAnimation? SelfBikeAnimation;

    private readonly HashSet<Collider> _world = new();

    /// <summary>Solid world colliders inside the trigger now.</summary>
    public int TotalWorldCollisions => _world.Count;

    protected override void OnEnable() => _world.Clear();

    protected override void OnDisable()
    {
        _world.Clear();
        if (SelfBikeControl != null)
        {
            SelfBikeControl.BikeTouchingGround = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsOwnKind(other))
        {
            return;
        }

        SelfBikeAnimation?.OnBikeCrash(other.CompareTag(SandTag));
        if (!other.IsTrigger)
        {
            _world.Add(other);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsOwnKind(other))
        {
            _world.Remove(other);
        }
    }

    protected override void Update()
    {
        if (SelfBikeControl != null)
        {
            SelfBikeControl.BikeTouchingGround = _world.Count > 0;
        }
    }

    private bool IsOwnKind(Collider other)
    {
        string layer = Scene.Layers.NameOf(other.GameObject.Layer);
        return layer == "Player" || layer == "Bike";
    }
}
