using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// An X display for window runs: the one in DISPLAY when there is one, otherwise an Xvfb server of our own on a
/// free display number, stopped again on dispose.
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
        string why = "no display number was free";
        for (int n = 140; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            Process server;
            try
            {
                server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
                {
                    UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
                })!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException($"DISPLAY is empty and Xvfb cannot be started ({e.Message}); install it with apt-get install xvfb xauth.", e);
            }
            _ = server.StandardOutput.ReadToEndAsync();
            _ = server.StandardError.ReadToEndAsync();
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay($":{n}", server);
                Thread.Sleep(20);
            }
            why = server.HasExited ? $"Xvfb :{n} exited with code {server.ExitCode}" : $"Xvfb :{n} did not come up within 10 s";
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException($"DISPLAY is empty and no Xvfb server could be started: {why}.");
    }

    public void Dispose()
    {
        if (_server == null) return;
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
