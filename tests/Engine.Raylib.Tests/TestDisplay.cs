using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Raylib.Tests;

/// <summary>
/// An X display for the tests that open a window in this process: the one in DISPLAY, or a private Xvfb that picks a
/// free display number itself, stopped after the tests. raylib reads DISPLAY from the C environment, so it is set there.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    static readonly Lazy<string> Unavailable = new(() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OnPath("Xvfb")
            ? null
            : "no X display: DISPLAY is empty and Xvfb is not installed (apt-get install xvfb)");

    public static string SkipReason => Unavailable.Value;

    Process _xvfb;

    public TestDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || SkipReason != null) return;
        // A display number can be reported and still not answer, when a server left behind by a crashed run holds
        // it: such a start is stopped and another one made.
        for (int attempt = 1; ; attempt++)
        {
            int n = StartXvfb();
            if (Answers($":{n}")) { SetDisplay($":{n}"); return; }
            StopXvfb();
            if (attempt == 3) throw new InvalidOperationException($"Xvfb reported display :{n} three times over, and it did not answer");
        }
    }

    int StartXvfb()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No reset when the last client leaves: each test class closes its window and the next opens one at once,
        // which a server in the middle of resetting refuses.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi)!;
        _ = _xvfb.StandardError.ReadToEndAsync();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int n))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }
        return n;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    static bool Answers(string display)
    {
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return true; }   // cannot ask: raylib will tell
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    [DllImport("libc")] static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc")] static extern int unsetenv(string name);
    [DllImport("libc")] static extern int kill(int pid, int signal);

    static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY"); else setenv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        SetDisplay(null);
        StopXvfb();
    }

    void StopXvfb()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited && kill(_xvfb.Id, 15) == 0) _xvfb.WaitForExit(5000);
            if (!_xvfb.HasExited) _xvfb.Kill();
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<TestDisplay> { }

/// <summary>A test that opens a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (TestDisplay.SkipReason is string why) Skip = why;
    }
}

/// <summary>A table of window cases; skipped with the reason when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (TestDisplay.SkipReason is string why) Skip = why;
    }
}
