/*
 * Runs the pursuit of one traffic car, from its start until the car is towed and replaced.
 * ANPRChaseControl switches the chase on; ChaseFrame then runs the clock, measures the distance
 * and turns the arrow. Endings go through ChaseEndedWith or ChaseEnded, which switch the chase off
 * and pass the car to ReturnRunner. LastChaseEnd has to be set before the switch-off, because the
 * shift report's outcome is read from it there. Wreck waits live apart in _wrecks and carry their
 * own car, so one can finish while another car is being chased.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow.Shift;
using Bluelight.Game.Interface;
using Bluelight.Game.Traffic;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Policing;

public partial class ANPRManager
{
    public const string TimeOutMessage = "You couldn't catch the criminal in time!";
    public const string EscapeMessage = "Criminal managed to escape!";
    public const float ChaseTime = 180f;
    public const float WreckSeconds = 8f;

    /// <summary>Chase route entry points; the city traffic's when none are set here.</summary>
    public List<WaypointPoint> ChaseRoutePoints = new();
    public GameObject? ChaseUI;
    public TriggerArea? TriggerArea_ChaseEnd;
    public Text? TXT_ChaseTimer;
    public Text? TXT_ChaseDistance;
    public Slider? SLD_RunnerHP;
    public GameObject? NavigationArrow;
    public GameObject? RunnerIndicator;
    public GameObject? RunnerCar;
    public TrafficCar? RunnerCar_CarScript;
    /// <summary>
    /// Seconds left, not seconds gone: ChaseFrame counts it down and the chase is lost at zero.
    /// </summary>
    public float ChaseOutrunTime = ChaseTime;
    /// <summary>
    /// Metres over the ground; the test is inclusive, so a runner at exactly this distance has
    /// escaped.
    /// </summary>
    public float ChaseDistanceEscapeRange = 300f;
    public float ChaseMaxHP = 100f;
    public float ChaseCurrentHP = 100f;
    public GameObject? ActivePoliceCar;

    /// <summary>
    /// An entry leaves when its timer runs out or when CancelWrecks empties the list.
    /// </summary>
    private readonly List<(TrafficCar Car, Coroutine Timer)> _wrecks = new();

    // What the chase display shows now, so its texts are only rebuilt when a figure changes.
    private int _shownTenths = -1;
    private int _shownMetres = -1;
    private bool _towing;

    /// <summary>Distance to the runner last measured, metres (nearest copy on the wrapping map).</summary>
    public float ChaseDistance { get; private set; }

    /// <summary>The navigation arrow's turn, degrees: 0 points up (runner ahead), growing clockwise.</summary>
    public float ArrowDeg { get; private set; }

    /// <summary>How the last chase ended: its message, or the reason when it had none.</summary>
    public string LastChaseEnd { get; private set; } = string.Empty;

    /// <summary>Runner health by model: trucks, vans and the big saloon take more, the small car less.</summary>
    public static float RunnerHealth(string carName)
    {
        // Lower-casing makes the match ignore case. The heavy names are tested first, so a name
        // holding both "truck" and "fiat" gets 150.
        string n = carName.ToLowerInvariant();
        if (n.Contains("truck", StringComparison.Ordinal) || n.Contains("furgao", StringComparison.Ordinal) || n.Contains("fury", StringComparison.Ordinal))
        {
            return 150f;
        }

        return n.Contains("fiat", StringComparison.Ordinal) ? 80f : 100f;
    }

    /// <summary>
    /// Switching on without a car does nothing. Switching off ignores targetCar and leaves
    /// RunnerCar set; ChaseEnded does the towing and ReturnRunner clears the field.
    /// </summary>
    public void ANPRChaseControl(GameObject? targetCar, bool isActive)
    {
        if (isActive)
        {
            if (targetCar == null)
            {
                return;
            }

            // Compared before the fields below are overwritten: a repeated start for the same car
            // resets clock and health but is not counted as another chase.
            if (!isActiveChase || RunnerCar != targetCar)
            {
                ShiftManager.Instance?.Count(ShiftEvent.ChaseStarted);
            }

            RunnerCar = targetCar;
            RunnerCar_CarScript = targetCar.GetComponent<TrafficCar>();

            // The end area and the indicator become children of the runner, so they follow it
            // without any work per frame.
            Attach(TriggerArea_ChaseEnd?.GameObject, targetCar.Transform, Vector3.Zero);
            TriggerArea_ChaseEnd?.GameObject.SetActive(true);
            Attach(RunnerIndicator, targetCar.Transform, new Vector3(0f, 1.25f, 0f));
            RunnerIndicator?.SetActive(true);
            isActiveChase = true;
            ChaseOutrunTime = ChaseTime;
            ChaseUI?.SetActive(true);
            ChaseMaxHP = RunnerHealth(targetCar.Name);
            ChaseCurrentHP = ChaseMaxHP;
            if (SLD_RunnerHP != null)
            {
                SLD_RunnerHP.MaxValue = ChaseMaxHP;
                SLD_RunnerHP.Value = ChaseMaxHP;
            }

            // Emptied so that the previous chase's reason cannot be counted for this one.
            LastChaseEnd = string.Empty;
            ANPRControl(false, false);
            RefreshVehicleCache();
            CallOffStops(targetCar);
            return;
        }

        // The indicator and the end area go back under this manager before ChaseEnded tows the
        // runner, so they are not taken along with the car.
        if (RunnerIndicator != null)
        {
            RunnerIndicator.Transform.SetParent(Transform);
            RunnerIndicator.SetActive(false);
        }

        if (TriggerArea_ChaseEnd != null)
        {
            TriggerArea_ChaseEnd.AreaReset();
            TriggerArea_ChaseEnd.Transform.SetParent(Transform);
            TriggerArea_ChaseEnd.GameObject.SetActive(false);
        }

        SirenOff();
        ChaseOutrunTime = ChaseTime;
        ChaseUI?.SetActive(false);
        // The flag is still set here and cleared just below, so a second switch-off counts
        // nothing.
        if (isActiveChase && ShiftOutcome(LastChaseEnd) is { } outcome)
        {
            ShiftManager.Instance?.Count(outcome);
        }

        isActiveChase = false;
    }

    /// <summary>How a chase that ended with this reason counts on the shift report; none when it was only left behind.</summary>
    public static ShiftEvent? ShiftOutcome(string lastEnd)
    {
        // Endings are recognised by their exact text. A reason given to NoteChaseEnd or
        // ChaseEndedWith has to equal one of these messages, or the result is null and nothing is
        // counted.
        if (lastEnd == TrafficCar.WreckMessage)
        {
            return ShiftEvent.ChaseWrecked;
        }

        if (lastEnd == EscapeMessage)
        {
            return ShiftEvent.ChaseEscaped;
        }

        if (lastEnd == TimeOutMessage)
        {
            return ShiftEvent.ChaseTimedOut;
        }

        return Array.IndexOf(TriggerArea.ArrestMessages, lastEnd) >= 0 ? ShiftEvent.ChaseWon : null;
    }

    /// <summary>
    /// Keeps a reason that was already noted and fills in "abandoned" only when there is none. Once
    /// ReturnRunner has cleared RunnerCar, a further call returns at once.
    /// </summary>
    public void ChaseEnded()
    {
        GameObject? runner = RunnerCar;
        if (runner == null)
        {
            return;
        }

        if (LastChaseEnd.Length == 0)
        {
            LastChaseEnd = "abandoned";
        }

        // Comes before the tow, so the outcome is counted and the attached objects are off the car
        // before it is moved.
        ANPRChaseControl(null, false);
        ReturnRunner(runner);
    }

    /// <summary>Ends the chase with a message on the police line.</summary>
    public void ChaseEndedWith(string message)
    {
        // Set first, otherwise ChaseEnded would record "abandoned" and the shift report would miss
        // the real outcome.
        LastChaseEnd = message;
        ANPRMessageReceiver(message, 3.5f, true);
        ChaseEnded();
    }

    public void ChaseTakeDamage(float incomingDamage)
    {
        // A NaN would stick in the health, and NaN <= 0 is false, so the runner could no longer be
        // wrecked by damage.
        if (!float.IsFinite(incomingDamage))
        {
            return;
        }

        // The health itself may drop below zero while the bar stops at its minimum: 100 less 30 is
        // 70, and a further 80 gives -10.
        ChaseCurrentHP -= incomingDamage;
        if (ChaseCurrentHP <= 0f)
        {
            RunnerCar_CarScript?.CarWrecked();
        }

        if (SLD_RunnerHP != null)
        {
            SLD_RunnerHP.Value = Math.Max(ChaseCurrentHP, SLD_RunnerHP.MinValue);
        }
    }

    /// <summary>The wreck wait of <paramref name="wrecked"/> is over: tow that car, whoever runs now.</summary>
    public void ChaseWrecked(TrafficCar wrecked)
    {
        ReturnRunner(wrecked.GameObject);
    }

    /// <summary>Runs the wreck's 8 s here, so towing or re-placing the car cannot lose it.</summary>
    public void StartWreckTimer(TrafficCar wrecked) => _wrecks.Add((wrecked, StartCoroutine(WreckTimer(wrecked))));

    /// <summary>Wrecks still waiting when the level ends are over at once; their cars go with the level's traffic.</summary>
    public void CancelWrecks()
    {
        for (int i = 0; i < _wrecks.Count; i++)
        {
            // Stopped even for a destroyed car, so no timer fires after the level. The steps below
            // release the car as the end of the wait would, but without towing it.
            StopCoroutine(_wrecks[i].Timer);
            if (!_wrecks[i].Car.IsDestroyed)
            {
                _wrecks[i].Car.WreckOver();
                _wrecks[i].Car.CarEngineTuning(0);
                _wrecks[i].Car.isChasing = false;
            }
        }

        _wrecks.Clear();
    }

    /// <summary>
    /// Searches all points for the nearest one and returns it with its path, or two nulls when
    /// there are no points.
    /// </summary>
    public (WaypointPath? Route, WaypointPoint? Point) GetClosestChaseRoutePoint(Vector3 originPos)
    {
        IReadOnlyList<WaypointPoint> points = ChaseRoutePoints;
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        // The spawner's points replace an empty list and are never mixed with points set here; a
        // spawner of another scene is ignored.
        if (points.Count == 0 && spawner != null && spawner.Scene == Scene)
        {
            points = spawner.ChaseRoutePoints;
        }

        if (points.Count == 0)
        {
            return (null, null);
        }

        WorldWrap wrap = WorldWrap.Of(Scene);
        WaypointPoint best = points[0];
        float bestD = wrap.Distance(originPos, best.Position);
        for (int i = 1; i < points.Count; i++)
        {
            float d = wrap.Distance(originPos, points[i].Position);
            // Distances go through the wrap, so a point just across the seam counts as near. On a
            // tie the earlier point stays.
            if (d < bestD)
            {
                bestD = d;
                best = points[i];
            }
        }

        return (best.Path, best);
    }

    /// <summary>
    /// Looks up the active police vehicle and rebuilds its RamColliders from its solid boxes,
    /// switching each of them on; trigger boxes are left as they are. Without an active vehicle
    /// ActivePoliceCar becomes null.
    /// </summary>
    public void RefreshVehicleCache()
    {
        VehicleManager? vehicles = VehicleManager.Instance;
        VehicleData? active = vehicles?.GetActiveVehicle();
        ActivePoliceCar = active?.Container;
        if (active?.Container == null)
        {
            return;
        }

        var rams = new List<Engine.Physics.Collider>();
        var boxes = new List<Engine.Physics.BoxCollider>();
        active.Container.GetComponents(boxes);
        foreach (Engine.Physics.BoxCollider box in boxes)
        {
            if (!box.IsTrigger)
            {
                box.Enabled = true;
                rams.Add(box);
            }
        }

        active.RamColliders = rams.ToArray();
    }

    /// <summary>Remembers how a chase ended when the ending carries its own message.</summary>
    public void NoteChaseEnd(string reason) => LastChaseEnd = reason;

    /// <summary>
    /// One step of the chase. While the chase display exists but is hidden, everything here waits,
    /// the clock included. Time is checked before distance, so a runner who is out of both in one
    /// step counts as timed out.
    /// </summary>
    private void ChaseFrame()
    {
        if (!isActiveChase || (ChaseUI != null && !ChaseUI.ActiveSelf) || RunnerCar == null)
        {
            return;
        }

        // Scaled time only tells whether the game is running; the countdown uses real seconds, so
        // a pause stops it but slow motion does not stretch it.
        if (Time.DeltaTime > 0f)
        {
            ChaseOutrunTime -= Time.UnscaledDeltaTime;
            // Whole tenths, never negative: 12.34 s becomes 123 and shows as "12.3".
            int tenths = (int)MathF.Round(Math.Max(ChaseOutrunTime, 0f) * 10f);
            if (TXT_ChaseTimer != null && tenths != _shownTenths)
            {
                _shownTenths = tenths;
                TXT_ChaseTimer.Value = (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture);
            }

            if (ChaseOutrunTime <= 0f)
            {
                ChaseEndedWith(TimeOutMessage);
                // The runner has been handed back by now, so there is nothing left to measure.
                return;
            }
        }

        Transform? police = PoliceTransform();
        if (police == null || RunnerCar == null)
        {
            return;
        }

        Vector3 delta = WorldWrap.Of(Scene).Delta(police.Position, RunnerCar.Transform.Position);
        // Height is dropped so only ground distance counts: an offset of (30, 5, 40) is 50 m.
        delta.Y = 0f;
        ChaseDistance = delta.Length();
        int metres = (int)MathF.Round(ChaseDistance);
        if (TXT_ChaseDistance != null && metres != _shownMetres)
        {
            _shownMetres = metres;
            TXT_ChaseDistance.Value = metres.ToString(CultureInfo.InvariantCulture) + "m";
        }

        if (ChaseDistance >= ChaseDistanceEscapeRange)
        {
            ChaseEndedWith(EscapeMessage);
            return;
        }

        // In the police car's own axes, Atan2 of x over z gives 0 ahead and 90 to the right. A
        // runner straight to the left gives -90, which Repeat turns into 270.
        Vector3 local = police.InverseTransformDirection(delta);
        float yaw = Mathf.Repeat(MathF.Atan2(local.X, local.Z) * (180f / MathF.PI), 360f);
        ArrowDeg = yaw;
        if (NavigationArrow != null)
        {
            // A positive turn about Z runs counter-clockwise, so the angle is mirrored: 270
            // becomes a 90 degree turn to the left.
            NavigationArrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (360f - yaw) * (MathF.PI / 180f));
        }
    }

    // A chase and a stop never run together: cars still pulling over or waiting at the kerb drive on, so no stop
    // dialog can open (and stop time) in the middle of a chase.
    private void CallOffStops(GameObject runner)
    {
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        if (spawner != null && spawner.Scene == Scene)
        {
            IReadOnlyList<TrafficCar> cars = spawner.Cars;
            for (int i = 0; i < cars.Count; i++)
            {
                if (cars[i].GameObject != runner && cars[i].isPulledOver)
                {
                    cars[i].PullOverReset();
                }
            }
        }

        // Driver data that belongs to the runner itself leaves the arrest area as it is.
        if (ANPRReceivedDriverData != null && ANPRReceivedDriverData.DriverCar != runner)
        {
            DisarmArrestArea();
        }
    }

    // Towed away and brought back far off with a new driver and its normal tuning.
    private void ReturnRunner(GameObject runner)
    {
        TrafficCar? car = runner.GetComponent<TrafficCar>();
        if (!runner.IsDestroyed)
        {
            TrafficCarSpawnDespawn(runner, false);
            TrafficCarSpawnDespawn(runner, true);
        }

        if (car != null)
        {
            // Done after the car is brought back, so the normal tuning is what it ends up with.
            car.CarEngineTuning(0);
            car.isChasing = false;
        }

        // An earlier wreck can be towed during a new chase; its return must not clear the car
        // being chased now.
        if (RunnerCar == runner)
        {
            RunnerCar = null;
            RunnerCar_CarScript = null;
        }
    }

    private IEnumerator WreckTimer(TrafficCar wrecked)
    {
        yield return new WaitForSeconds(WreckSeconds);
        // Removed before the destroyed check, so a car that is gone leaves the list too and
        // CancelWrecks does not handle a finished wait.
        _wrecks.RemoveAll(w => w.Car == wrecked);
        if (wrecked.IsDestroyed)
        {
            yield break;
        }

        wrecked.WreckOver();
        ChaseWrecked(wrecked);
    }

    private Transform? PoliceTransform()
    {
        // Looks the vehicle up again when the cached one is missing or hidden, for instance after
        // another vehicle became the active one.
        if (ActivePoliceCar == null || !ActivePoliceCar.ActiveInHierarchy)
        {
            RefreshVehicleCache();
        }

        return ActivePoliceCar?.Transform;
    }

    /// <summary>
    /// Without a police car this gives the world origin, which a caller cannot tell from a real
    /// position there.
    /// </summary>
    private Vector3 ActivePoliceCarPosition() => PoliceTransform()?.Position ?? Vector3.Zero;

    private static void Attach(GameObject? child, Transform parent, Vector3 local)
    {
        if (child == null)
        {
            return;
        }

        // The pose is set after parenting because it is relative to the new parent.
        child.Transform.SetParent(parent, false);
        child.Transform.LocalPosition = local;
        child.Transform.LocalRotation = Quaternion.Identity;
    }
}
