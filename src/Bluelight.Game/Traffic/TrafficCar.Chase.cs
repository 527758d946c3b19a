using System.Collections;
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using Bluelight.Game.Policing;

namespace Bluelight.Game.Traffic;

public partial class TrafficCar
{
    public const string WreckMessage = "You wrecked the criminal car and arrested the suspect!";

    private Coroutine? _speedRoutine;

    // The chase route the runner will join when it comes near it.
    private WaypointPath? _chaseRoute;
    private float _nextJoinCheck;

    /// <summary>How near the runner must come to its chase route to turn onto it, metres.</summary>
    public const float ChaseRouteJoinDistance = 40f;

    // The chase or a wreck changed the tuning; a re-placed car gets its normal values back.
    private bool _tuned;

    /// <summary>Chase tier from the model name: the quick saloons 3, vans, trucks and the small car 2, the rest 1.</summary>
    public static int ChaseTier(string carName)
    {
        string n = carName.ToLowerInvariant();
        if (n.Contains("fury", StringComparison.Ordinal) || n.Contains("vesta", StringComparison.Ordinal)
            || n.Contains("soul", StringComparison.Ordinal) || n.Contains("tempra", StringComparison.Ordinal))
        {
            return 3;
        }

        return n.Contains("furgao", StringComparison.Ordinal) || n.Contains("truck", StringComparison.Ordinal) || n.Contains("fiat", StringComparison.Ordinal) ? 2 : 1;
    }

    public void ChaseStart()
    {
        if (isChasing)
        {
            return;
        }

        ANPRManager? amg = AMG ?? ANPRManager.Instance;
        amg?.ANPRChaseControl(GameObject, true);
        isChasing = true;
        if (amg != null && atualWay != null && countWays > 0)
        {
            Vector3 node = atualWay.Position(currentNode);
            (WaypointPath? route, _) = amg.GetClosestChaseRoutePoint(node);
            if (route != null && route.Count > 0)
            {
                // The runner joins the route at its nearest node ahead, and only once it is near the route: keeping
                // the lane's node index would aim it at an arbitrary node of the loop, often kilometres off across
                // the blocks (or at none at all). Until then it flees along the roads it is on.
                _chaseRoute = route;
                _nextJoinCheck = 0f;
                TryJoinChaseRoute();
            }
        }

        CarEngineTuning(ChaseTier(Name));
        if (!isDynamicSpeedChange)
        {
            _speedRoutine = StartCoroutine(DynamicSpeedChanges());
        }
    }

    /// <summary>Turns onto the waiting chase route when a node of it lies close ahead; true when it did.</summary>
    public bool TryJoinChaseRoute()
    {
        WaypointPath? route = _chaseRoute;
        if (route == null || !isChasing)
        {
            _chaseRoute = null;
            return false;
        }

        int node = NearestNodeAhead(route);
        if (WorldWrap.Of(Scene).Distance(Transform.Position, route.Position(node)) > ChaseRouteJoinDistance)
        {
            return false;
        }

        _chaseRoute = null;
        Init(route, node);
        return true;
    }

    // Called every frame: a runner still on the roads looks for its route now and then.
    private void ChaseFrame()
    {
        if (_chaseRoute != null && Time.Time >= _nextJoinCheck)
        {
            _nextJoinCheck = Time.Time + 0.25f;
            TryJoinChaseRoute();
        }
    }

    public void CarEngineTuning(int tier)
    {
        CarSetting s = carSetting;
        switch (tier)
        {
            case 0:
                Tune(s, 40000f, 1500f, 8f, 30f, 35f, 30f);
                _tuned = false;
                break;
            case 1:
                Tune(s, 60000f, 6000f, 10f, 130f, 90f, 32f);
                carMinSpeed = 100f;
                carMaxSpeed = 130f;
                _tuned = true;
                break;
            case 2:
                Tune(s, 60000f, 6000f, 12f, 140f, 90f, 34f);
                carMinSpeed = 110f;
                carMaxSpeed = 140f;
                _tuned = true;
                break;
            case 3:
                Tune(s, 60000f, 6000f, 15f, 150f, 90f, 35f);
                carMinSpeed = 120f;
                carMaxSpeed = 150f;
                _tuned = true;
                break;
        }
    }

    public void ChaseEnd()
    {
        if (isChasing)
        {
            (AMG ?? ANPRManager.Instance)?.ANPRChaseControl(null, false);
            isChasing = false;
        }
    }

    public void CarWrecked()
    {
        if (isCarWrecked)
        {
            return;
        }

        ANPRManager? amg = AMG ?? ANPRManager.Instance;
        amg?.ANPRMessageReceiver(WreckMessage, 3.5f, true);
        amg?.NoteChaseEnd(WreckMessage);
        StopEngine();
        FX_smoke?.SetActive(true);
        amg?.ANPRChaseControl(null, false);
        isCarWrecked = true;
        amg?.StartWreckTimer(this);
    }

    /// <summary>The 8 s of a wreck are over (the manager tows the car next).</summary>
    public void WreckOver()
    {
        isCarWrecked = false;
        FX_smoke?.SetActive(false);
    }

    public void StopEngine()
    {
        carSetting.limitSpeed = 5f;
        carSetting.motorTorqueMultipler = 0f;
        carSetting.brakePower = 6000f;
        _tuned = true;
    }

    private IEnumerator DynamicSpeedChanges()
    {
        isDynamicSpeedChange = true;
        while (true)
        {
            carSetting.limitSpeed = Random.Range(carMinSpeed, carMaxSpeed);
            yield return new WaitForSeconds(Random.Range(3f, 10f));
            if (!isChasing)
            {
                carSetting.limitSpeed = defCarLimitSpeed;
                isDynamicSpeedChange = false;
                _speedRoutine = null;
                yield break;
            }
        }
    }

    // Nearest node in front of the car, preferring one where the route runs the car's way; failing both, the nearest.
    private int NearestNodeAhead(WaypointPath route)
    {
        WorldWrap wrap = WorldWrap.Of(Scene);
        Vector3 here = Transform.Position, forward = Transform.Forward;
        int bestWay = -1, bestAhead = -1, bestAny = 0;
        float dWay = float.MaxValue, dAhead = float.MaxValue, dAny = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            Vector3 d = wrap.Delta(here, route.Position(i));
            d.Y = 0f;
            float len = d.Length();
            if (len < dAny)
            {
                dAny = len;
                bestAny = i;
            }

            if (Vector3.Dot(d, forward) <= 0f)
            {
                continue;
            }

            if (len < dAhead)
            {
                dAhead = len;
                bestAhead = i;
            }

            if (Vector3.Dot(route.Forwards(i), forward) > 0f && len < dWay)
            {
                dWay = len;
                bestWay = i;
            }
        }

        return bestWay >= 0 ? bestWay : bestAhead >= 0 ? bestAhead : bestAny;
    }

    private static void Tune(CarSetting s, float springs, float dampers, float brakePower, float limitSpeed, float maxSteer, float torque)
    {
        s.springs = springs;
        s.dampers = dampers;
        s.carPowerN = 200f;
        s.brakePower = brakePower;
        s.limitSpeed = limitSpeed;
        s.maxSteerAngle = maxSteer;
        s.motorTorqueMultipler = torque;
    }
}
