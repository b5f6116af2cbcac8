using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace WindowCheck;

/// <summary>Cuts a region out of a screenshot and enlarges it with hard pixels, to judge edges and text up close.</summary>
public static class Zoom
{
    /// <summary>zoom IN.png X Y W H FACTOR OUT.png</summary>
    public static int Run(string[] a)
    {
        if (a.Length != 8) { Console.Error.WriteLine("usage: zoom IN.png X Y W H FACTOR OUT.png"); return 2; }
        int Int(int i) => int.Parse(a[i], CultureInfo.InvariantCulture);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var img = RL.LoadImage(a[1]);
        if (img.Width == 0) { Console.Error.WriteLine($"cannot read {a[1]}"); return 1; }
        RL.ImageCrop(ref img, new Raylib_cs.Rectangle(Int(2), Int(3), Int(4), Int(5)));
        RL.ImageResizeNN(ref img, Int(4) * Int(6), Int(5) * Int(6));
        bool ok = RL.ExportImage(img, a[7]);
        RL.UnloadImage(img);
        return ok ? 0 : 1;
    }
}
