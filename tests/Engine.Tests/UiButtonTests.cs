/*
 * Tests how a button turns pointer frames into clicks and visual states, and how it runs its
 * listeners. Each test calls Build for a one-button scene whose own listener counts clicks, then
 * feeds pointer positions with the button up or down. A click needs a press and a release over the
 * same control, so the order of the Pointer calls is what is being tested.
 */
using Engine.UI;

namespace Engine.Tests;

public class UiButtonTests : UiFixture
{
    int _clicks;
    Button _b;

    /// <summary>
    /// The tweak runs while the scene is being built, after the counting listener is attached, so
    /// listeners it adds come second.
    /// </summary>
    void Build(Action<Button> tweak = null) => Scene(() =>
    {
        _b = UiFactory.Button(UiFactory.Canvas("c"), "gotoLevelSelection(1)", "Play", () => _clicks++);
        tweak?.Invoke(_b);
    });

    Vector2 Inside => Center(_b);
    static readonly Vector2 Outside = new(20, 20);

    [Fact]
    public void A_click_lands_on_release_not_on_press()
    {
        Build();
        Pointer(Inside, false);
        Pointer(Inside, true);
        Assert.Equal(0, _clicks);
        Pointer(Inside, false);
        Assert.Equal(1, _clicks);
        Assert.Equal(_b.gameObject, Ui.LastClicked);
    }

    // Pointer path while pressed: press point, points in between, release point.
    [Theory]
    [InlineData("in,in", 1)]
    [InlineData("in,out", 0)]            // pressed, slid off, released outside
    [InlineData("out,in", 0)]            // pressed elsewhere, released on it
    [InlineData("in,out,in", 1)]         // slid off and back before letting go
    public void Only_a_release_over_the_control_it_was_pressed_on_clicks(string path, int expected)
    {
        Build();
        var pts = path.Split(',');
        Vector2 P(string s) => s == "in" ? Inside : Outside;
        Pointer(P(pts[0]), false);
        Pointer(P(pts[0]), true);
        // Visits only the points between first and last, so two-point paths skip it. "in,out,in"
        // hovers and presses inside, moves outside here, then returns and releases inside: one
        // click.
        for (int i = 1; i < pts.Length - 1; i++) Pointer(P(pts[i]), true);
        Pointer(P(pts[^1]), true);
        Pointer(P(pts[^1]), false);
        Assert.Equal(expected, _clicks);
    }

    [Fact]
    public void The_state_follows_hover_press_and_interactable()
    {
        Build();
        var seen = new List<SelectionState>();
        Pointer(Outside, false); seen.Add(_b.currentState);
        Pointer(Inside, false); seen.Add(_b.currentState);
        Pointer(Inside, true); seen.Add(_b.currentState);
        // Sliding off while still holding drops the look back to Normal, not Highlighted.
        Pointer(Outside, true); seen.Add(_b.currentState);
        Pointer(Outside, false); seen.Add(_b.currentState);
        _b.interactable = false;
        Pointer(Inside, false); seen.Add(_b.currentState);
        Assert.Equal(new[] { SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Normal, SelectionState.Normal, SelectionState.Disabled }, seen);
    }

    [Fact]
    public void A_non_interactable_button_ignores_clicks_and_press()
    {
        Build(b => b.interactable = false);
        ClickAt(Inside);
        _b.Press();
        Assert.Equal(0, _clicks);
        _b.interactable = true;
        // The same click now counts, which shows that the earlier one missed because of the flag
        // and not because of its position.
        ClickAt(Inside);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_one_still_runs()
    {
        // The listeners run in order: the counter, this one that throws, then the one added below.
        // Both counts reaching 1 shows that the exception stops neither.
        Build(b => b.onClick.AddListener(() => throw new InvalidOperationException("boom")));
        int after = 0;
        _b.onClick.AddListener(() => after++);
        ExpectedErrors = 1;
        ClickAt(Inside);
        Assert.Equal(1, _clicks);
        Assert.Equal(1, after);
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void The_scene_binding_is_named_after_the_button()
    {
        Build();
        // The callback given to the factory counts as one persistent binding, and its method name
        // is the button's name, brackets and argument included.
        Assert.Equal(1, _b.onClick.GetPersistentEventCount());
        Assert.Equal("gotoLevelSelection(1)", _b.onClick.GetPersistentMethodName(0));
        Assert.Equal("gotoLevelSelection(1)", _b.name);
    }
}
