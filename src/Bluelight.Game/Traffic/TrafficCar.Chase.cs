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
                int keep = currentNode;
                Init(route, keep);

                // A route shorter than the kept index has no such node: go for the nearest one ahead.
                if (keep >= route.Count)
                {
                    currentNode = NearestNodeAhead(route);
                    distance = WorldWrap.Of(Scene).Distance(Transform.Position, route.Position(currentNode));
                }
            }
        }

        CarEngineTuning(ChaseTier(Name));
        if (!isDynamicSpeedChange)
        {
            _speedRoutine = StartCoroutine(DynamicSpeedChanges());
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

    private int NearestNodeAhead(WaypointPath route)
    {
        WorldWrap wrap = WorldWrap.Of(Scene);
        Vector3 here = Transform.Position, forward = Transform.Forward;
        int bestAhead = -1, bestAny = 0;
        float dAhead = float.MaxValue, dAny = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            Vector3 d = wrap.Delta(here, route.Position(i));
            float len = d.Length();
            if (len < dAny)
            {
                dAny = len;
                bestAny = i;
            }

            if (Vector3.Dot(d, forward) > 0f && len < dAhead)
            {
                dAhead = len;
                bestAhead = i;
            }
        }

        return bestAhead >= 0 ? bestAhead : bestAny;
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
