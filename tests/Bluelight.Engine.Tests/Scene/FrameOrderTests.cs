/*
 * Pins down the order in which a scene calls its behaviours within a frame, and how scaled, capped
 * and fixed time feed those calls. The tests step the scene by hand with Frame, so no real clock
 * is involved. Recorder writes each callback into a list, and the assertions compare positions in
 * that list. Ordered and Early do the same for Update alone, sharing one list so that their
 * relative order shows.
 */
using System.Collections;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Scene;

public class FrameOrderTests
{
    /// <summary>
    /// Log and Tag2 can be swapped after AddComponent, which lets several recorders write to one
    /// list under different prefixes.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = new();
        public string Tag2 = "";
        public Action<Recorder>? OnUpdate;

        protected override void Awake() => Log.Add(Tag2 + "Awake");

        protected override void OnEnable() => Log.Add(Tag2 + "OnEnable");

        protected override void Start() => Log.Add(Tag2 + "Start");

        protected override void FixedUpdate() => Log.Add(Tag2 + "FixedUpdate");

        protected override void Update()
        {
            Log.Add(Tag2 + "Update");
            OnUpdate?.Invoke(this);
        }

        protected override void LateUpdate() => Log.Add(Tag2 + "LateUpdate");

        protected override void OnDisable() => Log.Add(Tag2 + "OnDisable");

        protected override void OnDestroy() => Log.Add(Tag2 + "OnDestroy");
    }

    [Fact]
    public void OneFrameRunsThePhasesInOrder()
    {
        var scene = new EngineScene();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        var log = r.Log;
        scene.Render = () => log.Add("Render");
        // A fixed step as long as the frame gives exactly one FixedUpdate in the expected list.
        scene.Time.FixedDeltaTime = 0.02f;
        scene.Frame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "Render" }, log);
    }

    /// <summary>
    /// The second recorder gets its list and prefix only after AddComponent returns, so finding
    /// "b.Awake" in the shared list also proves that Awake is not run inside AddComponent.
    /// </summary>
    [Fact]
    public void ComponentAddedDuringUpdateStartsBeforeItsFirstUpdate()
    {
        var scene = new EngineScene();
        var shared = new List<string>();
        var a = scene.CreateObject("a").AddComponent<Recorder>();
        a.Log = shared;
        a.Tag2 = "a.";
        a.OnUpdate = self =>
        {
            if (self.Time.FrameCount == 1)
            {
                var b = self.GameObject.Scene.CreateObject("b").AddComponent<Recorder>();
                b.Log = shared;
                b.Tag2 = "b.";
            }
        };
        scene.Frame(0.01f);
        scene.Frame(0.01f);
        int bAwake = shared.IndexOf("b.Awake");
        int bStart = shared.IndexOf("b.Start");
        int bUpdate = shared.IndexOf("b.Update");
        Assert.True(bAwake >= 0 && bAwake < shared.IndexOf("b.OnEnable"));
        // A missing entry has index -1, so these comparisons also fail if Start or Update never
        // ran.
        Assert.True(bStart > bAwake && bUpdate > bStart);
    }

    [Fact]
    public void DeactivatingCallsOnDisableAndDestroyIsDeferred()
    {
        var scene = new EngineScene();
        var go = scene.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        // Destroying from inside Update is the case of interest: the object must still get its
        // LateUpdate in this frame.
        r.OnUpdate = self => self.GameObject.Scene.Destroy(self.GameObject);
        scene.Frame(0.01f);
        Assert.True(go.IsDestroyed);
        int update = r.Log.IndexOf("Update");
        Assert.True(r.Log.IndexOf("LateUpdate") > update, "destroy waits for the end of the frame");
        Assert.Equal(["OnDisable", "OnDestroy"], r.Log[^2..]);
        Assert.Null(scene.Find("a"));

        // Switched off without a destroy: OnDisable at once, nothing more until it comes back.
        var b = scene.CreateObject("b").AddComponent<Recorder>();
        scene.Frame(0.01f);
        // Clearing drops the start-up calls, so the indexes below count from the switch-off.
        b.Log.Clear();
        b.GameObject.SetActive(false);
        Assert.Equal(["OnDisable"], b.Log);
        scene.Frame(0.01f);
        Assert.Equal(["OnDisable"], b.Log);
        b.GameObject.SetActive(true);
        scene.Frame(0.01f);
        // Index 1 comes straight after OnDisable, so coming back does not run Awake a second time.
        Assert.Equal("OnEnable", b.Log[1]);
        Assert.Contains("Update", b.Log);
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndStopWhenPaused()
    {
        var scene = new EngineScene();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        scene.Time.FixedDeltaTime = 0.02f;
        // 0.1 s of frame time holds five steps of 0.02 s.
        scene.Frame(0.1f);
        Assert.Equal(5, r.Log.Count(l => l == "FixedUpdate"));
        scene.Time.TimeScale = 0f;
        r.Log.Clear();
        // With a time scale of zero no scaled time builds up, so no fixed step falls due, yet
        // Update still runs once per frame.
        scene.Frame(0.1f);
        Assert.DoesNotContain("FixedUpdate", r.Log);
        Assert.Contains("Update", r.Log);
    }

    /// <summary>
    /// The cap applies to scaled time only: a frame of 1 s moves DeltaTime by 0.05 while
    /// UnscaledDeltaTime reports the full second.
    /// </summary>
    [Fact]
    public void MaximumDeltaTimeCapsALongFrame()
    {
        var scene = new EngineScene();
        scene.Time.MaximumDeltaTime = 0.05f;
        scene.Frame(1f);
        Assert.Equal(0.05f, scene.Time.DeltaTime, 5);
        Assert.Equal(1f, scene.Time.UnscaledDeltaTime, 5);
    }

    private sealed class Ordered : Behaviour
    {
        public List<string>? Sink;
        public string Id = "";

        protected override void Update() => Sink!.Add(Id);
    }

    [ExecutionOrder(-100)]
    private sealed class Early : Behaviour
    {
        public List<string>? Sink;

        protected override void Update() => Sink!.Add("early");
    }

    /// <summary>
    /// Early is created between the two Ordered objects but runs first because of its -100; the
    /// others, with equal order, keep the order of creation.
    /// </summary>
    [Fact]
    public void ExecutionOrderBeatsCreationOrder()
    {
        var scene = new EngineScene();
        var sink = new List<string>();
        var a = scene.CreateObject("a").AddComponent<Ordered>();
        a.Sink = sink;
        a.Id = "a";
        scene.CreateObject("e").AddComponent<Early>().Sink = sink;
        var b = scene.CreateObject("b").AddComponent<Ordered>();
        b.Sink = sink;
        b.Id = "b";
        scene.Frame(0.01f);
        Assert.Equal(new[] { "early", "a", "b" }, sink);
    }
}
