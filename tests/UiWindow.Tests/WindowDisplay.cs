using System.Diagnostics;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace UiWindow.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or a virtual one (Xvfb) started here and stopped when
/// the tests are done. Xvfb picks a free display number itself and reports it once it accepts clients.
/// </summary>
public sealed class WindowDisplay : IDisposable
{
    Process _xvfb;

    public WindowDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var psi = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        try { _xvfb = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The window tests need Xvfb when DISPLAY is empty (apt-get install xvfb xauth).", e);
        }
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int n))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display.");
        }
        SetDisplay($":{n}");
    }

    // The window library reads the C environment, which .NET's own copy does not reach.
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int unsetenv(string name);

    static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY"); else setenv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        SetDisplay(null);
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}
