using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>The window as a running game drew it, read back pixel by pixel (rows from the top).</summary>
internal static class WindowPixels
{
    /// <summary>Ticks one frame with a screenshot of it to the file, and reads the picture back.</summary>
    public static (int r, int g, int b)[] Capture(EngineRuntime rt, string path)
    {
        bool ok = false; string error = null;
        rt.RequestScreenshot(path, (k, e) => { ok = k; error = e; });
        rt.Tick();
        Assert.True(ok, error);
        var img = RL.LoadImage(path);
        try
        {
            var px = new (int, int, int)[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++) { var c = RL.GetImageColor(img, x, y); px[y * img.Width + x] = (c.R, c.G, c.B); }
            return px;
        }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>The largest difference of any channel at any pixel between two pictures of the same size.</summary>
    public static int MaxDifference((int r, int g, int b)[] a, (int r, int g, int b)[] b)
    {
        int worst = 0;
        for (int i = 0; i < a.Length; i++)
            worst = Math.Max(worst, Math.Max(Math.Abs(a[i].r - b[i].r), Math.Max(Math.Abs(a[i].g - b[i].g), Math.Abs(a[i].b - b[i].b))));
        return worst;
    }
}
