/*
 * Drives one engine instance through a fixed series of views and reports the result as an exit
 * code. Main registers both overlays and both scenes up front, then switches between them with
 * LoadSceneNow and the overlays' visible flags, calling Tick itself for each frame. Shot queues a
 * picture before a tick, and its callback adds to a failure count shared with Main. A last stretch
 * measures managed allocation; Main then returns 0, or 1 if a screenshot failed, while an unknown
 * option returns 2 before a window opens.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;

namespace WindowCheck;

/// <summary>
/// Opens the real window, runs the engine over a small scene with a HUD and writes screenshots to look at:
/// scene.png (3D and HUD), sheet.png (every 2D primitive), resized.png (the scene after the window shrinks).
/// `zoom IN X Y W H FACTOR OUT` enlarges part of a picture. Options: --out DIR (default out/window-check), --frames N, --seconds S (keep running to watch), --size WxH.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Checked before the options, because zoom takes its arguments by position and not as name
        // and value pairs.
        if (args.Length > 0 && args[0] == "zoom") return Zoom.Run(args);
        string outDir = "out/window-check";
        int frames = 120, width = 1280, height = 720;
        double seconds = 0;
        // Options come in pairs, so the index moves by two and the bound keeps the value's index
        // inside the array.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--out": outDir = args[i + 1]; break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--size":
                    // A value such as 1920x1080 splits at the lower-case x into width and height.
                    var p = args[i + 1].Split('x');
                    width = int.Parse(p[0], CultureInfo.InvariantCulture); height = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        using var window = RaylibPlatform.Open(width, height, "Window check");
        // Uncapped by default, so the reported time per frame is work and not waiting; capped at
        // 60 when someone wants to watch.
        window.SetTargetFps(seconds > 0 ? 60 : 0);
        var log = new LogConsole { WriteToTerminal = true };
        using var rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = width, Height = height, Title = "Window check" },
            window.Graphics, window.Input, new RealClock(), null, log);
        var hud = rt.AddSystem(new CheckHud());
        var sheet = rt.AddSystem(new ShapeSheet());
        rt.AddScene("Check", CheckScene.Build);
        rt.AddScene("Sheet", () => { });
        rt.LoadSceneNow("Check");

        int failures = 0;
        void Shot(string name)
        {
            string path = Path.Combine(outDir, name);
            rt.RequestScreenshot(path, (ok, error) =>
            {
                // The outcome is known only in this callback, so failures are counted here and
                // read at the very end.
                Console.WriteLine(ok ? $"wrote {path}" : $"screenshot {path} failed: {error}");
                if (!ok) failures++;
            });
        }

        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            if (f == frames - 1) Shot("scene.png");
            rt.Tick();
        }
        // The stopwatch keeps running, so the watching time that follows includes the frames
        // already drawn.
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(FormattableString.Invariant($"scene: {frames} frames, {ms:F2} ms a frame, {rt.Render.DrawnLastFrame} meshes drawn, {window.Graphics.UploadedMeshes} uploaded"));

        while (sw.Elapsed.TotalSeconds < seconds && !rt.QuitRequested) rt.Tick();

        // Multiplying before dividing keeps the integer result close: 1280 by 720 becomes 960 by
        // 540.
        Raylib_cs.Raylib.SetWindowSize(width * 3 / 4, height * 3 / 4);
        // Two frames pass at the new size before the third is captured.
        for (int f = 0; f < 3; f++) { if (f == 2) Shot("resized.png"); rt.Tick(); }
        Console.WriteLine($"after resize the engine sees {Screen.width}x{Screen.height}");
        Raylib_cs.Raylib.SetWindowSize(width, height);

        hud.visible = false;
        sheet.visible = true;
        // The scene is empty, so only the sheet's 2D drawing is on the page.
        rt.LoadSceneNow("Sheet");
        for (int f = 0; f < 3; f++) { if (f == 2) Shot("sheet.png"); rt.Tick(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.LoadSceneNow("Check");
        hud.visible = true;
        sheet.visible = false;
        // These frames absorb the cost of loading the scene, so the count taken after them covers
        // steady running only.
        for (int f = 0; f < 30; f++) rt.Tick();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++) rt.Tick();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"steady frames allocated {allocated} bytes over 120 frames");

        rt.Shutdown();
        return failures == 0 ? 0 : 1;
    }
}
