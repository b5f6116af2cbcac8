/*
 * Pins the names, types and defaults of the stored progress keys, and the way the game reads them.
 * The Documented table is compared with ProgressKeys.Defaults as a whole, and AllDefaults feeds
 * its rows one at a time to a test against an empty store. The other tests cover what booting into
 * the menu writes, how numbered keys are built, and how Constant stores its switches.
 */
namespace Game.Tests;

public class ProgressKeysTests : GameFixture
{
    // The keys as documented for the game's readers, written out here on their own so a wrong literal or default in the code shows.
    static readonly (string key, string type, object value)[] Documented =
    {
        ("Coins", "Int", 0), ("FirtTime", "Int", 0), ("WasFirstTime", "Int", 0), ("SelectedPlayer", "Int", 0), ("Mode", "Int", 1),
        ("selectedLevel", "Int", 0), ("MusicVolume", "Float", 1f), ("GameVolume", "Float", 1f), ("Tutorial_Done", "Int", 0),
        ("enemykill", "Int", 0), ("FirstTime", "Int", 0), ("FirstTimeCoins", "Int", 0), ("unlockLevel", "Int", 1),
        ("Selected_level", "Int", 1), ("MenuMusic", "Int", 0), ("Sound", "Int", 0), ("ADS_KEY", "Int", 1), ("RATE_KEY", "Int", 1),
        ("CP_Menu", "Int", 1), ("myAppKey", "String", ""), ("USER_NAME", "String", ""), ("LEVEL_PLAYED", "Int", 0), ("VOLUME", "Float", 0f),
    };

    public static IEnumerable<object[]> AllDefaults() => Documented.Select(d => new[] { d.key, d.type, d.value });

    [Fact]
    public void The_key_table_in_the_code_is_the_documented_one()
    {
        // Rows are compared as text in sequence, so a missing, extra or reordered key fails too.
        // The type is part of the text because 1 and 1f both print as 1: "Mode:Int:1" against
        // "MusicVolume:Float:1".
        Assert.Equal(Documented.Select(d => $"{d.key}:{d.type}:{d.value}"), ProgressKeys.Defaults.Select(d => $"{d.key}:{d.type}:{d.defaultValue}"));
    }

    [Theory]
    [MemberData(nameof(AllDefaults))]
    public void Every_key_reads_its_default_from_a_fresh_store(string key, string type, object expected)
    {
        // Read with the code's default, which the table above pins; a fresh store holds no key at all.
        var (_, _, codeDefault) = ProgressKeys.Defaults.Single(d => d.key == key);
        // The default is a boxed object and unboxing needs the exact type, so a default whose type
        // disagrees with the table throws here.
        object read = type switch
        {
            "Int" => PlayerPrefs.GetInt(key, (int)codeDefault),
            "Float" => PlayerPrefs.GetFloat(key, (float)codeDefault),
            _ => PlayerPrefs.GetString(key, (string)codeDefault),
        };
        Assert.Equal(expected, read);
        // Reading with a default must not create the key.
        Assert.False(PlayerPrefs.HasKey(key));
    }

    [Fact]
    public void A_fresh_store_booted_into_the_menu_reads_the_documented_defaults_where_the_menu_did_not_write()
    {
        Engine.SceneManagement.SceneManager.LoadScene(0);
        for (int i = 0; i < 600 && Engine.SceneManagement.SceneManager.GetActiveScene().name != "MainMenu"; i++) Rt.Tick();
        Rt.Tick();
        Assert.Equal(1, PlayerPrefs.GetInt("Mode", 1));
        Assert.False(PlayerPrefs.HasKey("Mode"));
        // The fallback of -1 differs from the expected value, so a key that was never written
        // cannot pass as 0.
        Assert.Equal(0, PlayerPrefs.GetInt("selectedLevel", -1));     // written by the grid: the highest unlocked level of mode 1
        Assert.Equal(1000, PlayerPrefs.GetInt("Coins", -1));
        Assert.False(PlayerPrefs.HasKey("SelectedPlayer"));
    }

    /// <summary>
    /// The zero belongs to the prefix and is not padding to two digits: mode 10 gives "010" at the
    /// end, not "10".
    /// </summary>
    [Theory]
    [InlineData(1, "clearLevelsMode01")]
    [InlineData(2, "clearLevelsMode02")]
    [InlineData(10, "clearLevelsMode010")]
    public void The_unlock_key_is_the_prefix_then_the_mode_number(int mode, string key) => Assert.Equal(key, ProgressKeys.ClearLevelsMode(mode));

    [Theory]
    [InlineData(0, "Character0")]
    [InlineData(7, "Character7")]
    [InlineData(12, "Character12")]
    public void The_ownership_key_is_the_prefix_then_the_index(int index, string key) => Assert.Equal(key, ProgressKeys.Character(index));

    [Fact]
    public void Unlock_counters_of_the_two_modes_are_independent()
    {
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(1), 3);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(2), 0));
        // Selected_level and SelectedLevel are two separate keys in spite of their names, so a
        // write to one must not be seen through the other.
        PlayerPrefs.SetInt(ProgressKeys.Selected_level, 5);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Constant_status_accessors_store_booleans_as_one_and_zero(bool state, int stored)
    {
        // The two switches get opposite values, so accessors that shared or swapped a key would
        // fail.
        Constant.SetMusicStatus(state);
        Constant.SetSoundStatus(!state);
        Assert.Equal(stored, PlayerPrefs.GetInt("MenuMusic"));
        Assert.Equal(1 - stored, PlayerPrefs.GetInt("Sound"));
        Assert.Equal(state, Constant.GetMusicStatus());
        Assert.Equal(!state, Constant.GetSoundStatus());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Only_a_stored_one_counts_as_on(int stored)
    {
        // The getter must compare with 1 rather than test for non-zero: both 2 and -1 read as off.
        PlayerPrefs.SetInt("MenuMusic", stored);
        Assert.False(Constant.GetMusicStatus());
    }
}
