using System.Diagnostics;
using System.Text.Json;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace EndToEnd.Tests;

/// <summary>Runs the built game as its own process, as a player or CI would, and reads its JSON output.</summary>
public sealed class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Game.dll");

    public int ExitCode { get; private set; }
    public string StdOut { get; private set; } = "";
    public string StdErr { get; private set; } = "";
    public List<JsonElement> Results { get; } = new();
    public List<JsonElement> LogLines { get; } = new();

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A test run asks nothing of the outside world: offline, unless it brings its own loopback endpoints.
        if (!args.Contains("--connectivity-endpoint") && !args.Contains("--offline")) psi.ArgumentList.Add("--offline");
        psi.Environment.Remove("ROBOT_CITY_RUSH_DATA_DIR");
        return psi;
    }

    /// <summary>Runs the game with a script on standard input and waits for it to end.</summary>
    public static GameProcess Run(string script, params string[] args) => Run(script, TimeSpan.FromMinutes(2), args);

    public static GameProcess Run(string script, TimeSpan timeout, params string[] args) => Run(script, timeout, null, args);

    /// <summary>The same, with variables set in the game's environment (a display for a window run).</summary>
    public static GameProcess Run(string script, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = StartInfo(args);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (script != null) p.StandardInput.Write(script);
        p.StandardInput.Close();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not end within {timeout}: {errTask.Result}");
        }
        var r = new GameProcess { ExitCode = p.ExitCode, StdOut = outTask.Result, StdErr = errTask.Result };
        foreach (var line in r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!line.TrimStart().StartsWith('{')) continue;
            var e = JsonDocument.Parse(line).RootElement;
            if (e.TryGetProperty("op", out _)) r.Results.Add(e); else r.LogLines.Add(e);
        }
        return r;
    }

    public JsonElement Result(int i) => Results[i];
    public bool Ok(int i) => Results[i].GetProperty("ok").GetBoolean();
}

/// <summary>A temporary data folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rcr-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
