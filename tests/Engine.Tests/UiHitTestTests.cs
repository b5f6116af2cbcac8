/*
 * Checks which control the pointer reaches and which events it then hears. Each test builds a
 * small scene, moves the pointer through UiFixture one frame at a time, and compares a list filled
 * by callbacks with the exact list expected, so a missing, extra or misplaced event fails it.
 * Buttons log to _clicks, while Recorder logs every pointer event on a panel. Pointer positions go
 * in as window pixels from the top left, but handlers hear them with y counted from the bottom.
 */
using Engine.Events;
using Engine.UI;

namespace Engine.Tests;

public class UiHitTestTests : UiFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this starts empty every time.
    /// </summary>
    readonly List<string> _clicks = new();

    public enum Setup { Plain, TopInactive, TopNotInteractable, TopComponentDisabled, ModalPanel, ModalNotRaycastTarget, ModalGroupLetsThrough, GroupLocksTop, TopCanvasBelow, LabelOnTop }

    // Two buttons in the same place, "under" first, "over" second (so on top); what does a click at their centre reach?
    [Theory]
    [InlineData(Setup.Plain, "over")]
    [InlineData(Setup.TopInactive, "under")]
    [InlineData(Setup.TopNotInteractable, "")]               // it still covers the one below
    [InlineData(Setup.TopComponentDisabled, "")]              // its image still covers; it takes no click itself
    [InlineData(Setup.ModalPanel, "")]
    [InlineData(Setup.ModalNotRaycastTarget, "over")]
    [InlineData(Setup.ModalGroupLetsThrough, "over")]
    [InlineData(Setup.GroupLocksTop, "")]
    [InlineData(Setup.TopCanvasBelow, "under")]
    [InlineData(Setup.LabelOnTop, "over")]                    // a label on a button passes the click to its button
    public void The_topmost_usable_control_takes_the_click(Setup setup, string expected)
    {
        Button under = null, over = null;
        Scene(() =>
        {
            var low = UiFactory.Canvas("low");
            var high = UiFactory.Canvas("high", 1);
            // TopCanvasBelow swaps the two canvases, so "over" is still created second but lies on
            // the canvas with the lower order.
            under = UiFactory.Button(setup == Setup.TopCanvasBelow ? high : low, "under", "U", () => _clicks.Add("under"));
            // The extra stretched parent gives GroupLocksTop a place for a CanvasGroup above the
            // button, and leaves the button where it would be directly on the canvas.
            var overParent = UiFactory.Element(setup == Setup.TopCanvasBelow ? low : high, "group").Stretch();
            over = UiFactory.Button(overParent, "over", "O", () => _clicks.Add("over"));
            switch (setup)
            {
                case Setup.TopInactive: over.gameObject.SetActive(false); break;
                case Setup.TopNotInteractable: over.interactable = false; break;
                case Setup.TopComponentDisabled: over.enabled = false; break;
                // The overlay is added after the button's group on the same canvas, so it lies
                // over both buttons and swallows the click.
                case Setup.ModalPanel: UiFactory.Overlay(high, "modal"); break;
                case Setup.ModalNotRaycastTarget: UiFactory.Overlay(high, "modal").raycastTarget = false; break;
                case Setup.ModalGroupLetsThrough:
                    // The group on the overlay's own object takes the overlay out of hit testing,
                    // with the same result as switching off its raycastTarget.
                    UiFactory.Overlay(high, "modal").gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                    break;
                case Setup.GroupLocksTop: overParent.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
                // The label itself is now hit first, so the click has to travel up to the button
                // that holds it.
                case Setup.LabelOnTop: over.GetComponentInChildren<Text>().raycastTarget = true; break;
            }
        });
        ClickAt(Center(under));
        // Comparing whole lists also catches a click delivered twice or to both buttons.
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, _clicks);
    }

    [Fact]
    public void Sorting_order_decides_between_canvases_whatever_their_creation_order()
    {
        Canvas first = null;
        Scene(() =>
        {
            first = UiFactory.Canvas("first", 5);
            UiFactory.Button(first, "a", "A", () => _clicks.Add("a"));
            var second = UiFactory.Canvas("second", 0);
            UiFactory.Button(second, "b", "B", () => _clicks.Add("b"));
        });
        var p = new Vector2(640, 360);
        ClickAt(p);
        // The order changes while the scene runs: 5 against 0 gives the click to "a", then -1
        // against 0 gives it to "b".
        first.sortingOrder = -1;
        ClickAt(p);
        Assert.Equal(new[] { "a", "b" }, _clicks);
    }

    /// <summary>
    /// Where the press began decides the flag, not where the pointer is now. Leaving the button
    /// keeps it true, and a press that begins on empty screen keeps it false.
    /// </summary>
    [Fact]
    public void A_press_on_a_control_is_marked_as_started_on_the_ui_until_release()
    {
        Button b = null;
        Scene(() => b = UiFactory.Button(UiFactory.Canvas("c"), "b", "B", null));
        var seen = new List<bool>();
        Pointer(Center(b), true); seen.Add(In.PressStartedOnUi);
        Pointer(new Vector2(5, 5), true); seen.Add(In.PressStartedOnUi);   // dragged off: still a UI press
        Pointer(new Vector2(5, 5), false); Tick(); seen.Add(In.PressStartedOnUi);
        Pointer(new Vector2(5, 5), true); seen.Add(In.PressStartedOnUi);   // a press on empty screen
        Assert.Equal(new[] { true, true, false, false }, seen);
        Assert.False(UiSystem.IsPointerOverGameObject());
        // Back over the button, IsPointerOverGameObject turns true without a press, since it
        // follows the pointer's place.
        Pointer(Center(b), false);
        Assert.True(UiSystem.IsPointerOverGameObject());
    }

    /// <summary>
    /// Sits on the same object as the panel's image, which is what the pointer hits. The log holds
    /// the order of events across all the handlers.
    /// </summary>
    sealed class Recorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add($"down {e.position.x},{e.position.y}");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add($"drag {e.delta.x},{e.delta.y}");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
    }

    [Fact]
    public void A_handler_hears_press_drag_with_deltas_release_and_click_in_order()
    {
        Recorder r = null;
        Scene(() =>
        {
            var img = UiFactory.Panel(UiFactory.Canvas("c"), "pad", new Vector2(400, 400));
            r = img.gameObject.AddComponent<Recorder>();
        });
        // The 400 by 400 pad is centred in the 1280 by 720 window, so it spans x 440 to 840; x =
        // 900 is outside.
        Pointer(new Vector2(640, 360), false);
        Pointer(new Vector2(640, 360), true);
        Pointer(new Vector2(643, 360), true);      // under the drag threshold: no drag yet
        Pointer(new Vector2(660, 350), true);      // right 17, up 10 since the last frame
        Pointer(new Vector2(900, 350), true);      // outside the pad: the drag goes on
        Pointer(new Vector2(900, 350), false);     // released outside: no click
        // The 3 pixel move logs nothing and is not added later: the first delta is 660 - 643 = 17,
        // not 20. On release "up" comes before "end".
        Assert.Equal(new[] { "enter", "down 640,360", "begin", "drag 17,10", "exit", "drag 240,0", "up", "end" }, r.log);
        r.log.Clear();
        ClickAt(new Vector2(600, 300));
        // The y of 300 from the top is heard as 720 - 300 = 420 from the bottom.
        Assert.Equal(new[] { "enter", "down 600,420", "up", "click" }, r.log);
    }

    [Fact]
    public void A_control_hidden_while_pressed_gets_no_click_on_release()
    {
        Button b = null;
        Scene(() => b = UiFactory.Button(UiFactory.Canvas("c"), "b", "B", () => _clicks.Add("b")));
        var p = Center(b);
        Pointer(p, false);
        Pointer(p, true);
        b.gameObject.SetActive(false);
        // This frame lets the UI see the button hidden while the pointer is still down. Without it
        // the button would be back before any frame ran, and the test would show nothing.
        Tick();
        b.gameObject.SetActive(true);
        // The button is visible and under the pointer again, so the lack of a click shows that the
        // earlier press was forgotten.
        Pointer(p, false);
        Assert.Empty(_clicks);
    }
}
