using System.Runtime;

namespace Game;

/// <summary>
/// Multi-core JIT for start-up: a run records which methods it compiled in its first seconds in the user's cache
/// folder, and the next run compiles those on spare cores ahead of need (while the window opens, for one), so the
/// first frame appears sooner. A missing or unwritable cache folder only leaves this off.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(Func<string, string> env = null)
    {
        try
        {
            string dir = CacheDir(env ?? Environment.GetEnvironmentVariable);
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>$XDG_CACHE_HOME (or ~/.cache) / the game's folder.</summary>
    public static string CacheDir(Func<string, string> env)
    {
        string xdg = env("XDG_CACHE_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(xdg, GameInfo.DataFolderName);
    }
}
