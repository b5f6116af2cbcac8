using System.Globalization;

namespace Game;

/// <summary>
/// Keeps the stored progress within the ranges its readers index with: a hand-edited or damaged settings file
/// (a robot index of 99, a mode of 7, negative coins) is brought back in range once, with one warning, instead of
/// failing a menu step on every start. Coins saturate instead of wrapping.
/// </summary>
public static class StoredProgress
{
    public const int LevelsPerMode = 10;
    public const int ModeCount = 2;

    /// <summary>Brings every progress key that lies outside its range back into it; logs one warning naming them.</summary>
    public static void Repair()
    {
        int robots = ThirdPerson.CharacterRoster.Count;
        var fixedKeys = new List<string>();
        Clamp(ProgressKeys.SelectedPlayer, 0, 0, robots - 1, fixedKeys);
        Clamp(ProgressKeys.Mode, 1, 1, ModeCount, fixedKeys);
        Clamp(ProgressKeys.SelectedLevel, 0, 0, LevelsPerMode - 1, fixedKeys);
        for (int m = 1; m <= ModeCount; m++) Clamp(ProgressKeys.ClearLevelsMode(m), 0, 0, LevelsPerMode - 1, fixedKeys);
        Clamp(ProgressKeys.Coins, 0, 0, int.MaxValue, fixedKeys);
        Clamp(ProgressKeys.UnlockLevel, 1, 1, LevelsPerMode, fixedKeys);
        Clamp(ProgressKeys.Selected_level, 1, 1, LevelsPerMode, fixedKeys);
        foreach (var key in new[] { ProgressKeys.MusicVolume, ProgressKeys.GameVolume })
        {
            if (!PlayerPrefs.HasKey(key)) continue;
            float v = PlayerPrefs.GetFloat(key, 1f);
            if (v is >= 0f and <= 1f) continue;
            PlayerPrefs.SetFloat(key, float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f);
            fixedKeys.Add(key);
        }
        if (fixedKeys.Count > 0)
            Debug.LogWarning("Stored progress out of range was brought back into range: " + string.Join(", ", fixedKeys) + ".");
    }

    /// <summary>Adds to the coin balance, stopping at the largest balance rather than wrapping; returns the new balance.</summary>
    public static int AddCoins(int amount)
    {
        long sum = (long)PlayerPrefs.GetInt(ProgressKeys.Coins, 0) + (PlantedFaults.CoinOverdraft ? -(long)amount : amount);
        int coins = (int)Math.Clamp(sum, PlantedFaults.CoinOverdraft ? int.MinValue : 0, int.MaxValue);
        PlayerPrefs.SetInt(ProgressKeys.Coins, coins);
        return coins;
    }

    /// <summary>True when the robot of that index is owned: the first always is.</summary>
    public static bool Owns(int index) => index == 0 || PlayerPrefs.GetInt(ProgressKeys.Character(index), 0) == 1;

    /// <summary>The stored robot index, within a roster of that size.</summary>
    public static int SelectedPlayer(int count) => Math.Clamp(PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0), 0, Math.Max(0, count - 1));

    static void Clamp(string key, int fallback, int min, int max, List<string> fixedKeys)
    {
        if (!PlayerPrefs.HasKey(key)) return;
        int v = PlayerPrefs.GetInt(key, fallback);
        int c = Math.Clamp(v, min, max);
        if (c == v) return;
        PlayerPrefs.SetInt(key, c);
        fixedKeys.Add(key + " " + v.ToString(CultureInfo.InvariantCulture) + " -> " + c.ToString(CultureInfo.InvariantCulture));
    }
}
