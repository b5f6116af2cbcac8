namespace Game;

/// <summary>
/// Every stored-settings key the game uses, with its type and the default a reader passes. Readers and writers
/// use these literals so a misspelt key ("FirtTime" is the real one) cannot creep in twice.
/// </summary>
public static class ProgressKeys
{
    // Game progress (main menu, gameplay).
    public const string Coins = "Coins";
    public const string FirtTime = "FirtTime";
    public const string WasFirstTime = "WasFirstTime";
    public const string SelectedPlayer = "SelectedPlayer";
    public const string CharacterPrefix = "Character";
    public const string Mode = "Mode";
    public const string ClearLevelsModePrefix = "clearLevelsMode0";
    public const string SelectedLevel = "selectedLevel";
    public const string MusicVolume = "MusicVolume";
    public const string GameVolume = "GameVolume";
    public const string Tutorial_Done = "Tutorial_Done";
    public const string Enemykill = "enemykill";

    // Second menu and its loader.
    public const string FirstTime = "FirstTime";
    public const string FirstTimeCoins = "FirstTimeCoins";
    public const string UnlockLevel = "unlockLevel";
    public const string Selected_level = "Selected_level";
    public const string MenuMusic = "MenuMusic";
    public const string Sound = "Sound";

    // Ad layer and analytics.
    public const string ADS_KEY = "ADS_KEY";
    public const string RATE_KEY = "RATE_KEY";
    public const string CP_Menu = "CP_Menu";
    public const string TROASPrefix = "tROAS";

    // Save-data panel.
    public const string MyAppKey = "myAppKey";
    public const string USER_NAME = "USER_NAME";
    public const string LEVEL_PLAYED = "LEVEL_PLAYED";
    public const string VOLUME = "VOLUME";

    /// <summary>"Character" + index: 1 when that character is owned.</summary>
    public static string Character(int index) => CharacterPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"clearLevelsMode0" + mode: the highest unlocked level index of that mode.</summary>
    public static string ClearLevelsMode(int mode) => ClearLevelsModePrefix + mode.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public enum KeyType { Int, Float, String }

    /// <summary>The plain keys with the default their readers use.</summary>
    public static readonly (string key, KeyType type, object defaultValue)[] Defaults =
    {
        (Coins, KeyType.Int, 0), (FirtTime, KeyType.Int, 0), (WasFirstTime, KeyType.Int, 0),
        (SelectedPlayer, KeyType.Int, 0), (Mode, KeyType.Int, 1), (SelectedLevel, KeyType.Int, 0),
        (MusicVolume, KeyType.Float, 1f), (GameVolume, KeyType.Float, 1f), (Tutorial_Done, KeyType.Int, 0),
        (Enemykill, KeyType.Int, 0),
        (FirstTime, KeyType.Int, 0), (FirstTimeCoins, KeyType.Int, 0), (UnlockLevel, KeyType.Int, 1),
        (Selected_level, KeyType.Int, 1), (MenuMusic, KeyType.Int, 0), (Sound, KeyType.Int, 0),
        (ADS_KEY, KeyType.Int, 1), (RATE_KEY, KeyType.Int, 1), (CP_Menu, KeyType.Int, 1),
        (MyAppKey, KeyType.String, ""), (USER_NAME, KeyType.String, ""), (LEVEL_PLAYED, KeyType.Int, 0), (VOLUME, KeyType.Float, 0f),
    };
}
