using Engine;
using Engine.UI;

namespace UiBench;

public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "bench";
        return mode switch
        {
            "preview" => Preview(args.Length > 1 ? args[1] : "preview", args.Length > 2 ? args[2] : "1280x720", args.Length > 3 ? args[3] : null),
            "bench" => FrameBench.Run(args),
            "dump" => Dump(args.Length > 1 ? args[1] : "menu"),
            _ => Usage(),
        };
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: UiBench bench [controls] | UiBench preview DIR [WxH] [screen]");
        return 2;
    }

    static int Preview(string dir, string size, string only)
    {
        Directory.CreateDirectory(dir);
        var parts = size.Split('x');
        int w = int.Parse(parts[0]), h = int.Parse(parts[1]);
        var g = new PreviewGraphics(w, h);
        foreach (var (name, build) in DemoScreens.All)
        {
            if (only != null && only != name) continue;
            using var rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = w, Height = h, Seed = 1 }, g, null, null, null, null);
            rt.AddScene(name, build);
            rt.LoadSceneNow(name);
            for (int i = 0; i < 10; i++) rt.Tick();
            Shot(rt, Path.Combine(dir, $"{name}.png"));
            if (name == "menu")
            {
                // The play button pressed and the video button hovered.
                var play = rt.FindAny("gotoVahicleSelection()").GetComponent<RectTransform>().ScreenRect.center;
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
                rt.Input.InjectPointer(stick + new Vector2(60, -50), true); rt.Tick(); rt.Tick();
                Shot(rt, Path.Combine(dir, "controls-held.png"));
                rt.Input.ReleaseInjectedPointer();
            }
            Console.WriteLine($"{name}: {rt.Log}");
        }
        g.Close();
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
        rt.RequestScreenshot(path, (o, e) => { ok = o; err = e; });
        rt.Tick();
        Console.WriteLine(ok ? $"wrote {path}" : $"screenshot failed: {err}");
    }
}
