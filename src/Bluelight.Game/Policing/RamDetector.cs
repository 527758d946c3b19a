using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Traffic;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;

namespace Bluelight.Game.Policing;

/// <summary>
/// Turns rams during a chase into damage to the runner's health: on a police car, hits it deals the
/// runner; on a traffic car, the runner's own crashes. Speeds are taken as they were going into the
/// physics step, because a swept contact reports them after the impact has already stopped the car.
/// </summary>
public class RamDetector : Behaviour
{
    public enum Type
    {
        PlayerCar = 0,
        TrafficCar = 1,
    }

    public Type typ = Type.PlayerCar;
    public int typeC;
    public ANPRManager? AMG;
    public VehicleHandler? VehicleH;
    public bool canDamage = true;
    public float minimumDamageResetRange = 5f;
    public float minimumSpeedToDamage = 5f;
    public float maximumDamageAmount = 30f;
    public float candamageResetDelay = 1.5f;
    public float candamageResetCur = 1.5f;
    public Rigidbody? myRB;

    // Going into the current physics step: own signed speed (police side) or own speed (traffic side), and the runner's.
    private float _stepOwnSpeed;
    private float _stepRunnerSpeed;

    /// <summary>The police side's damage for one ram: own signed speed against the runner's, m/s.</summary>
    public static float PoliceRamDamage(float ownSpeed, float runnerSpeed, float cap)
        => Math.Min(cap, MathF.Abs((ownSpeed - Math.Max(runnerSpeed - 5f, 0f)) * 1.25f));

    protected override void Start()
    {
        AMG = ANPRManager.Instance;
        VehicleH = GetComponent<VehicleHandler>();
        typeC = typ == Type.PlayerCar ? 1 : 2;
    }

    protected override void FixedUpdate()
    {
        if (typeC == 1)
        {
            _stepOwnSpeed = OwnSignedSpeed();
            Rigidbody? runner = AMG?.RunnerCar_CarScript?.myRigidbody;
            _stepRunnerSpeed = runner != null ? runner.Velocity.Length() : 0f;
        }
        else
        {
            myRB ??= GetComponent<Rigidbody>();
            _stepOwnSpeed = myRB != null ? myRB.Velocity.Length() : 0f;
        }
    }

    protected override void Update()
    {
        ANPRManager? amg = AMG;
        if (canDamage || amg == null)
        {
            return;
        }

        if (typeC == 1)
        {
            GameObject? runner = amg.RunnerCar;
            if (amg.isActiveChase && runner != null
                && WorldWrap.Of(Scene).Distance(Transform.Position, runner.Transform.Position) >= minimumDamageResetRange)
            {
                canDamage = true;
            }

            return;
        }

        if (Time.DeltaTime > 0f)
        {
            candamageResetCur -= Time.UnscaledDeltaTime;
            if (candamageResetCur <= 0f)
            {
                canDamage = true;
                candamageResetCur = candamageResetDelay;
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        ANPRManager? amg = AMG;
        GameObject? other = collision.GameObject;
        if (amg == null || other == null || !amg.isActiveChase || !canDamage || amg.RunnerCar == null)
        {
            return;
        }

        if (typeC == 1)
        {
            GameObject hit = collision.Rigidbody != null ? collision.Rigidbody.GameObject : other;
            if (other.Layer != GameLayers.TrafficCars || hit != amg.RunnerCar || _stepOwnSpeed < minimumSpeedToDamage)
            {
                return;
            }

            amg.ChaseTakeDamage(PoliceRamDamage(_stepOwnSpeed, _stepRunnerSpeed, maximumDamageAmount));
            canDamage = false;
            return;
        }

        if (amg.RunnerCar != GameObject || other.Layer is 2 or GameLayers.Player or GameLayers.Bike)
        {
            return;
        }

        amg.ChaseTakeDamage(_stepOwnSpeed / 1.25f);
        canDamage = false;
    }

    private float OwnSignedSpeed()
    {
        if (VehicleH != null)
        {
            return VehicleH.GetSpeed();
        }

        // A motorbike has no handler; its speed comes from the vehicle manager.
        VehicleManager? vehicles = VehicleManager.Instance;
        return vehicles != null && vehicles.GetActiveVehicle()?.Container == GameObject ? vehicles.GetSpeed() / VehicleManager.MetresPerSecondToMph : 0f;
    }
}
