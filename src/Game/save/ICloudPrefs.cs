namespace Game;

/// <summary>A cloud key-value store's interface, kept in the stored settings on this platform.</summary>
public static class ICloudPrefs
{
    public static void SetString(string key, string value) => PlayerPrefs.SetString(key, value);
    public static string GetString(string key) => PlayerPrefs.GetString(key, "");
    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);
    public static int GetInt(string key) => PlayerPrefs.GetInt(key, 0);

    /// <summary>The alert flag matters only to a store that can fail; this one cannot.</summary>
    public static void SetFloat(string key, float value, bool showAlertOnFailure) => PlayerPrefs.SetFloat(key, value);

    public static float GetFloat(string key) => PlayerPrefs.GetFloat(key, 0f);
}
