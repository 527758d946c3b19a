using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Diagnostics;

/// <summary>
/// The benchmark's driver: enters the chosen map with the first patrol car, then follows the road it is on at a
/// steady cruise for the set time, so every run covers the same ground. The host reads <see cref="Measuring"/>
/// to know which frames count and quits when <see cref="Finished"/>.
/// </summary>
public sealed class BenchDriver : Behaviour
{
    public float Seconds = 30f;
    public int Map;
    public float CruiseSpeed = 22f;
    public float LookAhead = 28f;

    private float _drivenFor;
    private bool _entered;

    public bool Measuring { get; private set; }

    public bool Finished { get; private set; }

    public int MeasuredFrames { get; private set; }

    protected override void Update()
    {
        GameManager? gm = GameManager.Instance;
        ScreenManager? screens = ScreenManager.Instance;
        if (gm == null || screens == null || Finished)
        {
            return;
        }

        if (!_entered)
        {
            if (Time.FrameCount < 3)
            {
                return; // let the start-up screens settle
            }

            _entered = true;
            gm.SetMap(Map);
            VehicleManager.Instance?.OnVehicleChanged(0);
            gm.EnterGame();
            return;
        }

        if (!screens.IsIngame() || screens.isOnLoading)
        {
            return;
        }

        Measuring = true;
        MeasuredFrames++;
        _drivenFor += Time.UnscaledDeltaTime;
        Drive();
        if (_drivenFor >= Seconds)
        {
            Measuring = false;
            Finished = true;
            InputManager.Instance?.SetAxis("Vertical_TouchInput", 0f);
            InputManager.Instance?.SetAxis("Horizontal_TouchInput", 0f);
        }
    }

    private void Drive()
    {
        VehicleData? v = VehicleManager.Instance?.GetActiveVehicle();
        Transform? car = v?.Container?.Transform;
        InputManager? input = InputManager.Instance;
        if (car == null || input == null)
        {
            return;
        }

        RoadNetwork roads = MapCatalog.Get(Map).Roads;
        Vector3 pos = car.Position;
        Vector3 forward = car.Forward;
        RoadHit hit = roads.Nearest(pos);
        RoadSegment seg = roads.Segments[hit.SegmentId];
        Vector3 tangent = seg.TangentAt(hit.T);
        if (Vector3.Dot(tangent, forward) < 0f)
        {
            tangent = -tangent;
        }

        // Aim ahead along the road, a little right of its centre line.
        Vector3 right = Vector3.Normalize(new Vector3(tangent.Z, 0f, -tangent.X));
        Vector3 aim = hit.Point + (tangent * LookAhead) + (right * 2.5f);
        Vector3 to = aim - pos;
        float error = VectorMath.SignedAngle(new Vector3(forward.X, 0f, forward.Z), new Vector3(to.X, 0f, to.Z), Vector3.UnitY);
        float steer = Mathf.Clamp(error / 25f, -1f, 1f);
        float speed = v!.CarScript?.GetSpeed() ?? 0f;
        float wanted = CruiseSpeed * (1f - (0.5f * MathF.Abs(steer)));
        float throttle = speed < wanted ? 0.9f : -0.3f;
        input.SetAxis("Vertical_TouchInput", throttle);
        input.SetAxis("Horizontal_TouchInput", steer);
    }
}
