/*
 * Times window start-up and frame cost, with the engine and with plain raylib, so that matching
 * runs can be compared. The start-up runs read one shared stopwatch around opening the window and
 * around a first frame, then pass the absolute times to Print. The loop and scene runs lift the
 * frame cap and hand a one-frame delegate to Measure, which does the timing and writes the line.
 * Both scene runs take positions, colours and label count from BenchLayout, so they draw
 * comparable content.
 */
using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NVec3 = System.Numerics.Vector3;

namespace WindowBench;

/// <summary>The measurements, one per mode. Each prints a single JSON line.</summary>
public static class Runs
{
    const int Width = 1280, Height = 720;
    /// <summary>
    /// Starts when the runtime initialises this class, no later than the first read of the field;
    /// the times handed to Print count from that moment.
    /// </summary>
    static readonly Stopwatch SinceMain = Stopwatch.StartNew();

    public static int BareFirst()
    {
        // raylib logs its start-up messages to standard output, so the level is raised before
        // InitWindow to keep them away from the JSON line.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        double t0 = SinceMain.Elapsed.TotalMilliseconds;
        RL.InitWindow(Width, Height, "bench");
        double t1 = SinceMain.Elapsed.TotalMilliseconds;
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        // EndDrawing swaps the buffers, so the time read after it includes presenting the frame.
        RL.EndDrawing();
        double t2 = SinceMain.Elapsed.TotalMilliseconds;
        // Printed before the window closes, because Print reads the process uptime itself and
        // closing would add to it.
        Print("bare-first", t0, t1, t2);
        RL.CloseWindow();
        return 0;
    }

    public static int EngineFirst()
    {
        double t0 = SinceMain.Elapsed.TotalMilliseconds;
        using var window = RaylibPlatform.Open(Width, Height, "bench");
        double t1 = SinceMain.Elapsed.TotalMilliseconds;
        // Declared after the window, so it is disposed first, while the graphics and input it
        // borrows from the window still exist.
        using var rt = Runtime(window);
        rt.AddScene("Empty", () => { });
        rt.LoadSceneNow("Empty");
        rt.Tick();
        double t2 = SinceMain.Elapsed.TotalMilliseconds;
        Print("engine-first", t0, t1, t2);
        return 0;
    }

    /// <summary>
    /// Takes absolute stopwatch readings and prints the differences between them. Readings of 50,
    /// 250 and 300 give openWindowMs 200.0, openToPresentedMs 50.0 and mainToPresentedMs 300.0.
    /// </summary>
    static void Print(string name, double beforeOpen, double afterOpen, double presented)
    {
        // Counts from the start of the process, so it also covers runtime loading that happens
        // before the stopwatch exists.
        double uptime = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":\"{name}\",\"mainToOpenMs\":{beforeOpen:F1},\"openWindowMs\":{afterOpen - beforeOpen:F1},\"openToPresentedMs\":{presented - afterOpen:F1},\"mainToPresentedMs\":{presented:F1},\"processUptimeMs\":{uptime:F0}}}"));
        Console.Out.Flush();
    }

    public static int BareLoop(double seconds)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "bench");
        // A target of 0 switches off raylib's frame limiter; otherwise the loop would measure
        // waiting instead of work.
        RL.SetTargetFPS(0);
        Measure("bare-loop", () =>
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndDrawing();
        }, seconds, "");
        RL.CloseWindow();
        return 0;
    }

    public static int EngineLoop(double seconds)
    {
        using var window = RaylibPlatform.Open(Width, Height, "bench");
        window.SetTargetFps(0);
        using var rt = Runtime(window);
        rt.AddScene("Empty", () => { });
        rt.LoadSceneNow("Empty");
        // The method group becomes a delegate once, here, so calling it adds no allocation to the
        // bytes per frame.
        Measure("engine-loop", rt.Tick, seconds, "");
        return 0;
    }

    public static int EngineScene(double seconds)
    {
        using var window = RaylibPlatform.Open(Width, Height, "bench");
        window.SetTargetFps(0);
        using var rt = Runtime(window);
        // Setting the variable to 1 leaves the label system out, which shows what the labels cost
        // by comparison.
        if (Environment.GetEnvironmentVariable("BENCH_NOLABELS") != "1") rt.AddSystem(new BenchLabels());
        rt.AddScene("Geometry", BuildScene);
        rt.LoadSceneNow("Geometry");
        // The extra text below is built before Measure starts, so one frame has to be drawn first
        // for DrawnLastFrame to hold a count.
        rt.Tick();
        Measure("engine-scene", rt.Tick, seconds, $",\"meshesDrawn\":{rt.Render.DrawnLastFrame},\"labels\":{BenchLayout.Labels}");
        return 0;
    }

    static void BuildScene()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 60f;
        cam.transform.position = BenchLayout.Eye;
        cam.transform.LookAt(BenchLayout.Target);
        // Leaves after the camera is set up, so the run still renders a view, only without meshes.
        if (Environment.GetEnvironmentVariable("BENCH_NOMESH") == "1") return;
        for (int i = 0; i < BenchLayout.Cubes; i++) Place(PrimitiveType.Cube, BenchLayout.Cube(i), Vector3.one, i);
        for (int i = 0; i < BenchLayout.Spheres; i++) Place(PrimitiveType.Sphere, BenchLayout.Sphere(i), Vector3.one, i);
        // The engine's cylinder is 2 high with diameter 1, like raylib's DrawCylinder(pos, 0.5, 0.5, 2) below.
        for (int i = 0; i < BenchLayout.Cylinders; i++) Place(PrimitiveType.Cylinder, BenchLayout.Cylinder(i), Vector3.one, i);
    }

    /// <summary>
    /// The index picks only the colour, so a cube, a sphere and a cylinder with the same index
    /// share one.
    /// </summary>
    static void Place(PrimitiveType type, Vector3 at, Vector3 scale, int i)
    {
        var go = GameObject.CreatePrimitive(type);
        go.transform.position = at;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>().color = BenchLayout.ColorOf(i);
        if (Environment.GetEnvironmentVariable("BENCH_UNLIT") == "1") go.GetComponent<MeshRenderer>().unlit = true;
    }

    /// <summary>
    /// Positions and colours are converted before the loop, so the timed frames contain little
    /// besides the draw calls themselves.
    /// </summary>
    public static int RaylibScene(double seconds)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "bench");
        RL.SetTargetFPS(0);
        // The same picture in raylib's right-handed space: engine z becomes -z.
        static NVec3 P(Vector3 v) => new(v.x, v.y, -v.z);
        var cam = new Camera3D(P(BenchLayout.Eye), P(BenchLayout.Target), NVec3.UnitY, 60f, CameraProjection.Perspective);
        var cubes = new NVec3[BenchLayout.Cubes];
        var spheres = new NVec3[BenchLayout.Spheres];
        var cylinders = new NVec3[BenchLayout.Cylinders];
        // The sphere and cylinder loops index this array too, so BenchLayout.Cubes must not be
        // smaller than either of their counts.
        var colors = new Raylib_cs.Color[BenchLayout.Cubes];
        for (int i = 0; i < cubes.Length; i++) { cubes[i] = P(BenchLayout.Cube(i)); colors[i] = Rl(BenchLayout.ColorOf(i)); }
        for (int i = 0; i < spheres.Length; i++) spheres[i] = P(BenchLayout.Sphere(i));
        // DrawCylinder builds upwards from the centre of the base, while the engine places a
        // cylinder by its middle. Half the height of 2 is taken off: a middle at y 1 becomes a
        // base at y 0.
        for (int i = 0; i < cylinders.Length; i++) cylinders[i] = P(BenchLayout.Cylinder(i)) - new NVec3(0, 1, 0);
        var sky = Rl(RenderSettings.skyTop);
        var horizon = Rl(RenderSettings.skyHorizon);
        Measure("raylib-scene", () =>
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            // The sky is a flat rectangle, so it must come before the 3D pass or it would cover
            // the shapes.
            RL.DrawRectangleGradientV(0, 0, Width, Height, sky, horizon);
            RL.BeginMode3D(cam);
            for (int i = 0; i < cubes.Length; i++) RL.DrawCube(cubes[i], 1, 1, 1, colors[i]);
            for (int i = 0; i < spheres.Length; i++) RL.DrawSphere(spheres[i], 0.5f, colors[i]);
            for (int i = 0; i < cylinders.Length; i++) RL.DrawCylinder(cylinders[i], 0.5f, 0.5f, 2f, 16, colors[i]);
            RL.EndMode3D();
            // Labels use screen pixels, so they are drawn once the 3D mode has ended, on top of
            // the shapes.
            for (int i = 0; i < BenchLayout.Labels; i++)
            {
                var at = BenchLayout.Label(i);
                RL.DrawText(BenchLayout.LabelTexts[i], (int)at.x, (int)at.y, 20, Raylib_cs.Color.White);
            }
            RL.EndDrawing();
        }, seconds, $",\"meshesDrawn\":{BenchLayout.Cubes + BenchLayout.Spheres + BenchLayout.Cylinders},\"labels\":{BenchLayout.Labels}");
        RL.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The byte cast cuts off fractions, so adding 0.5 rounds to the nearest value: 0.25 gives
    /// 64.25 and then 64, not 63. Components are expected between 0 and 1, as nothing here clamps
    /// them.
    /// </summary>
    static Raylib_cs.Color Rl(Engine.Color c) => new((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f), (byte)(c.a * 255 + 0.5f));

    /// <summary>
    /// Terminal logging is off so that engine messages do not mix with the JSON output.
    /// </summary>
    static EngineRuntime Runtime(RaylibPlatform window) =>
        new(new RuntimeOptions { Headless = false, Width = Width, Height = Height }, window.Graphics, window.Input, new RealClock(), null, new LogConsole { WriteToTerminal = false });

    /// <summary>Warms up for a second, then counts frames for the given time; also reports managed bytes allocated per frame.</summary>
    static void Measure(string name, Action frame, double seconds, string extra)
    {
        // These frames are left out of the counts, so JIT compilation and first-use set-up weigh
        // less on the averages.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) frame();
        int gen0 = GC.CollectionCount(0);
        // Counts this thread only; allocations made on other threads do not show up, although the
        // gen0 count covers the whole process.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { frame(); frames++; }
        // The limit is checked between frames, so the last one may run past it. The rates
        // therefore use the real elapsed time: 500 frames in 2 s give 250.0 fps and 4.000 ms.
        double s = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The extra text goes in unchanged before the closing brace, so it must be empty or start
        // with a comma. The screen size is read from the live window, which has to be open still.
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":\"{name}\",\"width\":{RL.GetScreenWidth()},\"height\":{RL.GetScreenHeight()},\"fps\":{frames / s:F1},\"msPerFrame\":{1000 * s / frames:F3},\"frames\":{frames},\"bytesPerFrame\":{(double)bytes / frames:F1},\"gen0\":{GC.CollectionCount(0) - gen0}{extra}}}"));
    }
}
