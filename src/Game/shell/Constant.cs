namespace Game;

/// <summary>The second menu's music and sound switches, and the store identifier its rate button opens.</summary>
public static class Constant
{
    /// <summary>Store identifier of the maker's other game, opened by the second menu's rate dialog.</summary>
    public static string storeId = StoreLinks.OtherGameId;

    public static bool GetMusicStatus() => PlayerPrefs.GetInt(ProgressKeys.MenuMusic, 0) == 1;
    public static void SetMusicStatus(bool state) => PlayerPrefs.SetInt(ProgressKeys.MenuMusic, state ? 1 : 0);
    public static bool GetSoundStatus() => PlayerPrefs.GetInt(ProgressKeys.Sound, 0) == 1;
    public static void SetSoundStatus(bool state) => PlayerPrefs.SetInt(ProgressKeys.Sound, state ? 1 : 0);
}
