/*
 * Measures what one UI frame costs in time and managed memory without a window, at three control
 * counts. For each count a fresh headless runtime loads the grid scene, runs warm-up frames, then
 * runs the measured ones through the same frame step. The results go to the console.
 */
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace UiBench;

/// <summary>Cost of a UI frame with many controls, headless: time per frame and bytes allocated per frame.</summary>
public static class FrameBench
{
    public static int Run(string[] args)
    {
        int[] counts = { 50, 200, 800 };
        foreach (int n in counts)
        {
            using var rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = 1 });
            rt.AddScene("b", () => Build(n));
            rt.LoadSceneNow("b");
            // Warm-up: without it, first-time compilation and the first layout would be counted in
            // the averages below.
            for (int i = 0; i < 300; i++) Frame(rt, i);
            const int frames = 3000;
            // This counter only grows and covers this thread alone, so the difference taken after
            // the loop is unaffected by collections.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame(rt, i);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"{n,4} controls: {sw.Elapsed.TotalMilliseconds * 1000 / frames,8:F1} µs per frame, {bytes / (double)frames:F1} bytes allocated per frame");
        }
        return 0;
    }

    /// <summary>
    /// The pointer is set before the tick so that this tick handles it. x stays within 40 to 1239
    /// and y within 40 to 679; the button is down for 5 frames in 20.
    /// </summary>
    static void Frame(EngineRuntime rt, int i)
    {
        // The pointer sweeps across the grid, pressing now and then.
        rt.Input.InjectPointer(new Vector2(40 + i * 7 % 1200, 40 + i * 3 % 640), i % 20 < 5);
        rt.Tick();
    }

    internal static void Build(int n)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var pnl = UiFactory.Panel(canvas, "pnl");
        var grid = UiFactory.Element(pnl, "grid").Stretch(20, 20, 20, 20);
        var gl = grid.gameObject.AddComponent<GridLayoutGroup>();
        // For n = 200, the root of 360 is 18.97, giving 19 columns; the rounded-up division below
        // gives 218 / 19 = 11 rows, so cells are about 57 by 54.
        int cols = (int)MathF.Ceiling(MathF.Sqrt(n * 1.8f));
        gl.cellSize = new Vector2(1200f / cols - 6, 660f / ((n + cols - 1) / cols) - 6);
        gl.spacing = new Vector2(6, 6);
        gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        gl.constraintCount = cols;
        for (int i = 0; i < n; i++)
        {
            // Ten controls in a row make one slider, one toggle and eight buttons.
            if (i % 10 == 7) UiFactory.Slider(grid, "s" + i, 0.5f, _ => { });
            else if (i % 10 == 9) UiFactory.Toggle(grid, "t" + i, i % 3 == 0, _ => { });
            else UiFactory.Button(grid, "b" + i, "Button " + i, () => { }, (ButtonStyle)(i % 5), null, i % 4 == 0 ? IconKind.Star : IconKind.None);
        }
    }
}
