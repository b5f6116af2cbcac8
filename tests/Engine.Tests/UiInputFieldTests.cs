/*
 * Tests a text field from focus to the end of editing: typing, caret movement, the character
 * limit, key repeat and scrolling of long text. Build must come first in each test, as it makes
 * the scene and hooks _ended and _changes to the field's callbacks. A test then focuses the field,
 * by a click or by ActivateInputField and a tick, and sends keys or text through UiFixture. It
 * reads back the text, the caret and the callbacks' records.
 */
using Engine.UI;

namespace Engine.Tests;

public class UiInputFieldTests : UiFixture
{
    InputField _f;
    readonly List<string> _ended = new();
    int _changes;

    /// <summary>
    /// A limit of 0 means no limit, as the tests with long texts rely on.
    /// </summary>
    void Build(int limit = 0, string text = "") => Scene(() =>
    {
        var canvas = UiFactory.Canvas("c");
        _f = UiFactory.InputField(canvas, "nameField", "Your name", limit, s => _ended.Add(s));
        // The starting text is set silently and before the listener is added, so _changes counts
        // just what the test does.
        _f.SetTextWithoutNotify(text);
        _f.onValueChanged.AddListener(_ => _changes++);
        // A second control near the bottom left corner, for clicks that land away from the field.
        UiFactory.Button(canvas, "other", "Other", null).rectTransform.At(UiAnchor.BottomLeft, new Vector2(10, 10));
    });

    [Fact]
    public void A_click_focuses_and_typed_characters_go_in_at_the_caret()
    {
        Build();
        ClickAt(Center(_f));
        Assert.True(_f.isFocused);
        Assert.Same(_f, Ui.FocusedField);
        Type("Sak");
        Type("ura");
        Assert.Equal("Sakura", _f.text);
        Assert.Equal(6, _f.caretPosition);
        // One change for each character, not for each frame: two Type calls of three characters
        // give six.
        Assert.Equal(6, _changes);
    }

    // Starting from "abcdef" with the caret at the end: keys -> text, caret.
    [Theory]
    [InlineData("Backspace", "abcde", 5)]
    [InlineData("LeftArrow,LeftArrow,Backspace", "abcef", 3)]
    [InlineData("Home,Delete,Delete", "cdef", 0)]
    [InlineData("Home,RightArrow,Backspace,End,Backspace", "bcde", 4)]
    [InlineData("Delete", "abcdef", 6)]                                  // nothing after the caret
    [InlineData("Home,Backspace", "abcdef", 0)]                          // nothing before it
    public void Editing_keys_change_the_text_around_the_caret(string keys, string text, int caret)
    {
        Build(text: "abcdef");
        _f.ActivateInputField();
        Tick();
        // Each key takes two frames. For "Home,RightArrow,Backspace,End,Backspace" the caret goes
        // 0, 1, then 0 with "bcdef", then 5, then 4 with "bcde".
        foreach (var k in keys.Split(',')) Key(Enum.Parse<KeyCode>(k));
        Assert.Equal(text, _f.text);
        Assert.Equal(caret, _f.caretPosition);
    }

    [Fact]
    public void Typing_in_the_middle_inserts_there()
    {
        Build(text: "ad");
        _f.ActivateInputField();
        Tick();
        Key(KeyCode.LeftArrow);
        Type("bc");
        Assert.Equal("abcd", _f.text);
        Assert.Equal(3, _f.caretPosition);
    }

    [Fact]
    public void The_character_limit_stops_typing_and_control_characters_are_ignored()
    {
        Build(limit: 5);
        ClickAt(Center(_f));
        Type("ab\tc\u0007defgh");
        Assert.Equal("abcde", _f.text);
        // Setting the text from code is cut to the limit as well.
        _f.text = "0123456789";
        Assert.Equal("01234", _f.text);
    }

    [Fact]
    public void A_held_key_repeats_after_a_pause()
    {
        Build(text: "abcdefghijklmnopqrstuvwxyz");
        _f.ActivateInputField();
        Tick();
        In.InjectKey(KeyCode.Backspace, true);
        Tick(20);                                  // a third of a second: still the one deletion
        Assert.Equal(25, _f.text.Length);
        Tick(40);                                  // a second in all: repeating
        In.InjectKey(KeyCode.Backspace, false);
        Tick();
        // From 26 letters this allows 6 to 21 deletions in all, so 5 to 20 repeats, without fixing
        // the exact repeat rate.
        Assert.InRange(_f.text.Length, 5, 20);
    }

    [Theory]
    [InlineData("Return")]
    [InlineData("Escape")]
    [InlineData("KeypadEnter")]
    [InlineData("click")]
    public void Return_escape_or_a_click_elsewhere_ends_editing_once(string how)
    {
        Build();
        ClickAt(Center(_f));
        Type("Mei");
        // With y counted from the top, (60, 700) is near the bottom left of the 720 high window,
        // where the other button stands.
        if (how == "click") ClickAt(new Vector2(60, 700));
        else Key(Enum.Parse<KeyCode>(how));
        Assert.False(_f.isFocused);
        Assert.Null(Ui.FocusedField);
        // The click or key runs on for a frame or more after editing ends, so a second
        // notification would show up here.
        Assert.Equal(new[] { "Mei" }, _ended);
        Type("x");
        Assert.Equal("Mei", _f.text);
    }

    [Fact]
    public void Escape_is_the_back_action_only_while_nothing_is_being_edited()
    {
        Build();
        var back = new List<bool>();
        In.InjectKey(KeyCode.Escape, true); Tick(); back.Add(UiSystem.BackPressed);
        Tick(); back.Add(UiSystem.BackPressed);                  // held: only the frame it went down
        // The key has to come up first, or the later press would be the old one still held.
        In.InjectKey(KeyCode.Escape, false); Tick();
        ClickAt(Center(_f));
        // This Escape is used up by the field, which ends its editing, so it is not reported as a
        // back action.
        In.InjectKey(KeyCode.Escape, true); Tick(); back.Add(UiSystem.BackPressed);
        Assert.Equal(new[] { true, false, false }, back);
        Assert.False(_f.isFocused);
    }

    [Fact]
    public void Hiding_the_field_while_editing_ends_editing()
    {
        Build();
        ClickAt(Center(_f));
        _f.gameObject.SetActive(false);
        Tick();
        // Hiding ends the edit with a notification, here with the text still empty.
        Assert.Equal(new[] { "" }, _ended);
        Assert.Null(Ui.FocusedField);
    }

    [Fact]
    public void A_click_inside_the_text_puts_the_caret_at_the_nearest_letter()
    {
        Build(text: "abcdef");
        ClickAt(Center(_f));
        Tick();
        var label = _f.textComponent.rectTransform.ScreenRect;
        float letter = 28 * 0.55f;                 // the headless backend's advance at the field's font size
        // A letter is 28 * 0.55 = 15.4 pixels wide, so this is 33.9 pixels in. The gap after two
        // letters, at 30.8, is nearer than the one after three, at 46.2.
        ClickAt(new Vector2(label.x + letter * 2.2f, label.center.y));
        Assert.Equal(2, _f.caretPosition);
    }

    [Fact]
    public void A_long_text_shows_its_end_while_the_caret_is_there()
    {
        Build(text: new string('x', 60) + "END");
        ClickAt(Center(_f));
        Key(KeyCode.End);
        Assert.EndsWith("END", _f.textComponent.text);
        // The label holds just the part that is shown, out of 63 characters, while the field keeps
        // the whole text.
        Assert.True(_f.textComponent.text.Length < 63);
        Key(KeyCode.Home);
        Assert.StartsWith("xxx", _f.textComponent.text);
        Assert.DoesNotContain("END", _f.textComponent.text);
    }
}
