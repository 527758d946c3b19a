using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Sound;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// A player vehicle driving into water: a splash, the speed cut to a wade, heavy drag, and after half a
/// second of flooding a restart of the level, requested once per stay in the water.
/// </summary>
public class WaterCollisionHandler : Behaviour
{
    public const string WaterTag = "Water";

    /// <summary>Entry speed limit, m/s.</summary>
    public const float EntrySpeed = 5f;

    public const float WaterDrag = 2f;

    public const float WaterAngularDrag = 1.5f;

    /// <summary>Flooding per second of game time; full at 1.</summary>
    public const float HydroLockRate = 2f;

    public float EngineHydroLockPercent;

    public bool IsTouchingWater { get; private set; }

    public bool HasScriptTriggered { get; private set; }

    public Rigidbody? SelfRigidbody { get; private set; }

    public void VehicleResetWaterState()
    {
        EngineHydroLockPercent = 0f;
        IsTouchingWater = false;
        HasScriptTriggered = false;
        if (SelfRigidbody != null)
        {
            SelfRigidbody.Drag = 0f;
            SelfRigidbody.AngularDrag = 0f;
        }
    }

    /// <summary>The entry reaction; the water object's name is only for diagnostics.</summary>
    public void OnWaterCollisionEnter(string DebugObjName)
    {
        IsTouchingWater = true;
        if (SelfRigidbody != null)
        {
            Vector3 v = SelfRigidbody.Velocity;
            float speed = v.Length();
            if (speed > EntrySpeed)
            {
                SelfRigidbody.Velocity = v * (EntrySpeed / speed);
            }
        }

        SoundManager? sound = SoundManager.Instance;
        if (sound != null && sound.Scene == Scene)
        {
            sound.PlaySound(SoundManager.SoundList.WaterSplash, 1f, 1f, false);
        }
    }

    public void OnWaterCollisionExit() => VehicleResetWaterState();

    protected override void Awake() => SelfRigidbody = GetComponent<Rigidbody>();

    protected override void OnDisable() => VehicleResetWaterState();

    protected override void Update()
    {
        if (HasScriptTriggered || !IsTouchingWater || !InGame())
        {
            return;
        }

        if (SelfRigidbody != null)
        {
            SelfRigidbody.Drag = WaterDrag;
            SelfRigidbody.AngularDrag = WaterAngularDrag;
        }

        EngineHydroLockPercent += HydroLockRate * Time.DeltaTime;
        if (EngineHydroLockPercent >= 1f)
        {
            HasScriptTriggered = true;
            GameManager? gm = GameManager.Instance;
            if (gm != null && gm.Scene == Scene)
            {
                gm.CarDestroyed();
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(WaterTag))
        {
            OnWaterCollisionEnter(other.GameObject.Name);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(WaterTag))
        {
            OnWaterCollisionExit();
        }
    }

    private bool InGame()
    {
        ScreenManager? screens = ScreenManager.Instance;
        return screens != null && screens.Scene == Scene && screens.IsIngame();
    }
}
