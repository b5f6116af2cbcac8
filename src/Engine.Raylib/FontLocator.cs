using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>Finds the system's sans-serif font files through fontconfig, in the background while the window opens.</summary>
internal static class FontLocator
{
    /// <summary>Regular and bold file paths (null where fontconfig has none).</summary>
    public static Task<string[]> Start() => Task.Run(() => new[] { Find("sans"), Find("sans:bold") });

    static string Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
