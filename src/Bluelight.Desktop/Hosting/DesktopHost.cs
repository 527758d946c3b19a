using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Bluelight.Desktop.Audio;
using Bluelight.Desktop.Input;
using Bluelight.Desktop.Interface;
using Bluelight.Desktop.Platform;
using Bluelight.Desktop.Rendering;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Engine.UI;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.World;
using Bluelight.Game.World.Audio;
using Raylib_cs;

namespace Bluelight.Desktop.Hosting;

/// <summary>
/// Opens the window and runs the game. Each frame: read input → input script (inside the session) →
/// scene frame, whose drawing step paints the 3D world and then the interface → pending screenshots →
/// present. Quits on the close button, on the game's request or after --frames.
/// </summary>
public sealed class DesktopHost
{
    private readonly HostOptions _options;
    private readonly FrameStats _frameTimes = new();
    private readonly FrameStats _workTimes = new();
    private RaylibGameWindow? _window;

    public DesktopHost(HostOptions options)
    {
        _options = options;
    }

    public int Run()
    {
        StartupMarks.Mark("host_started_ms");
        string dataDir = DataFolder.Prepare(DataFolder.Resolve(_options.DataDir), out string? dataWarning);

        // Most of the first second is compiling code: the runtime records which methods start-up needs and, from
        // the next launch on, compiles them on spare cores ahead of the main thread.
        StartupMarks.Mark("data_folder_ms");
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile("startup.jitprofile");

        // The sounds take half a second on half the cores; they are made once the first menu frame is out (the
        // scene's sound bank arrival starts them), so they do not slow the window's opening.
        if (_options.StartupBench)
        {
            SoundBank.WhenShared.ContinueWith(_ => StartupMarks.Mark("sound_bank_ms"), TaskScheduler.Default);
        }
        // Pieces of the scene that only play shows are made on a few workers meanwhile (the sounds would need half
        // the cores and wait for the first frame).
        SceneWarmup.Begin();
        var console = new ConsoleLogSink();
        using var file = new FileLogSink(Path.Combine(dataDir, "bluelight.log"));
        int seed = _options.Seed ?? Environment.TickCount;

        // The map and the sounds are made on worker threads while the menu runs: no blocking full collections
        // while a frame waits (they would stall the menu for a quarter of a second at a time).
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool bench = _options.BenchSeconds.HasValue;
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (!bench)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (_options.Tier != 0 && !LikelySoftwareRenderer())
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        StartupMarks.Mark("window_asked_ms");
        Raylib.InitWindow(_options.Width, _options.Height, "Bluelight Patrol");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: The window could not be opened.");
            return 3;
        }

        StartupMarks.Mark("window_open_ms");

        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
        Raylib.SetWindowMinSize(480, 270);
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _window = new RaylibGameWindow(_options.Width, _options.Height, _options.Fullscreen, _options.WindowFromCommandLine);

        if (!bench)
        {
            Raylib.SetTargetFPS(60);
        }

        var platform = new DesktopPlatform(dataDir) { GraphicsDeviceName = GlInfo.Renderer() };
        GraphicsTier tier = GraphicsTier.Detect(platform.GraphicsDeviceName, _options.Tier);
        var audio = new RaylibAudioDevice();
        var raylibInput = new RaylibInputDevice();
        raylibInput.Poll();
        var input = new ScriptableInputDevice(raylibInput);
        var store = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json"));
        var capture = new RaylibScreenCapture(dataDir);

        Scene scene;
        GameSession? session = null;
        if (_options.Gallery != null && PolicingGallery.Build(_options.Gallery, seed, store, platform) is Scene gallery)
        {
            scene = gallery;
            scene.Services.Set<IInputDevice>(input);
            scene.Services.Set<IScreenCapture>(capture);
        }
        else if (_options.Showcase)
        {
            scene = ShowcaseScene.Build(seed, store, platform);
            scene.Services.Set<IInputDevice>(input);
            scene.Services.Set<IScreenCapture>(capture);
        }
        else
        {
            session = GameSceneBuilder.Build(new GameSceneOptions
            {
                Seed = seed,
                PreferenceStore = store,
                Platform = platform,
                InputDevice = input,
                AudioDevice = audio,
                ScreenCapture = capture,
                Window = _window,
                GraphicsTier = _options.Tier,
                BenchSeconds = _options.BenchSeconds ?? 0f,
                BenchMap = _options.BenchMap,
                // The map goes up behind the menu; a fixed frame step asks for a build that replays frame for frame.
                MapBuild = _options.FixedDt.HasValue ? MapBuildMode.BackgroundReproducible : MapBuildMode.Background,
            });
            scene = session.Scene;
        }

        StartupMarks.Mark("scene_built_ms");
        DebugLog log = AttachLog(scene.Log, console, file);
        platform.Log = log;
        capture.Log = log;
        if (dataWarning != null)
        {
            log.LogWarning(dataWarning);
        }

        log.Log("Bluelight Patrol starting: seed " + seed.ToString(CultureInfo.InvariantCulture) + ", data folder " + dataDir
                + ", renderer " + platform.GraphicsDeviceName + ", graphics tier " + tier.Level.ToString(CultureInfo.InvariantCulture)
                + (tier.Forced ? " (forced)" : string.Empty));
        if (!audio.IsOutputReady && audio.FailureReason != null)
        {
            log.LogWarning(audio.FailureReason);
        }

        // The game's own tier choice (the settings screen can change it) wins over the host's first guess.
        if (scene.Services.Get<GraphicsTier>() == null)
        {
            scene.Services.Set(tier);
        }
        AudioSystem.Attach(scene, audio);
        InputState inputState = scene.Services.Get<InputState>() ?? CreateInputState(scene, input);

        StartupProbe? probe = null;
        if (_options.StartupBench && session != null)
        {
            // The probe plays a returning player, who meets the main menu rather than the consent screen.
            scene.Prefs.SetInt(Game.Ads.AdConsent.GrantedKey, 1);
            probe = new StartupProbe(input);
            session.FrameHook = probe;
        }
        else if (_options.Script != null && session != null)
        {
            session.FrameHook = ScriptPlayer.FromFile(_options.Script, input);
        }

        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var renderer = new SceneRenderer();
        renderer.Load(assets);
        if (renderer.LoadError != null)
        {
            log.LogWarning(renderer.LoadError);
        }

        // The interface measures its text with the fonts that draw it, from the first layout on.
        UiRenderer ui = UiRenderer.Load(assets, log);
        UISystem uiSystem = UISystem.Of(scene);
        uiSystem.TextMeasurer = ui;
        scene.Render = () =>
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            bool lowest = (scene.Services.Get<GraphicsTier>() ?? tier).Level == GraphicsTier.Lowest;
            renderer.CheapStaticWorld = lowest;
            renderer.RenderScale = lowest ? 0.75f : 1f;
            renderer.LodDistanceScale = lowest ? SceneRenderer.LowestTierLodScale : 1f;
            renderer.Draw(scene, w, h);
            ui.Draw(uiSystem, w, h);
        };

        StartupMarks.Mark("drawing_loaded_ms");

        // Ctrl+C or a polite kill ends the run like the close button, so the preferences are saved.
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = !platform.QuitRequested;
            platform.Quit();
        }

        Console.CancelKeyPress += OnCancel;
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = !platform.QuitRequested;
            platform.Quit();
        });

        int exit = 0;
        try
        {
            Loop(scene, session, inputState, platform, capture, log, probe, renderer);
        }
        catch (Exception e)
        {
            log.LogError("The game stopped because of an error: " + e);
            exit = 1;
        }

        Console.CancelKeyPress -= OnCancel;
        scene.BroadcastApplicationQuit();
        scene.Prefs.Save();
        ReportFrameTimes(log);
        RenderQueue q = renderer.LastQueue;
        log.Log(string.Format(
            CultureInfo.InvariantCulture,
            "Last frame drew {0} meshes in {1} calls: {2} of {3} static chunks, {4} dynamic renderers ({5} culled), {6} point lights; draw distance {7:0} m",
            q.Opaque.Count + q.Transparent.Count,
            renderer.DrawCalls,
            q.StaticChunksDrawn,
            q.StaticChunksTotal,
            q.DynamicDrawn,
            q.DynamicCulled,
            q.PointLightCount,
            q.DrawDistance));
        if (audio.IsOutputReady)
        {
            log.Log(string.Format(CultureInfo.InvariantCulture, "Sound: {0:0.0} s mixed for the sound card", audio.Voices.MixedFrames / (double)RaylibAudioDevice.SampleRate));
        }

        ui.Unload();
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return exit;
    }

    private void Loop(Scene scene, GameSession? session, InputState input, DesktopPlatform platform, RaylibScreenCapture capture, DebugLog log, StartupProbe? probe, SceneRenderer renderer)
    {
        var clock = Stopwatch.StartNew();
        double previous = 0;
        bool focused = Raylib.IsWindowFocused();
        bool minimised = false;
        bool shotTaken = false;
        int frame = 0;
        float benchLimit = _options.BenchSeconds is float b ? b + 60f : float.PositiveInfinity;
        BenchDriver? bench = scene.Services.Get<BenchDriver>();
        var benchFrames = new List<double>();
        var benchSim = new List<double>();
        var benchDraw = new List<double>();
        var benchPresent = new List<double>();
        var benchLoad = new DrawLoad();
        double renderMs = 0;
        Action? draw = scene.Render;
        scene.Render = () =>
        {
            long r0 = Stopwatch.GetTimestamp();
            draw?.Invoke();
            renderMs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
        };

        while (true)
        {
            if (bench != null && bench.Finished)
            {
                Console.WriteLine(BenchLine(bench.Map, benchFrames, benchSim, benchDraw, benchPresent) + benchLoad.Summary());
                break;
            }

            bool closing = Raylib.WindowShouldClose() || platform.QuitRequested || scene.Time.UnscaledTime > benchLimit;
            if (closing)
            {
                // A close without a drawn last frame still owes the screenshot: draw one more.
                if (_options.Screenshot != null && !shotTaken && frame > 0)
                {
                    capture.RequestCapture(_options.Screenshot);
                    RunFrame(scene, session, input, capture, renderer, 1f / 60f, out _, out _, out _);
                }

                break;
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                _window?.ToggleFullScreen();
            }

            _window?.ApplyPending();

            bool f = Raylib.IsWindowFocused();
            if (f != focused)
            {
                focused = f;
                scene.BroadcastApplicationFocus(f);
            }

            bool m = Raylib.IsWindowMinimized();
            if (m != minimised)
            {
                minimised = m;
                scene.BroadcastApplicationPause(m);
            }

            double now = clock.Elapsed.TotalSeconds;
            float measured = frame == 0 ? 1f / 60f : (float)(now - previous);
            previous = now;
            float dt = _options.FixedDt ?? Math.Max(measured, 1e-5f);

            bool lastFrame = _options.Frames is int n && frame + 1 >= n;
            if (lastFrame && _options.Screenshot != null)
            {
                capture.RequestCapture(_options.Screenshot);
                shotTaken = true;
            }

            renderMs = 0;
            RunFrame(scene, session, input, capture, renderer, dt, out double workMs, out double aheadMs, out double presentMs);
            renderMs += aheadMs;
            if (probe != null && session != null)
            {
                probe.AfterPresent(session);
                if (probe.Finished)
                {
                    Console.WriteLine(probe.Report());
                    break;
                }
            }

            if (frame > 0)
            {
                _frameTimes.Add(measured * 1000.0);
            }

            // The frame just run is timed by the next frame's clock reading, so record its sim share now and
            // its length when the next frame starts.
            if (bench != null && bench.Measuring)
            {
                if (benchSim.Count > 0 || benchFrames.Count > 0)
                {
                    benchFrames.Add(measured * 1000.0);
                }

                benchSim.Add(Math.Max(0.0, workMs - renderMs));
                benchDraw.Add(renderMs);
                benchPresent.Add(presentMs);
                benchLoad.Add(renderer.DrawCalls, renderer.VerticesDrawn, renderer.TrianglesDrawn);
            }

            _workTimes.Add(workMs);
            frame++;
            if (lastFrame)
            {
                break;
            }
        }
    }

    private static string BenchLine(int map, List<double> frames, List<double> sim, List<double> draw, List<double> present)
    {
        if (frames.Count == 0)
        {
            return "bench: map=" + map + " frames=0 median_ms=0 p95_ms=0 p99_ms=0 fps=0 sim_ms=0 draw_ms=0 present_ms=0";
        }

        var sorted = new List<double>(frames);
        sorted.Sort();
        // The mean, not the median: physics steps land on some frames and not others.
        static double Mean(List<double> l)
        {
            double m = 0;
            for (int i = 0; i < l.Count; i++)
            {
                m += l[i] / l.Count;
            }

            return m;
        }

        double Pct(List<double> l, double p) => l[Math.Min(l.Count - 1, (int)(p * l.Count))];
        double median = Pct(sorted, 0.5);
        return string.Format(CultureInfo.InvariantCulture,
            "bench: map={0} frames={1} median_ms={2:F2} p95_ms={3:F2} p99_ms={4:F2} fps={5:F1} sim_ms={6:F2} draw_ms={7:F2} present_ms={8:F2}",
            map, frames.Count, median, Pct(sorted, 0.95), Pct(sorted, 0.99), median > 0 ? 1000.0 / median : 0, Mean(sim), Mean(draw), Mean(present));
    }

    private static void RunFrame(Scene scene, GameSession? session, InputState input, RaylibScreenCapture capture, SceneRenderer renderer, float dt, out double workMs, out double aheadMs, out double presentMs)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();

        // On the reduced-resolution tier the 3D view is drawn before the simulation, so the software rasteriser
        // fills it while the frame's simulation runs (a frame's lag in the view, some milliseconds a frame).
        renderer.DrawAhead(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        aheadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (session != null)
        {
            // The session reads the input itself, after the input script has had its say.
            session.Frame(dt);
        }
        else
        {
            input.Update(dt);
            scene.Frame(dt);
        }

        capture.WritePending();
        workMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long present = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        presentMs = Stopwatch.GetElapsedTime(present).TotalMilliseconds;
    }

    private static InputState CreateInputState(Scene scene, IInputDevice device)
    {
        var state = new InputState(device, scene.Log);
        scene.Services.Set(state);
        return state;
    }

    // The scene's first lines (written while it was built) are replayed into the console and the log file.
    private static DebugLog AttachLog(DebugLog log, ILogSink console, ILogSink file)
    {
        foreach (string line in log.Recent(200))
        {
            console.Write(LogLevel.Info, line);
            file.Write(LogLevel.Info, line);
        }

        log.AddSink(console);
        log.AddSink(file);
        return log;
    }

    private void ReportFrameTimes(DebugLog log)
    {
        if (_frameTimes.Count == 0)
        {
            return;
        }

        int warm = Math.Min(30, _frameTimes.Count / 4);
        log.Log(string.Format(
            CultureInfo.InvariantCulture,
            "Frame times over {0} frames: median {1:0.00} ms, p95 {2:0.00} ms, p99 {3:0.00} ms; work before present median {4:0.00} ms, p95 {5:0.00} ms",
            _frameTimes.Count,
            _frameTimes.Percentile(50, warm),
            _frameTimes.Percentile(95, warm),
            _frameTimes.Percentile(99, warm),
            _workTimes.Percentile(50, warm),
            _workTimes.Percentile(95, warm)));
    }

    // Decided before the window exists (multisampling must be asked for then): Mesa without a render node draws in software.
    private static bool LikelySoftwareRenderer()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
        {
            return true;
        }

        string? gallium = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (gallium is "llvmpipe" or "softpipe" or "swr")
        {
            return true;
        }

        return OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");
    }
}

