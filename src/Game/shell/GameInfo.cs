/*
 * Holds the game's fixed names and picks its data folder from them; the store links and the
 * start-up profile's cache folder reuse these constants.
 */
namespace Game;

/// <summary>The game's name and where it keeps its files.</summary>
public static class GameInfo
{
    public const string Title = "Robot City Rush";
    public const string Identifier = "com.studio.robotcityrush";
    public const string Version = "1.0.0";
    public const string DataFolderName = "robot-city-rush";
    public const string DataDirVariable = "ROBOT_CITY_RUSH_DATA_DIR";
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "game.log";

    /// <summary>--data-dir, else the environment variable, else $XDG_DATA_HOME (or ~/.local/share) / the game's folder.</summary>
    public static string ResolveDataDir(string option, Func<string, string> env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        // A path given here or in the variable below is used whole, without DataFolderName
        // appended; a relative one resolves against the current directory.
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        string fromEnv = env(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        string xdg = env("XDG_DATA_HOME");
        // A relative value counts as unset: "data" gives ~/.local/share/robot-city-rush, so the
        // result doesn't depend on the working directory.
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, DataFolderName);
    }
}
