/*
 * Builds a runtime by hand on a real window and measures three stages in order: the bare loop, the
 * engine with only a camera, and the chosen level. Each stage hands a frame delegate to Measure,
 * which warms up, counts and returns a Result that Report prints as JSON. One TimedGraphics sits
 * between the runtime and the window, and Measure resets and reads it to split drawing time from
 * the rest. In the level stage Bot.Steer runs before each Tick, so the stick is set when the frame
 * is played. The optional probe comes last because it takes the level apart.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Game;
using Game.World;
using ThirdPerson;
using RL = Raylib_cs.Raylib;

namespace LevelBench;

/// <summary>
/// Whole-game frames of the heaviest level in the real window, uncapped, against the empty loop in the same run:
/// <c>LevelBench [--seconds S] [--mode M] [--level N]</c> (default mode 2, level 10, 10 s). A small bot walks the
/// route on the stick while frames are counted. Prints one JSON line per measurement: frames per second, the
/// frame's milliseconds, the milliseconds spent outside the renderer's drawing calls, managed bytes per frame, the
/// processor time of the whole process per frame (the software renderer's threads included) and the machine's
/// load. With LEVELBENCH_PROBE=1 it then takes the level apart piece by piece and measures again after each
/// (where the renderer's time goes); with LEVELBENCH_ALLOC=1 it names the types behind allocation samples.
/// </summary>
public static class Program
{
    const int Width = 1280, Height = 720;

    public static int Main(string[] args)
    {
        double seconds = 10;
        int mode = 2, level = 10;
        // Arguments are read in pairs of option and value, hence the step of two; an unknown
        // option ends the run with code 2 before a window opens.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--mode": mode = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("LevelBench needs a display: run it under xvfb-run.");
            return 2;
        }

        using var window = RaylibPlatform.Open(Width, Height, "level bench", resizable: false);
        window.SetTargetFps(0);

        // The floor: raylib clearing and presenting an empty window.
        Report("bare-loop", Measure(() => { RL.BeginDrawing(); RL.ClearBackground(Raylib_cs.Color.Black); RL.EndDrawing(); }, null, seconds / 2), "");

        // The runtime draws through this same object that Measure reads; passing another one to
        // either would leave the drawing times at odds with the frames.
        var graphics = new TimedGraphics(window.Graphics);
        var log = new LogConsole { WriteToTerminal = false };
        // The process id in the name gives each run its own preferences file, so the mode and
        // level set below do not reach another run.
        var prefs = new PrefsStore(Path.Combine(Path.GetTempPath(), $"levelbench-{Environment.ProcessId}.json"), log);
        GameBuild.ResetStatics();
        // Declared after the window, so it is disposed before it.
        using var rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = Width, Height = Height, Title = "bench" },
            graphics, window.Input, new RealClock(), prefs, log);
        GameBuild.Register(rt, MenuRoute.Main);
        // A scene with nothing but a camera: its frame time less that of the bare loop shows what
        // the engine itself costs.
        rt.AddScene("Empty", () => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        rt.LoadSceneNow("Empty");
        Report("engine-empty", Measure(rt.Tick, graphics, seconds / 2), "");

        // Set before the scene loads, since the load call names only the scene. The stored level
        // counts from zero, so --level 10 is saved as 9.
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, level - 1);
        var load = Stopwatch.StartNew();
        rt.LoadSceneNow("GamePlay 3-New");
        // The first frame belongs to the load time, so work put off until then is counted as well.
        rt.Tick();
        double loadMs = load.Elapsed.TotalMilliseconds;
        // Created only once the scene is loaded, because the constructor looks up the player,
        // camera and map in it.
        var bot = new Bot(rt);
        var layout = LevelCatalog.Get(LevelLoader.ContentPath(mode, level - 1));
        // The level's opening (dialogue typing, first sight of every street) is played before counting.
        AllocTicks ticks = Environment.GetEnvironmentVariable("LEVELBENCH_ALLOC") == "1" ? new AllocTicks() : null;
        var m = Measure(() => { bot.Steer(); rt.Tick(); }, graphics, seconds, warmSeconds: 12);
        // The collector was created before Measure, so these samples cover the warm-up as well as
        // the counted frames.
        if (ticks != null) lock (ticks.Types) foreach (var kv in ticks.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"  alloc sample {kv.Key}: {kv.Value}");
        Report("level", m, FormattableString.Invariant(
            $",\"level\":\"{LevelLoader.ContentPath(mode, level - 1)}\",\"loadMs\":{loadMs:F0},\"renderers\":{rt.Render.RendererCount},\"drawnLastFrame\":{rt.Render.DrawnLastFrame},\"sceneryVertices\":{LevelContent.SceneryOf(LevelLoader.ContentPath(mode, level - 1), layout).VertexCount},\"objects\":{rt.ObjectCount},\"colliders\":{PhysicsSystem.Of(rt).ColliderCount}"));
        if (Environment.GetEnvironmentVariable("LEVELBENCH_PROBE") == "1")
        {
            // Prints the interface's redraw figures six times, 30 frames apart.
            for (int k = 0; k < 6; k++)
            {
                for (int f = 0; f < 30; f++) { bot.Steer(); rt.Tick(); }
                var ui = Engine.UI.UiSystem.Current;
                Console.WriteLine($"  ui redrawn {ui.LastRedrawnArea} graphics {ui.LastDrawnCount}");
            }
            // The probe is cumulative: nothing switched off is turned on again, so compare each
            // line with the one before it, not with the full level. The root, its two components
            // and the parts named below must exist, as they are used without a null check.
            var root = GameObject.Find(LevelContent.LeafName(LevelLoader.ContentPath(mode, level - 1)));
            var detail = root.GetComponentInChildren<SceneryDetail>();
            detail.enabled = false;
            Report("detail switching off", Measure(() => { bot.Steer(); rt.Tick(); }, graphics, 3), "");
            var act = root.GetComponent<ProximityActivator>();
            act.enabled = false;
            Report("sleeping off", Measure(() => { bot.Steer(); rt.Tick(); }, graphics, 3), "");
            foreach (var path in new[] { "Enemies", "Traffic", "Hazards", "Route", "LevelCanvas", "Scenery" })
            {
                root.transform.Find(path).gameObject.SetActive(false);
                Report("without " + path, Measure(() => { bot.Steer(); rt.Tick(); }, graphics, 3), "");
            }
            foreach (var name in new[] { "TouchControls", "MinimapCanvas", "GamePlayHud" })
            {
                // A HUD object that is not found is passed over, but its measurement is still
                // taken and printed.
                GameObject.Find(name)?.SetActive(false);
                Report("without " + name, Measure(() => { bot.Steer(); rt.Tick(); }, graphics, 3), "");
            }
        }
        rt.Shutdown();
        return 0;
    }

    /// <summary>
    /// Totals for one measurement, divided by frames only when printed. The seconds are those that
    /// really passed, not those asked for; outsideSeconds is NaN when no graphics were timed; bytes
    /// cover the calling thread alone, while processCpuSeconds covers all threads and can exceed
    /// the elapsed time.
    /// </summary>
    readonly record struct Result(int frames, double seconds, double outsideSeconds, long bytes, int gen0, double processCpuSeconds);

    /// <summary>
    /// Runs the frame uncounted for warmSeconds, then takes the starting counters and runs it again
    /// for the measured time. Pass null for timed when the frame does not draw through a
    /// TimedGraphics.
    /// </summary>
    static Result Measure(Action frame, TimedGraphics timed, double seconds, double warmSeconds = 2)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < warmSeconds) frame();
        int gen0 = GC.CollectionCount(0);
        // Clears what the warm-up added, so the drawing time covers the same frames as the
        // stopwatch.
        timed?.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { frame(); frames++; }
        // Read again after the loop, because the last frame may run past the limit: 600 frames in
        // 10.01 s are divided by 10.01, not 10.
        double s = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        if (timed != null && Environment.GetEnvironmentVariable("LEVELBENCH_PROBE") == "1")
            Console.WriteLine(FormattableString.Invariant($"  end3D {1000.0 * timed.End3DTicks / Stopwatch.Frequency / frames:F2} ms, endFrame {1000.0 * timed.EndFrameTicks / Stopwatch.Frequency / frames:F2} ms, beginFrame {1000.0 * timed.FrameStartTicks / Stopwatch.Frequency / frames:F2} ms, sky+begin3D+meshes {1000.0 * timed.Scene3DTicks / Stopwatch.Frequency / frames:F2} ms, all drawing {1000.0 * timed.Seconds / frames:F2} ms, meshes {timed.Meshes / frames}"));
        return new Result(frames, s, timed != null ? s - timed.Seconds : double.NaN, bytes, GC.CollectionCount(0) - gen0, cpu);
    }

    /// <summary>
    /// Returns the first field, the one-minute average, or the text null, which is still a valid
    /// JSON value when the file cannot be read.
    /// </summary>
    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "null"; }
    }

    /// <summary>
    /// The extra text must be empty or start with a comma, because it goes in right before the
    /// closing brace.
    /// </summary>
    static void Report(string name, Result r, string extra)
    {
        extra += $",\"loadAverage\":{LoadAverage()},\"cores\":{Environment.ProcessorCount}";
        // NaN is not valid JSON, so a run without timed graphics, such as the bare loop, prints
        // null.
        string outside = double.IsNaN(r.outsideSeconds) ? "null" : (1000 * r.outsideSeconds / r.frames).ToString("F3", CultureInfo.InvariantCulture);
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":\"{name}\",\"width\":{RL.GetScreenWidth()},\"height\":{RL.GetScreenHeight()},\"fps\":{r.frames / r.seconds:F1},\"msPerFrame\":{1000 * r.seconds / r.frames:F3},\"cpuMsOutsideRenderer\":{outside},\"frames\":{r.frames},\"bytesPerFrame\":{(double)r.bytes / r.frames:F2},\"processCpuMsPerFrame\":{1000 * r.processCpuSeconds / r.frames:F2},\"gen0\":{r.gen0}{extra}}}"));
    }

    /// <summary>Walks the route on the stick: along the leg from the last marker passed towards the next one.</summary>
    sealed class Bot
    {
        readonly EngineRuntime _rt;
        readonly Transform _player, _camera;
        readonly MinimapData _map;
        /// <summary>
        /// The marker being walked to, and below it the point where the current leg began; before
        /// the first marker is passed that is the player's starting position.
        /// </summary>
        Transform _heading;
        Vector3 _from;

        public Bot(EngineRuntime rt)
        {
            _rt = rt;
            _player = Engine.Object.FindObjectOfType<PlayerRig>().transform;
            _camera = Camera.main.transform;
            _map = Engine.Object.FindObjectOfType<MinimapData>();
            _from = _player.position;
        }

        public void Steer()
        {
            // The first active marker in list order is the goal, so progress depends on passed
            // markers becoming inactive. With none left the axes are not touched.
            Transform next = null;
            foreach (var m in _map.markers) if (m != null && m.gameObject.activeInHierarchy) { next = m; break; }
            if (next == null) return;
            // When the goal changes, the old marker becomes the start of the new leg.
            if (next != _heading) { if (_heading != null) _from = _heading.position; _heading = next; }
            var ab = next.position - _from; ab.y = 0;
            float len = ab.magnitude;
            var target = next.position;
            if (len > 0.1f)
            {
                var dir = ab / len;
                var ap = _player.position - _from; ap.y = 0;
                // Projects the player onto the leg and aims 4 units further on, which draws it
                // back to the line. On a 20-unit leg, a player 5 along and 2 aside aims at 9
                // along. From 16 on the marker itself is the target, and a player far behind the
                // start aims at the start.
                float t = Vector3.Dot(ap, dir) + 4f;
                if (t < len) target = _from + dir * MathF.Max(t, 0f);
            }
            var want = target - _player.position; want.y = 0;
            if (want.sqrMagnitude < 0.01f) return;
            want = want.normalized;
            // Flattened and normalised so the camera's pitch does not weaken the forward share;
            // right is this vector turned a quarter: (0,0,1) gives (1,0,0).
            var fwd = _camera.forward; fwd.y = 0; fwd = fwd.normalized;
            var right = new Vector3(fwd.z, 0, -fwd.x);
            float h = Vector3.Dot(want, right), v = Vector3.Dot(want, fwd);
            // Scales the larger axis to about full deflection while keeping the direction: 0.6 and
            // 0.8 become 0.75 and 1. It cannot be zero, since a unit vector on two perpendicular
            // axes has one part of at least 0.7.
            float k = MathF.Max(MathF.Abs(h), MathF.Abs(v));
            _rt.Input.SetAxisOverride("Horizontal", h / k + 1e-4f);
            _rt.Input.SetAxisOverride("Vertical", v / k + 1e-4f);
        }
    }
}
