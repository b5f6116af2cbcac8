/*
 * Plays through the showcase menu by sending text commands to a ScriptDriver and reading its JSON
 * answers. The constructor registers and loads the scene, runs a frame and looks up the
 * controller, so each test starts from a freshly loaded menu with 1500 coins. Step sends one
 * command and picks out its answer; Ok and Failure build on it by asserting success or failure and
 * returning the value or the error text. Most checks read what the player would see, and a few
 * look at the controller's fields directly.
 */
using System.Text.Json;
using Engine.Automation;
using Engine.Tests.Showcase;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// The showcase menu used as a player (or a QA script) uses it: through the automation driver's click, slide,
/// toggle, type and key commands, which go through the pointer and keyboard and the UI's own hit-testing.
/// </summary>
public class UiShowcaseTests : UiFixture
{
    /// <summary>
    /// The driver writes its answers here as lines of JSON. Step empties it before each command.
    /// </summary>
    readonly StringWriter _out = new();
    readonly ScriptDriver _driver;
    ShowcaseController _ctl;

    public UiShowcaseTests()
    {
        // The scene has to be registered before the load command can name it, and the controller
        // is looked up only after a frame has run in the loaded scene.
        Rt.AddScene(UiShowcase.SceneName, UiShowcase.Build);
        _driver = new ScriptDriver(Rt, _out);
        Assert.True(Step($"load {UiShowcase.SceneName}").GetProperty("ok").GetBoolean());
        Tick();
        _ctl = Rt.World.FindObjectOfType<ShowcaseController>(false);
        Assert.NotNull(_ctl);
    }

    // One command; its JSON answer.
    JsonElement Step(string command)
    {
        // Without clearing, the answers to earlier commands would still be there and Single below
        // would throw on finding more than one.
        _out.GetStringBuilder().Clear();
        _driver.Execute(command);
        // Lines without an "op" property are skipped. Exactly one line must carry it, so a missing
        // or doubled answer throws here and does not pass unnoticed.
        return _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).Single(e => e.TryGetProperty("op", out _));
    }

    /// <summary>
    /// Runs a command that must succeed and returns its "value"; the full answer goes into the
    /// assertion message when it does not.
    /// </summary>
    JsonElement Ok(string command)
    {
        var r = Step(command);
        Assert.True(r.GetProperty("ok").GetBoolean(), $"{command}: {r}");
        return r.GetProperty("value");
    }

    /// <summary>
    /// The counterpart of Ok: the command must be refused, and the error text comes back so that a
    /// test can check the reason.
    /// </summary>
    string Failure(string command)
    {
        var r = Step(command);
        Assert.False(r.GetProperty("ok").GetBoolean(), $"{command} should fail: {r}");
        return r.GetProperty("error").GetString();
    }

    string TextAt(string path) => Ok($"get {path} text").GetString();

    [Fact]
    public void Buying_is_locked_until_the_coins_are_there_and_locks_again_once_owned()
    {
        Assert.Equal("1500", TextAt("coinTxt"));
        Assert.False(Ok("get buyCharacter() interactable").GetBoolean());
        // A click on a disabled button is reported as an error, and the coins read next show that
        // it had no effect.
        Assert.Contains("not interactable", Failure("click buyCharacter()"));
        Assert.Equal("1500", TextAt("coinTxt"));

        // 1500 + 500 = 2000, which is exactly the price, so having just enough coins must unlock
        // the button.
        Ok("click WatchVideoForCoins()");
        Assert.Equal("2000", TextAt("coinTxt"));
        Assert.Equal("+500 coins!", TextAt("messageTxt"));
        Assert.True(Ok("get buyCharacter() interactable").GetBoolean());

        Ok("click buyCharacter()");
        Assert.Equal("0", TextAt("coinTxt"));
        Assert.Equal("OWNED", TextAt("buyCharacter()"));
        Assert.Equal("Robot unlocked!", TextAt("messageTxt"));
        // The button is locked again because the character is owned; the coins are also back at 0
        // by now.
        Assert.False(Ok("get buyCharacter() interactable").GetBoolean());
    }

    [Fact]
    public void The_daily_reward_pays_once_and_its_replaced_click_list_only_reminds()
    {
        Ok("click claimDailyReward()");
        Assert.Equal("1600", TextAt("coinTxt"));
        Assert.Equal("CLAIMED", TextAt("claimDailyReward()"));
        // The first click paid 100 (1500 to 1600). Two more clicks show that the later ones
        // neither pay nor bring the payment back.
        Ok("click claimDailyReward()");
        Ok("click claimDailyReward()");
        Assert.Equal("1600", TextAt("coinTxt"));
        Assert.Equal("Come back tomorrow!", TextAt("messageTxt"));
    }

    [Theory]
    [InlineData("Robo Rex", "Robo Rex", "Welcome, Robo Rex!")]
    [InlineData("MegaTronicus Prime", "MegaTronicus", "Welcome, MegaTronicus!")]   // the field holds 12 characters
    [InlineData("\"   \"", "   ", "Welcome, Rusty!")]                                // blank falls back to the default name
    public void The_name_field_replaces_the_name_and_the_greeting_follows_when_editing_ends(string typed, string held, string greeting)
    {
        // The command answers with the text the field really holds, which may be shorter than what
        // was typed: 12 characters remain of "MegaTronicus Prime". The quotes in the blank case
        // keep its three spaces as an argument.
        Assert.Equal(held, Ok($"type playerNameField {typed}").GetString());
        Assert.Equal(held, Ok("get playerNameField value").GetString());
        Assert.Equal(greeting, TextAt("greetingTxt"));
        // The type command also ends the edit, which is what lets the greeting be updated by now.
        Assert.Null(Ui.FocusedField);
    }

    [Fact]
    public void Backspace_in_the_field_edits_at_the_caret_as_typed_keys_do()
    {
        Ok("type playerNameField Bolt");
        Ok("click playerNameField");
        Assert.Same(Ui.FocusedField, Rt.FindAny("playerNameField").GetComponent<InputField>());
        // End puts the caret behind the last letter, so Backspace removes the "t" wherever the
        // click had placed it. Each key gets a frame while down and another once up, so that the
        // press and the release are both seen.
        Ok("key End down"); Ok("frames 1"); Ok("key End up"); Ok("frames 1");
        Ok("key Backspace down"); Ok("frames 1"); Ok("key Backspace up"); Ok("frames 1");
        // Return ends the edit, and the greeting follows only then.
        Ok("key Return down"); Ok("frames 1"); Ok("key Return up"); Ok("frames 1");
        Assert.Equal("Bol", Ok("get playerNameField value").GetString());
        Assert.Equal("Welcome, Bol!", TextAt("greetingTxt"));
    }

    [Theory]
    [InlineData("musicSlider", 0.25f, "musicValueTxt", "25%")]
    [InlineData("musicSlider", 0f, "musicValueTxt", "0%")]
    [InlineData("soundSlider", 1f, "soundValueTxt", "100%")]
    [InlineData("soundSlider", 0.8f, "soundValueTxt", "80%")]
    public void Sliding_a_volume_moves_its_value_and_readout(string slider, float v, string readout, string shown)
    {
        // The invariant culture keeps the decimal point; a culture with a decimal comma would send
        // "0,25" to the driver.
        Assert.Equal(v, Ok($"slide {slider} {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}").GetSingle(), 3);
        Assert.Equal(shown, TextAt(readout));
        Assert.Equal(v, slider == "musicSlider" ? _ctl.music : _ctl.sound, 3);
    }

    [Fact]
    public void A_slide_out_of_range_fails_and_leaves_the_value()
    {
        // A value beyond the range is refused, not clamped, so the readout keeps its starting 70%.
        Assert.Contains("outside the slider's range", Failure("slide musicSlider 1.5"));
        Assert.Equal("70%", TextAt("musicValueTxt"));
    }

    [Fact]
    public void Toggles_flip_their_setting_each_click()
    {
        // Vibration starts on and hints start off, so the first toggle of each gives false and
        // true. The second vibration toggle brings it back to on.
        Assert.False(Ok("toggle vibrationToggle").GetBoolean());
        Assert.Equal("Vibration off", TextAt("messageTxt"));
        Assert.True(Ok("toggle hintsToggle").GetBoolean());
        Assert.True(Ok("toggle vibrationToggle").GetBoolean());
        Assert.True(_ctl.vibration);
        Assert.True(_ctl.hints);
    }

    [Fact]
    public void The_start_dialog_takes_every_click_and_escape_closes_it()
    {
        Ok("click gotoLevelSelection()");
        Assert.True(Ok("get confirmPnl active").GetBoolean());
        // The button lies under the open dialog. The error names the object that covers it, and
        // the unchanged coins show that the click did not get through.
        string why = Failure("click WatchVideoForCoins()");
        Assert.Contains("covered", why);
        Assert.Contains("confirmPnl", why);
        Assert.Equal("1500", TextAt("coinTxt"));

        Ok("key Escape down"); Ok("frames 1"); Ok("key Escape up"); Ok("frames 1");
        Assert.False(Ok("get confirmPnl active").GetBoolean());

        Ok("click gotoLevelSelection()");
        Ok("click startLevel()");
        Assert.False(Ok("get confirmPnl active").GetBoolean());
        // The dialog was opened twice but left once by Escape, so a count of 1 also shows that
        // closing it starts no level.
        Assert.Equal(1, _ctl.levelsStarted);
        Assert.Equal("Level 1 starting...", TextAt("messageTxt"));
    }

    [Fact]
    public void Escape_while_typing_ends_the_edit_and_does_not_close_anything()
    {
        Ok("click gotoLevelSelection()");
        Ok("click closeConfirm()");
        Ok("click playerNameField");
        // The field has the focus, so this Escape belongs to the edit. The dialog is opened
        // afterwards to show that it still works normally.
        Ok("key Escape down"); Ok("frames 1"); Ok("key Escape up"); Ok("frames 1");
        Assert.Null(Ui.FocusedField);
        Ok("click gotoLevelSelection()");
        Assert.True(Ok("get confirmPnl active").GetBoolean());
    }

    [Fact]
    public void The_objects_listing_shows_each_control_with_its_kind_state_and_text()
    {
        var list = Ok("objects Canvas/mainPnl").EnumerateArray().ToList();
        // Finds a control by the last part of its path. The leading slash stops a longer name with
        // the same ending from matching, and Single demands exactly one hit.
        JsonElement Entry(string name) => list.Single(e => e.GetProperty("path").GetString().EndsWith("/" + name));
        Assert.Equal("Button", Entry("buyCharacter()").GetProperty("kind").GetString());
        Assert.False(Entry("buyCharacter()").GetProperty("interactable").GetBoolean());
        Assert.Equal("BUY 2000", Entry("buyCharacter()").GetProperty("text").GetString());
        Assert.Equal("Slider", Entry("musicSlider").GetProperty("kind").GetString());
        Assert.Equal("InputField", Entry("playerNameField").GetProperty("kind").GetString());
    }
}
