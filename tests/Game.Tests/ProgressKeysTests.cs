namespace Game.Tests;

public class ProgressKeysTests : GameFixture
{
    public static IEnumerable<object[]> AllDefaults() => ProgressKeys.Defaults.Select(d => new[] { d.key, d.type.ToString(), d.defaultValue });

    [Theory]
    [MemberData(nameof(AllDefaults))]
    public void Every_key_reads_its_default_from_a_fresh_store(string key, string type, object expected)
    {
        object read = type switch
        {
            "Int" => PlayerPrefs.GetInt(key, (int)expected),
            "Float" => PlayerPrefs.GetFloat(key, (float)expected),
            _ => PlayerPrefs.GetString(key, (string)expected),
        };
        Assert.Equal(expected, read);
        Assert.False(PlayerPrefs.HasKey(key));
    }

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
        PlayerPrefs.SetInt(ProgressKeys.Selected_level, 5);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Constant_status_accessors_store_booleans_as_one_and_zero(bool state, int stored)
    {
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
        PlayerPrefs.SetInt("MenuMusic", stored);
        Assert.False(Constant.GetMusicStatus());
    }
}
