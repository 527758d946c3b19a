using System.Diagnostics;
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;
using Transform = Bluelight.Engine.Scene.Transform;

namespace Bluelight.Bench;

/// <summary>
/// Drives a session's bench route a frame at a time: times the frames past the first settling seconds (which
/// settle the car and the traffic round it) and adds up how far the player's car went meanwhile.
/// </summary>
internal sealed class BenchDrive
{
    public const float Dt = 1f / 60f;
    private const float SettleSeconds = 5f;

    private readonly GameSession _session;
    private readonly BenchDriver? _bench;
    private readonly WorldWrap _wrap;
    private readonly int _limit;
    private int _frame;
    private Vector3 _lastPos;
    private bool _started;

    public BenchDrive(GameSession session, int frames)
    {
        _session = session;
        _bench = session.Scene.Services.Get<BenchDriver>();
        _wrap = WorldWrap.Of(session.Scene);
        _limit = frames * 2;
        Samples = new List<double>(frames);
    }

    /// <summary>Frame times (ms) of the settled frames.</summary>
    public List<double> Samples { get; }

    /// <summary>Seconds of the route measured so far, settling included.</summary>
    public float MeasuredSeconds { get; private set; }

    /// <summary>Seconds of the settled frames, the ones timed and driven.</summary>
    public float SettledSeconds => Samples.Count * Dt;

    /// <summary>Metres the player's car drove over the settled frames.</summary>
    public float Driven { get; private set; }

    /// <summary>The player's car after the last settled frame, or null.</summary>
    public Transform? Car { get; private set; }

    /// <summary>Runs one frame; false once the route is done. <paramref name="settled"/> says whether it counts.</summary>
    public bool Step(out bool settled)
    {
        settled = false;
        Car = null;
        if (_bench == null || _bench.Finished || _frame >= _limit)
        {
            return false;
        }

        _frame++;
        long t0 = Stopwatch.GetTimestamp();
        _session.Frame(Dt);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (!_bench.Measuring)
        {
            return true;
        }

        MeasuredSeconds += Dt;
        if (MeasuredSeconds <= SettleSeconds)
        {
            return true;
        }

        settled = true;
        Samples.Add(ms);
        Car = VehicleManager.Instance?.GetActiveVehicle()?.Container?.Transform;
        if (Car != null)
        {
            Vector3 pos = Car.Position;
            if (_started)
            {
                Driven += _wrap.Distance(_lastPos, pos);
            }

            _started = true;
            _lastPos = pos;
        }

        return true;
    }

    /// <summary>A percentile of the settled frame times (sorts them).</summary>
    public double Percentile(double p)
    {
        Samples.Sort();
        return Samples.Count == 0 ? 0 : Samples[Math.Min(Samples.Count - 1, (int)(p * Samples.Count))];
    }
}
