/*
 * Entry point of the UI bench: it reads flags and a mode from the command line and runs that mode.
 * Measuring modes go to FrameBench and Ui200Runs or time whole-window passes here, while the
 * preview and dump modes run demo screens to save pictures or list drawing calls. Modes that open
 * a window check for a display first and return 2 without one. Flags are stored in static fields
 * before the mode starts, because the runs read them from there.
 */
using Engine.Rendering;
using Engine;
using Engine.UI;

namespace UiBench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Flags anywhere on the line; the rest are the mode and its numbers.
        bool still = args.Contains("--still"), profile = args.Contains("--profile"), trace = args.Contains("--trace");
        Ui200Runs.direct = args.Contains("--direct");
        // With the flags removed, positions no longer depend on them: "window --still 2 5" leaves
        // 2 and 5 as the seconds and rounds.
        args = args.Where(a => !a.StartsWith("--")).ToArray();
        Ui200Runs.idlePointer = still;
        Ui200Runs.trace = trace;
        _profile = profile;
        string mode = args.Length > 0 ? args[0] : "bench";
        return mode switch
        {
            "preview" => Preview(args.Length > 1 ? args[1] : "preview", args.Length > 2 ? args[2] : "1280x720", args.Length > 3 ? args[3] : null),
            "bench" => FrameBench.Run(args),
            "dump" => Dump(args.Length > 1 ? args[1] : "menu"),
            "alloc" => Ui200Runs.Alloc(args.Length > 1 ? int.Parse(args[1]) : 20000),
            "costs" => Costs(),
            "window" => WindowRun(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0.5, args.Length > 2 ? int.Parse(args[2]) : 10),
            _ => Usage(),
        };
    }

    /// <summary>
    /// Set in Main and read by WindowRun, which then wraps the backend in TimingGraphics.
    /// </summary>
    static bool _profile;

    static int Usage()
    {
        Console.Error.WriteLine("usage: UiBench bench | alloc [FRAMES] [--trace] | window [SECONDS ROUNDS] [--still] [--direct] [--profile] | costs | preview DIR [WxH] [screen] | dump SCREEN");
        return 2;
    }

    /// <summary>What single full-window passes cost next to an empty frame: the kept UI picture's copy, a gradient, many small triangles.</summary>
    static int Costs()
    {
        if (!HasDisplay()) return 2;
        using var window = Engine.Raylib.RaylibPlatform.Open(1280, 720, "UI costs", resizable: false);
        // Lifts the frame cap, which would otherwise hide the differences between the modes.
        window.SetTargetFps(0);
        var g = window.Graphics;
        Engine.UI.IUiLayerGraphics layer = g;
        var clear = new Color(0.1f, 0.1f, 0.15f, 1f);
        // Fills the UI layer once before timing, since the "layer copy" mode only draws the layer
        // and never paints it.
        g.BeginFrame(clear);
        layer.PrepareUiLayer(out _);
        layer.BeginUiLayer(new Rect(0, 0, 1280, 720)); g.FillRect(new Rect(0, 0, 1280, 720), Color.white); layer.EndUiLayer();
        g.EndFrame();
        for (int round = 0; round < 4; round++)
        {
            foreach (var mode in new[] { "empty", "layer copy", "gradient", "9000 triangles" })
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                int n = 0;
                // The clock is checked between frames, so a mode runs slightly over half a second;
                // the rate divides by the real elapsed time, so the overrun does not distort it.
                while (sw.Elapsed.TotalSeconds < 0.5)
                {
                    g.BeginFrame(clear);
                    // "empty" has no case: its frame only clears and presents, which is the
                    // baseline for the others.
                    switch (mode)
                    {
                        case "layer copy": layer.DrawUiLayer(); break;
                        case "gradient": g.FillGradient(new Rect(0, 0, 1280, 720), new Color(0.2f, 0.1f, 0.5f, 1f), Color.black); break;
                        case "9000 triangles":
                            // Triangles form 100 columns 12.8 apart and 90 rows 8 apart, covering
                            // 1280 by 720; k = 8999 lands at x 1267.2, y 712.
                            for (int k = 0; k < 9000; k++) { float x = k % 100 * 12.8f, y = k / 100 * 8f; g.FillTriangle(new Vector2(x, y), new Vector2(x + 10, y), new Vector2(x, y + 6), Color.white); }
                            break;
                    }
                    g.EndFrame();
                    n++;
                }
                Console.Write($"{mode} {n / sw.Elapsed.TotalSeconds:F0} fps   ");
            }
            Console.WriteLine();
        }
        return 0;
    }

    /// <summary>
    /// Tests only that DISPLAY is set, not that a server answers there. The caller must turn false
    /// into its own exit code.
    /// </summary>
    static bool HasDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.Error.WriteLine("this mode needs a display: start Xvfb (Xvfb :99 -screen 0 1280x720x24 &) and set DISPLAY=:99");
        return false;
    }

    static int WindowRun(double seconds, int rounds)
    {
        if (!HasDisplay()) return 2;
        using var window = Engine.Raylib.RaylibPlatform.Open(1280, 720, "UI benchmark", resizable: false);
        window.SetTargetFps(0);
        IGraphics g = _profile ? new TimingGraphics(window.Graphics) : window.Graphics;
        return Ui200Runs.Window(g, seconds, rounds);
    }

    static int Preview(string dir, string size, string only)
    {
        Directory.CreateDirectory(dir);
        var parts = size.Split('x');
        // Parsed before the display check, so a malformed size throws even where no window could
        // open.
        int w = int.Parse(parts[0]), h = int.Parse(parts[1]);
        if (!HasDisplay()) return 2;
        using var window = Engine.Raylib.RaylibPlatform.Open(w, h, "UI preview", resizable: false);
        var g = window.Graphics;
        foreach (var (name, build) in DemoScreens.All)
        {
            // A null name selects every screen; a name that matches none writes no pictures and
            // still returns 0.
            if (only != null && only != name) continue;
            // Each screen gets its own runtime, disposed at the end of its pass, while the window
            // and its graphics are shared by them.
            using var rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = w, Height = h, Seed = 1 }, g, null, null, null, null);
            rt.AddScene(name, build);
            rt.LoadSceneNow(name);
            for (int i = 0; i < 10; i++) rt.Tick();
            Shot(rt, Path.Combine(dir, $"{name}.png"));
            if (name == "menu")
            {
                // The play button pressed and the video button hovered.
                var play = rt.FindAny("gotoVahicleSelection()").GetComponent<RectTransform>().ScreenRect.center;
                // The pointer first arrives unpressed for one tick, then goes down, so the button
                // sees a hover before the press. It is still held when Shot runs its own tick.
                rt.Input.InjectPointer(play, false); rt.Tick();
                rt.Input.InjectPointer(play, true); rt.Tick(); rt.Tick();
                Shot(rt, Path.Combine(dir, "menu-pressed.png"));
                rt.Input.ReleaseInjectedPointer();
            }
            if (name == "controls")
            {
                var stick = rt.FindAny("Joystick").GetComponent<RectTransform>().ScreenRect.center;
                rt.Input.InjectPointer(stick, false); rt.Tick();
                rt.Input.InjectPointer(stick, true); rt.Tick();
                // Moves 60 right and 50 up while held, so the stick is captured dragged off its
                // centre.
                rt.Input.InjectPointer(stick + new Vector2(60, -50), true); rt.Tick(); rt.Tick();
                Shot(rt, Path.Combine(dir, "controls-held.png"));
                rt.Input.ReleaseInjectedPointer();
            }
            if (name == "showcase")
            {
                // The name field being edited, the play button held down, then the start dialog over the screen.
                var field = rt.FindAny("playerNameField").GetComponent<InputField>();
                field.ActivateInputField();
                rt.Tick();
                var play = rt.FindAny("gotoLevelSelection()").GetComponent<RectTransform>().ScreenRect.center;
                rt.Input.InjectPointer(play, false); rt.Tick();
                rt.Input.InjectPointer(play, true); rt.Tick(); rt.Tick();
                Shot(rt, Path.Combine(dir, "showcase-pressed.png"));
                // Letting go over the button completes the click; the ten ticks that follow give
                // the dialog time to appear before its picture.
                rt.Input.InjectPointer(play, false); rt.Tick();
                rt.Input.ReleaseInjectedPointer();
                for (int i = 0; i < 10; i++) rt.Tick();
                Shot(rt, Path.Combine(dir, "showcase-dialog.png"));
                // The same frame drawn whole, for comparing with the kept picture.
                Engine.UI.UiSystem.Current.keepPicture = false;
                // Shot ticks once more, so this picture is drawn with keepPicture off; the flag
                // goes back on afterwards.
                Shot(rt, Path.Combine(dir, "showcase-dialog-direct.png"));
                Engine.UI.UiSystem.Current.keepPicture = true;
            }
        }
        return 0;
    }

    static int Dump(string screen)
    {
        var g = new DumpGraphics();
        foreach (var (name, build) in DemoScreens.All)
        {
            if (name != screen) continue;
            using var rt = new EngineRuntime(new RuntimeOptions { Seed = 1 }, g, null, null, null, null);
            rt.AddScene(name, build);
            rt.LoadSceneNow(name);
            // Two frames run with printing off, so the list holds just the third frame and not the
            // work of the first ones. An unknown screen name prints nothing.
            rt.Tick(); rt.Tick();
            g.on = true;
            rt.Tick();
            g.on = false;
        }
        return 0;
    }

    static void Shot(EngineRuntime rt, string path)
    {
        string err = null;
        bool ok = false;
        // The request is carried out during the following Tick, which calls back with the result.
        // If no callback came by then, ok would still be false and the failure line would print.
        rt.RequestScreenshot(path, (o, e) => { ok = o; err = e; });
        rt.Tick();
        Console.WriteLine(ok ? $"wrote {path}" : $"screenshot failed: {err}");
    }
}
