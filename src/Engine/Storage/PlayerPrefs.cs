/*
 * Forwards each call to the PrefsStore that EngineRuntime.Require() supplies; setters and deletes
 * change memory, and the store's Tick or Save writes the file later.
 */
namespace Engine;

/// <summary>Stored settings as game code uses them.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on every call, so no store is kept here between calls.
    /// </summary>
    static PrefsStore S => EngineRuntime.Require().Prefs;

    public static int GetInt(string key) => S.GetInt(key, 0);
    /// <summary>
    /// A key holds one kind of value: after SetFloat("a", 1f), GetInt("a", 7) returns 7.
    /// </summary>
    public static int GetInt(string key, int defaultValue) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key) => S.GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) => S.GetFloat(key, defaultValue);
    public static string GetString(string key) => S.GetString(key, "");
    public static string GetString(string key, string defaultValue) => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    /// <summary>
    /// Throws on NaN or an infinity.
    /// </summary>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>
    /// Clears the values only; unrecognised sections read from the file are still written back.
    /// </summary>
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
