/*
 * Checks when coroutines resume, and when they stop, as a scene is stepped by hand. Make builds a
 * scene with one idle Host to own the routines, and small iterators such as Wait, Forever and
 * Throws report their progress through callbacks or lists. StartCoroutine runs a routine at once
 * up to its first yield, so the counts and lists below include that first piece before any Frame
 * call.
 */
using System.Collections;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Scene;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Flushes pending work without running a frame, so the first Frame call in a test is also the
    /// first one its routines see.
    /// </summary>
    private static (EngineScene, Host) Make()
    {
        var scene = new EngineScene();
        var h = scene.CreateObject("h").AddComponent<Host>();
        scene.FlushPending();
        return (scene, h);
    }

    [Fact]
    public void WaitForSecondsStandsStillAtTimeScaleZeroButRealtimeRunsOn()
    {
        var (scene, h) = Make();
        bool scaled = false, real = false;
        h.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaled = true));
        h.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => real = true));
        scene.Time.TimeScale = 0f;
        // Sixty frames of 1/60 s make one real second, twice the wait, so the realtime routine has
        // ample time while scaled time stands still.
        for (int i = 0; i < 60; i++)
        {
            scene.Frame(1f / 60f);
        }

        Assert.True(real);
        Assert.False(scaled);
        scene.Time.TimeScale = 1f;
        // The 0.5 s wait needs 30 frames; the 31st absorbs rounding in the summed frame times.
        for (int i = 0; i < 31; i++)
        {
            scene.Frame(1f / 60f);
        }

        Assert.True(scaled);
    }

    [Fact]
    public void NullYieldResumesNextFrameAndNestedRoutinesRunInline()
    {
        var (scene, h) = Make();
        var steps = new List<int>();
        h.StartCoroutine(Outer(steps, scene));
        Assert.Equal(new[] { 0 }, steps); // runs at once up to its first yield
        scene.Frame(0.01f);
        Assert.Equal(new[] { 0, 1 }, steps);
        // This one frame resumes Inner, which adds 2 and ends, and Outer then goes on to add 3
        // without waiting for another frame.
        scene.Frame(0.01f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, steps);
    }

    private static IEnumerator Outer(List<int> steps, EngineScene scene)
    {
        steps.Add(0);
        yield return null;
        steps.Add(1);
        yield return Inner(steps);
        steps.Add(3);
    }

    private static IEnumerator Inner(List<int> steps)
    {
        yield return null;
        steps.Add(2);
    }

    /// <summary>
    /// Starts its routine from Update, the one place where resuming too early, in the same frame,
    /// could go unnoticed by the other tests.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public List<int> Resumed = new();

        protected override void Update()
        {
            if (Time.FrameCount == 1)
            {
                StartCoroutine(NextFrame());
            }
        }

        private IEnumerator NextFrame()
        {
            yield return null;
            Resumed.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void ARoutineStartedInUpdateResumesInTheNextFrameNotTheSameOne()
    {
        var scene = new EngineScene();
        var s = scene.CreateObject("s").AddComponent<Starter>();
        scene.Frame(0.01f);
        Assert.Empty(s.Resumed);
        scene.Frame(0.01f);
        // Started in frame 1, resumed in frame 2, and only once.
        Assert.Equal(new[] { 2 }, s.Resumed);
    }

    [Fact]
    public void WaitUntilFixedUpdateAndEndOfFrameResumeAtTheirPoints()
    {
        var (scene, h) = Make();
        var order = new List<string>();
        bool flag = false;
        h.StartCoroutine(Wait(new WaitUntil(() => flag), () => order.Add("until")));
        h.StartCoroutine(Wait(new WaitForFixedUpdate(), () => order.Add("fixed")));
        h.StartCoroutine(Wait(new WaitForEndOfFrame(), () => order.Add("end")));
        scene.Render = () => order.Add("render");
        // With equal frame and step lengths the first frame contains one fixed step, so the fixed
        // wait can finish before rendering.
        scene.Time.FixedDeltaTime = 0.01f;
        scene.Frame(0.01f);
        // The "until" entry is absent because its flag is still false, which shows that the
        // condition really holds the routine back.
        Assert.Equal(new[] { "fixed", "render", "end" }, order);
        flag = true;
        scene.Frame(0.001f);
        Assert.Contains("until", order);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutines()
    {
        var (scene, h) = Make();
        int ticks = 0;
        h.StartCoroutine(Forever(() => ticks++));
        scene.Frame(0.01f);
        int before = ticks;
        h.GameObject.SetActive(false);
        scene.Frame(0.01f);
        // Switching the object back on must not revive the routine: the count stays where it was
        // before the switch-off.
        h.GameObject.SetActive(true);
        scene.Frame(0.01f);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStopped()
    {
        var (scene, h) = Make();
        var capture = new Bluelight.Engine.Diagnostics.CaptureLogSink();
        scene.Log.AddSink(capture);
        int steps = 0, others = 0;
        h.StartCoroutine(Throws(() => steps++));
        h.StartCoroutine(Forever(() => others++));
        for (int i = 0; i < 5; i++)
        {
            scene.Frame(0.01f);
        }

        // It failed once, was logged once, and never ran again; its neighbour carried on.
        Assert.Equal(1, capture.Lines.Count(l => l.Message.Contains("Routine failed", StringComparison.Ordinal)));
        // The first step runs inside StartCoroutine, the second in the first frame just before the
        // throw; a third would mean the routine was resumed after failing.
        Assert.Equal(2, steps);
        Assert.True(others >= 5);
    }

    private static IEnumerator Throws(Action step)
    {
        step();
        yield return null;
        step();
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// Turns any yield instruction into a callback, so a test can see the moment the wait ends.
    /// </summary>
    private static IEnumerator Wait(object instruction, Action then)
    {
        yield return instruction;
        then();
    }
}
