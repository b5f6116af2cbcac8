using System.Diagnostics;
using System.Globalization;
using AdNetwork;
using Engine.Raylib;
using Engine.Rendering;

namespace AdShowBench;

/// <summary>
/// What one step of a banner's creative costs, for each size and product: drawn by the window as shapes (the frame's
/// time over an empty frame's, in alternating frames), painted on the CPU (this thread's time per picture, as the
/// worker spends it), and put up as a painted picture (upload and one quad: the frame's time over an empty frame's).
/// </summary>
static class PaintCost
{
    public static int Run(RaylibPlatform window, int frames)
    {
        var g = window.Graphics;
        window.SetTargetFps(0);
        var painter = g.CreatePicturePainter();
        var art = new BannerCreativeArt();
        var clear = new Color(0.1f, 0.1f, 0.12f, 1f);
        var sizes = new (string name, int w, int h)[] { ("standard", 320, 50), ("smart", 1280, 50), ("medium", 300, 250) };
        foreach (var (name, w, h) in sizes)
        {
            for (int number = 1; number <= 3; number++)
            {
                var r = new Rect(0, 720 - h, w, h);
                var into = new Texture2D(w, h) { filterMode = FilterMode.Point };
                // Warm: the fonts are made and copied, the shaders built, the texture uploaded once.
                for (int i = 0; i < 30; i++)
                {
                    painter.BeginPicture(w, h, Color.black);
                    art.Draw(painter, new Rect(0, 0, w, h), number, i * 0.05f, false);
                    painter.EndPicture(into);
                    into.Apply();
                    g.BeginFrame(clear);
                    art.Draw(g, r, number, i * 0.05f, false);
                    g.DrawTexture(into, new Rect(0, 0, w, h), r, 0, Color.white);
                    g.EndFrame();
                }
                var sw = new Stopwatch();
                double empty = 0, drawn = 0, put = 0;
                for (int i = 0; i < frames; i++)
                {
                    float t = i * 0.05f;
                    sw.Restart();
                    g.BeginFrame(clear);
                    g.EndFrame();
                    empty += sw.Elapsed.TotalMilliseconds;

                    sw.Restart();
                    g.BeginFrame(clear);
                    art.Draw(g, r, number, t, false);
                    g.EndFrame();
                    drawn += sw.Elapsed.TotalMilliseconds;

                    into.Apply();
                    sw.Restart();
                    g.BeginFrame(clear);
                    g.DrawTexture(into, new Rect(0, 0, w, h), r, 0, Color.white);
                    g.EndFrame();
                    put += sw.Elapsed.TotalMilliseconds;
                }
                bool ok = true;
                sw.Restart();
                for (int i = 0; i < frames; i++)
                {
                    painter.BeginPicture(w, h, Color.black);
                    art.Draw(painter, new Rect(0, 0, w, h), number, i * 0.05f, false);
                    ok &= painter.EndPicture(into);
                }
                double paint = sw.Elapsed.TotalMilliseconds / frames;
                double e = empty / frames;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"bench\":\"banner-step\",\"size\":\"{name}\",\"product\":{number},\"emptyFrameMs\":{e:0.000},\"drawnStepMs\":{drawn / frames - e:0.000},\"paintedOnCpuMs\":{paint:0.000},\"pictureUpMs\":{put / frames - e:0.000},\"painted\":{(ok ? "true" : "false")}}}"));
            }
        }
        return 0;
    }
}
