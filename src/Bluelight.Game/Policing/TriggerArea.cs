using System.Collections;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;

namespace Bluelight.Game.Policing;

/// <summary>
/// A zone that waits for the player's vehicle: the arrest zone of a stopped car opens the stop dialog
/// once the player has stayed inside for <see cref="triggerTime"/>; the chase-end zone carried by a
/// runner arrests it when both cars have nearly stopped inside it (box-in).
/// </summary>
public class TriggerArea : Behaviour
{
    public enum AreaType
    {
        ANPRArrest = 0,
        ChaseEnd = 1,
    }

    /// <summary>Both cars count as stopped at or below this: the player in m/s, the runner in km/h.</summary>
    public const float StopSpeed = 5f;

    public static readonly string[] ArrestMessages =
    {
        "Suspect arrested, good job officer!",
        "You arrested the suspect! The criminal vehicle towed away.",
        "Criminal car eleminated!",
        "Suspect eleminated! Good job.",
        "Fleeing car stopped, driver arrested!",
    };

    public AreaType typ;
    public int typeC;

    /// <summary>Layer of the player's car colliders; the motorbikes' layer counts too.</summary>
    public int TriggerLayerNum = GameLayers.Player;

    public float triggerTime = 1.5f;
    public bool isPlayerInArea;
    public bool isANPRArrestCalcRunning;
    public bool isChaseArrestCalcRunning;
    public bool isChaseArrestSpeedCRunning;
    public ANPRManager? AMG;
    public VehicleManager? VehMG;

    // The player's vehicle has several colliders: it has left only when the last of them has.
    private readonly List<Collider> _inside = new();
    private Coroutine? _arrestTimer;
    private Coroutine? _speedCheck;
    private Coroutine? _arrestCheck;

    /// <summary>How many of the player's colliders are inside now.</summary>
    public int PlayerCollidersInside => _inside.Count;

    protected override void Awake() => typeC = typ == AreaType.ANPRArrest ? 1 : 2;

    protected override void Start()
    {
        AMG = ANPRManager.Instance;
        VehMG = VehicleManager.Instance;
        typeC = typ == AreaType.ANPRArrest ? 1 : 2;
    }

    protected override void OnDisable()
    {
        _inside.Clear();
        isPlayerInArea = false;
        isANPRArrestCalcRunning = false;
        isChaseArrestCalcRunning = false;
        isChaseArrestSpeedCRunning = false;
        _arrestTimer = _speedCheck = _arrestCheck = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayerCollider(other) && !_inside.Contains(other))
        {
            _inside.Add(other);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isPlayerInArea || !IsPlayerCollider(other))
        {
            return;
        }

        if (!_inside.Contains(other))
        {
            _inside.Add(other);
        }

        isPlayerInArea = true;
        if (typ == AreaType.ANPRArrest)
        {
            if (!isANPRArrestCalcRunning)
            {
                _arrestTimer = StartCoroutine(ANPRArrestCalc());
            }
        }
        else if (!isChaseArrestSpeedCRunning)
        {
            _speedCheck = StartCoroutine(ChaseArrestSpeedCheck());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other))
        {
            return;
        }

        if (isPlayerInArea && _inside.Count == 0)
        {
            AreaReset();
        }
    }

    public void AreaReset()
    {
        isPlayerInArea = false;

        // A zone may be reset before it has ever been switched on (and so before it has woken).
        if (typ == AreaType.ChaseEnd)
        {
            isChaseArrestSpeedCRunning = false;
            isChaseArrestCalcRunning = false;
            StopCoroutine(_speedCheck);
            StopCoroutine(_arrestCheck);
            _speedCheck = _arrestCheck = null;
        }
        else
        {
            isANPRArrestCalcRunning = false;
            StopCoroutine(_arrestTimer);
            _arrestTimer = null;
        }
    }

    private bool IsPlayerCollider(Collider c)
    {
        int layer = c.GameObject.Layer;
        return !c.IsTrigger && (layer == TriggerLayerNum || layer == GameLayers.Bike);
    }

    private IEnumerator ANPRArrestCalc()
    {
        isANPRArrestCalcRunning = true;
        yield return new WaitForSeconds(triggerTime);
        if (isPlayerInArea)
        {
            AMG?.ANPRArrestUI_Control(true);
        }

        isANPRArrestCalcRunning = false;
        _arrestTimer = null;
        AreaReset();
    }

    private IEnumerator ChaseArrestSpeedCheck()
    {
        isChaseArrestSpeedCRunning = true;
        while (true)
        {
            yield return new WaitForSeconds(2f);
            if (BothStopped())
            {
                if (!isChaseArrestCalcRunning)
                {
                    _arrestCheck = StartCoroutine(ChaseArrestCalc());
                }

                _speedCheck = null;
                yield break;
            }

            if (!isPlayerInArea)
            {
                _speedCheck = null;
                AreaReset();
                yield break;
            }
        }
    }

    private IEnumerator ChaseArrestCalc()
    {
        isChaseArrestCalcRunning = true;
        yield return new WaitForSeconds(triggerTime);
        if (isPlayerInArea && BothStopped())
        {
            AMG?.ChaseEndedWith(ArrestMessages[Random.Range(0, ArrestMessages.Length)]);
            AreaReset();
        }

        isChaseArrestCalcRunning = false;
        _arrestCheck = null;
    }

    // The player's speed comes from the vehicle manager, which knows both cars and motorbikes.
    private bool BothStopped()
    {
        float playerMs = MathF.Abs((VehMG ?? VehicleManager.Instance)?.GetSpeed() ?? 0f) / VehicleManager.MetresPerSecondToMph;
        Traffic.TrafficCar? runner = AMG?.RunnerCar_CarScript;
        return playerMs <= StopSpeed && runner != null && runner.speed <= StopSpeed;
    }
}
