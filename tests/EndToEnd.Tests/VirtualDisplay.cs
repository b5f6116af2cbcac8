using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// An X display for window runs of the game process: the one in DISPLAY when there is one, otherwise an Xvfb
/// server of our own, stopped again on dispose. The game gets it through its environment.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process _server;

    /// <summary>The display name to put in DISPLAY (":140").</summary>
    public string Name { get; }

    VirtualDisplay(string name, Process server) { Name = name; _server = server; }

    public static VirtualDisplay Open(int width = 1280, int height = 720)
    {
        string existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);
        // Xvfb picks a free display number itself and writes it on the given descriptor once it accepts clients.
        var psi = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        Process server;
        try { server = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"DISPLAY is empty and Xvfb cannot be started ({e.Message}); install it with apt-get install xvfb xauth.", e);
        }
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int n))
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
            throw new InvalidOperationException("DISPLAY is empty and Xvfb did not report a display within 20 s.");
        }
        return new VirtualDisplay($":{n}", server);
    }

    public void Dispose()
    {
        if (_server == null) return;
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
