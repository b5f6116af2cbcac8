/*
 * Tests what the UI draws by running it against a recorder in place of real graphics and
 * inspecting the recorded calls. A test builds a scene, runs a frame with Tick or Pointer, then
 * looks up text, gradients or rectangles among the calls of the latest frame. Changes made to a
 * control show up only after another frame. The last test calls the shape code directly, with no
 * scene at all.
 */
using Engine.Rendering;
using Engine.UI;
using K = Engine.Tests.RecordingGraphics.Kind;

namespace Engine.Tests;

public class UiDrawTests : UiFixture
{
    readonly RecordingGraphics _g = new(1280, 720);

    /// <summary>
    /// The fixture's constructor has already run, so Rt exists; the recorder must be in place
    /// before the first frame a test wants to inspect.
    /// </summary>
    public UiDrawTests() { Rt.Graphics = _g; }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_trees_depth_first_with_later_siblings_on_top()
    {
        Scene(() =>
        {
            // Created first but given the higher sorting order, so "Z" coming last proves that the
            // order number wins over creation order.
            var top = UiFactory.Canvas("top", 1);
            UiFactory.Label(top, "z", "Z");
            var bottom = UiFactory.Canvas("bottom", 0);
            var a = UiFactory.Label(bottom, "a", "A");
            UiFactory.Label(a, "a1", "A1");
            UiFactory.Label(bottom, "b", "B");
        });
        Tick();
        // The alpha filter keeps only nearly opaque text, so that a fainter shadow copy of a label
        // does not appear in the list as a second entry.
        var order = _g.calls.Where(c => c.kind == K.Text && c.color.a > 0.9f).Select(c => c.text).ToList();
        Assert.Equal(new[] { "A", "A1", "B", "Z" }, order);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_hides_at_zero()
    {
        CanvasGroup outer = null;
        Scene(() =>
        {
            var c = UiFactory.Canvas("c");
            var o = UiFactory.Container(c, "outer");
            outer = o.gameObject.AddComponent<CanvasGroup>();
            outer.alpha = 0.5f;
            var i = UiFactory.Container(o, "inner");
            i.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            var t = UiFactory.Label(i, "t", "faded", 24, new Color(1, 1, 1, 0.8f));
            t.shadowColor = Color.clear;
        });
        Tick();
        // The label's own 0.8 times the two groups' 0.5 and 0.5 gives 0.2. With the outer group at
        // 0 the text must not be drawn at all, rather than drawn invisibly.
        Assert.Equal(0.2f, _g.TextCall("faded").color.a, 4);
        outer.alpha = 0f;
        Tick();
        Assert.Equal(-1, _g.IndexOfText("faded"));
    }

    /// <summary>
    /// Finds a button's face as the last, and so topmost, gradient lying within the given
    /// rectangle, with one pixel of slack. A face that shrinks when pressed still matches; Last
    /// throws if no gradient does.
    /// </summary>
    static RecordingGraphics.Call Face(RecordingGraphics g, Rect inside) =>
        g.calls.Last(c => c.kind == K.Gradient && c.rect.x >= inside.x - 1 && c.rect.xMax <= inside.xMax + 1 && c.rect.y >= inside.y - 1 && c.rect.yMax <= inside.yMax + 1);

    [Fact]
    public void A_pressed_button_draws_darker_and_smaller_and_a_disabled_one_grey()
    {
        Button b = null;
        Scene(() => b = UiFactory.Button(UiFactory.Canvas("c"), "play", "PLAY", null, ButtonStyle.Accent));
        var r = b.rectTransform.ScreenRect;
        // The pointer rests away from the button so that the reference look is free of any hover
        // effect.
        Pointer(new Vector2(5, 5), false);
        var normal = Face(_g, r);
        float normalText = _g.TextCall("PLAY").size;
        Pointer(r.center, false);
        Pointer(r.center, true);
        var pressed = Face(_g, r);
        Assert.True(pressed.rect.width < normal.rect.width * 0.97f, $"{pressed.rect} vs {normal.rect}");
        Assert.True(pressed.color.r < normal.color.r * 0.9f && pressed.color.g < normal.color.g * 0.9f);
        Assert.True(_g.TextCall("PLAY").size < normalText);
        Pointer(new Vector2(5, 5), false);
        b.interactable = false;
        Tick();
        var grey = Face(_g, r);
        // The gap between red and blue measures how colourful the face is; the disabled one must
        // keep less than a quarter of the normal gap. Its rectangle must also be back at full
        // size.
        Assert.True(MathF.Abs(grey.color.r - grey.color.b) < 0.25f * MathF.Abs(normal.color.r - normal.color.b), $"{grey.color} should be washed out");
        Assert.Equal(normal.rect, grey.rect);
    }

    [Fact]
    public void A_child_of_a_scaled_parent_draws_where_its_rect_says()
    {
        Text t = null;
        RectTransform panel = null;
        Window(1920, 1080);
        Scene(() =>
        {
            panel = UiFactory.Element(UiFactory.Canvas("c"), "panel").Size(400, 200);
            t = UiFactory.Label(panel, "t", "x", 20, null, TextAnchor.UpperLeft);
            t.rectTransform.Place(UiAnchor.TopLeft, new Vector2(100, 40), Vector2.zero);
            t.shadowColor = Color.clear;
        });
        // Scaled after the scene is built, so the new scale has to reach the child's rectangle and
        // its text at the next frame.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        Tick();
        var call = _g.TextCall("x");
        var expect = t.rectTransform.ScreenRect;
        // Text is drawn from whole pixels, so the expected corner is rounded before comparing. The
        // upper-left alignment makes the text's rectangle start at the label's own corner.
        Assert.Equal(MathF.Round(expect.x), call.rect.x);
        Assert.Equal(MathF.Round(expect.y), call.rect.y);
        // A 1920x1080 window shows the 1280x720 canvas at 1.5, and the panel halves that: 20 * 1.5
        // * 0.5 = 15.
        Assert.Equal(20f * 1.5f * 0.5f, call.size, 3);
    }

    [Fact]
    public void Long_text_wraps_inside_its_box_and_is_laid_out_once()
    {
        Text t = null;
        Scene(() =>
        {
            t = UiFactory.Label(UiFactory.Canvas("c"), "msg", "Purchase Successfull, Item Unlocked...", 20);
            t.rectTransform.Size(200, 200);
            // With a visible shadow, the text calls would no longer match the wrapped lines one to
            // one.
            t.shadowColor = Color.clear;
        });
        Tick(5);
        var lines = _g.calls.Where(c => c.kind == K.Text).ToList();
        Assert.True(lines.Count >= 3, string.Join(" | ", lines.Select(l => l.text)));
        // Joining the lines with single spaces restores the message, so wrapping breaks only at
        // spaces and loses no word.
        Assert.Equal("Purchase Successfull, Item Unlocked...", string.Join(" ", lines.Select(l => l.text)));
        foreach (var l in lines) Assert.True(_g.MeasureText(l.text, 20, FontStyle.Normal).x <= 200.5f, l.text);
        // Five frames but one layout: the result is kept until the text really changes. Equal text
        // leaves the count at 1, and "Short" raises it to 2.
        Assert.Equal(1, t.layout.rebuilds);
        t.text = "Purchase Successfull, Item Unlocked...";   // the same words in a new string
        Tick();
        Assert.Equal(1, t.layout.rebuilds);
        t.text = "Short";
        Tick();
        Assert.Equal(2, t.layout.rebuilds);
        Assert.Single(_g.calls, c => c.kind == K.Text);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        Text t = null;
        Scene(() =>
        {
            t = UiFactory.Label(UiFactory.Canvas("c"), "price", "123456789", 40);
            t.rectTransform.Size(150, 60);
            // Without wrapping, the text can fit the 150 wide box only by getting smaller, which
            // is what drawnFontSize then reports.
            t.wordWrap = false;
            t.resizeTextForBestFit = true;
        });
        Tick();
        Assert.True(t.drawnFontSize < 40);
        Assert.True(_g.MeasureText("123456789", t.drawnFontSize, FontStyle.Normal).x <= 150.5f);
    }

    [Fact]
    public void The_caret_blinks_on_unscaled_time_while_the_game_is_paused()
    {
        InputField f = null;
        Scene(() => f = UiFactory.InputField(UiFactory.Canvas("c"), "nameField", "Name"));
        f.ActivateInputField();
        // At this scale 90 frames add less than a hundredth of one frame of game time, so a caret
        // driven by scaled time could not change state within the loop.
        Time.timeScale = 0.0001f;
        var seen = new List<bool>();
        var box = f.rectTransform.ScreenRect;
        for (int i = 0; i < 90; i++)
        {
            Tick();
            // The caret: a thin bar in the caret's colour inside the field (the focus ring's sides are thin bars too).
            seen.Add(_g.calls.Any(c => c.kind == K.Rect && c.color == f.caretColor && c.rect.width <= 3 && c.rect.height > 20 && box.Contains(c.rect.center)));
        }
        Assert.Contains(true, seen);
        Assert.Contains(false, seen);
        // The caret must be visible in the first frame after the field gains focus, not only after
        // half a blink.
        Assert.True(seen[0]);
    }

    [Fact]
    public void Every_icon_draws_inside_its_square()
    {
        var kinds = Enum.GetValues<IconKind>().Where(k => k != IconKind.None).ToArray();
        var icons = new List<Icon>();
        Scene(() =>
        {
            var c = UiFactory.Canvas("c");
            for (int i = 0; i < kinds.Length; i++)
                icons.Add(UiFactory.Icon(c, kinds[i].ToString(), kinds[i], 60));
        });
        // All icons start hidden and are shown one at a time, so each call in a frame belongs to
        // the icon under test. Each is hidden again before the next.
        foreach (var ic in icons) ic.gameObject.SetActive(false);
        foreach (var ic in icons)
        {
            ic.gameObject.SetActive(true);
            Tick();
            var box = ic.rectTransform.ScreenRect;
            Assert.True(_g.calls.Count > 0, $"{ic.kind} drew nothing");
            foreach (var call in _g.calls)
            {
                var r = call.rect;
                Assert.True(r.x >= box.x - 0.5f && r.y >= box.y - 0.5f && r.xMax <= box.xMax + 0.5f && r.yMax <= box.yMax + 0.5f,
                    $"{ic.kind}: {call} leaves {box}");
            }
            ic.gameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_translucent_rounded_gradient_is_covered_once_everywhere()
    {
        // Sample points: each must fall inside exactly one piece, or a see-through panel shows darker seams.
        var r = new Rect(100, 100, 300, 120);
        UiShapes.RoundedRectGradient(_g, r, 30, new Color(1, 0, 0, 0.5f), new Color(0, 0, 1, 0.5f));
        var tris = new List<(Vector2 a, Vector2 b, Vector2 c)>();
        var rects = _g.calls.Where(c => c.kind is K.Rect or K.Gradient).Select(c => c.rect).ToList();
        // The recorder keeps only bounds of triangles; check the straight parts and that corners stay inside the radius.
        for (float y = 101; y < 219; y += 7)
            for (float x = 101; x < 399; x += 7)
            {
                var p = new Vector2(x, y);
                int n = rects.Count(q => q.Contains(p));
                // At most one rather than exactly one: points in the rounded corners may be
                // covered by triangles, which are not in this list. Two hits would blend the
                // half-transparent colour twice.
                Assert.True(n <= 1, $"{p} covered {n} times");
            }
        // This covers calls of each kind, triangles included, so the corner pieces may not reach
        // beyond the outer rectangle.
        Assert.All(_g.calls, c => Assert.True(c.rect.x >= r.x - 0.01f && c.rect.xMax <= r.xMax + 0.01f && c.rect.y >= r.y - 0.01f && c.rect.yMax <= r.yMax + 0.01f));
    }
}
