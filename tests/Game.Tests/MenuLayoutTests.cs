/*
 * Drives both menus from panel to panel at a given window size and gathers layout faults as text,
 * so one run reports them together instead of stopping at the first. A theory boots its menu, sets
 * the size with Resize, opens panels through the menu's own methods and calls Check after each
 * step. Check lets the panel settle, has Collect turn visible labels and controls into rectangles,
 * and compares these with the window and with one another. Resize has to come before the first
 * Check, because it sets the limits that Check reads. The closing assert prints the whole fault
 * list.
 */
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// Every screen of both menus and their dialogs at the window sizes players have, from 800x600 to 2560x1440 at 4:3,
/// 16:9, 16:10 and 21:9: no visible control or label may overlap another (a label inside its own control or panel
/// aside) or leave the window.
/// </summary>
public class MenuLayoutTests : MenuFixture
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 1280, 800 }, { 1920, 1200 }, { 2560, 1080 }, { 2560, 1440 },
    };

    /// <summary>
    /// The window's right and bottom limits for Check, kept in step with the graphics size by
    /// Resize.
    /// </summary>
    int _w, _h;

    public MenuLayoutTests() : base() { }

    sealed class Item
    {
        public GameObject go;
        public Rect rect;
        public string Name => go.name + (go.GetComponent<Text>() is Text t && t.text.Length > 0 ? $" \"{t.text}\"" : "");
    }

    /// <summary>
    /// Sets the size straight on the headless graphics, so the cast needs a runtime that draws on
    /// NullGraphics. Nothing is measured here; Check runs frames first.
    /// </summary>
    void Resize(int w, int h)
    {
        _w = w; _h = h;
        var g = (NullGraphics)Rt.Graphics;
        g.Width = w; g.Height = h;
    }

    /// <summary>
    /// Judges one object by its own components. An object with a Text is decided by that text
    /// alone, even if it is also a control; one with neither a Text nor a Selectable, such as a
    /// plain background, does not count.
    /// </summary>
    static bool Visible(GameObject go)
    {
        // A nearly transparent group hides everything below it, so the walk goes from the object
        // up to the root.
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is CanvasGroup cg && cg.alpha < 0.05f) return false;
        if (go.GetComponent<Text>() is Text text) return text.enabled && text.color.a > 0.05f && !string.IsNullOrWhiteSpace(text.text);
        return go.GetComponent<Selectable>() is Selectable s && s.enabled;
    }

    List<Item> Collect()
    {
        var items = new List<Item>();
        foreach (var c in Object.FindObjectsOfType<Canvas>())
            foreach (var rt in c.GetComponentsInChildren<RectTransform>())
            {
                var go = rt.gameObject;
                if (!go.activeInHierarchy || !Visible(go)) continue;
                // The canvas scale goes along because a font size is in canvas units while the
                // rectangle is in screen units.
                items.Add(new Item { go = go, rect = Ink(go, rt.ScreenRect, c.scaleFactor) });
            }
        return items;
    }

    // A label's box is often wider than its words: what counts is where its lines are drawn, placed by its alignment.
    Rect Ink(GameObject go, Rect box, float scale)
    {
        // A control without a Text of its own counts with its whole box.
        if (go.GetComponent<Text>() is not Text t) return box;
        float size = t.drawnFontSize * scale;
        int lines = Math.Max(1, t.lineCount);
        // The line with the most characters stands for the widest one, and the result is capped at
        // the box.
        float w = MathF.Min(box.width, Rt.Graphics.MeasureText(t.text.Split('\n').MaxBy(l => l.Length), size, t.fontStyle).x);
        // Several drawn lines may come from wrapping, which the split at '\n' cannot see, so the
        // full box width is taken.
        if (lines > 1) w = box.width;
        // A single line's glyphs fill about its font size; the line spacing above and below is empty.
        float h = MathF.Min(box.height, lines == 1 ? size : size * 1.2f * lines);
        // Alignment values run row by row with three columns: 5 gives column 2 and row 1, so
        // right-aligned and vertically centred.
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float x = col == 0 ? box.x : col == 2 ? box.xMax - w : box.x + (box.width - w) * 0.5f;
        float y = row == 0 ? box.y : row == 2 ? box.yMax - h : box.y + (box.height - h) * 0.5f;
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// An object counts as inside itself, because the walk starts at inner.
    /// </summary>
    static bool Within(GameObject inner, GameObject outer)
    {
        for (var t = inner.transform; t != null; t = t.parent) if (t.gameObject == outer) return true;
        return false;
    }

    // Labels inside one control belong together (a button's icon word and its caption).
    static GameObject ControlOf(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent) if (t.gameObject.GetComponent<Selectable>() != null) return t.gameObject;
        return null;
    }

    void Check(string screen, List<string> faults)
    {
        // A panel still fading in could have an alpha below the limit in Visible, and its contents
        // would then be skipped.
        RunSeconds(1.2f);
        var items = Collect();
        const float slack = 1f;
        foreach (var a in items)
        {
            var r = a.rect;
            if (r.x < -slack || r.y < -slack || r.xMax > _w + slack || r.yMax > _h + slack)
                faults.Add($"{screen}: {a.Name} {r} leaves the {_w}x{_h} window");
        }
        // Starting j after i compares a pair once and keeps an item from meeting itself.
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var a = items[i]; var b = items[j];
                if (Within(a.go, b.go) || Within(b.go, a.go)) continue;
                var ca = ControlOf(a.go);
                if (ca != null && ca == ControlOf(b.go)) continue;
                // The shared extent on one axis: spans 100 to 200 and 190 to 300 give 200 - 190 =
                // 10, and a negative result is a gap. Both axes must exceed the slack, so boxes
                // that merely touch pass.
                float ox = MathF.Min(a.rect.xMax, b.rect.xMax) - MathF.Max(a.rect.x, b.rect.x);
                float oy = MathF.Min(a.rect.yMax, b.rect.yMax) - MathF.Max(a.rect.y, b.rect.y);
                if (ox > slack && oy > slack) faults.Add($"{screen}: {a.Name} {a.rect} overlaps {b.Name} {b.rect}");
            }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_of_the_main_menu_fits_the_window_without_overlaps(int w, int h)
    {
        BootTo("MainMenu");
        Resize(w, h);
        var m = Object.FindObjectOfType<MenuController>();
        var faults = new List<string>();
        Check("main", faults);
        m.gotoVahicleSelection();
        Check("robots", faults);
        m.NextCharacter();
        Check("robots, a locked one", faults);
        m.GoToEpisodeSelection();
        Check("modes", faults);
        m.gotoLevelSelection(1);
        Check("levels", faults);
        // Three steps back: levels to modes, modes to robots, robots to main.
        m.exitBtnAction(); m.exitBtnAction(); m.exitBtnAction();
        Check("main, back from the levels", faults);
        m.settingBtn();
        Check("settings", faults);
        // The first call closes the settings; the second, made on the main panel, opens the exit
        // dialog.
        m.exitBtnAction();
        m.exitBtnAction();
        Check("exit dialog", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_of_the_second_menu_fits_the_window_without_overlaps(int w, int h)
    {
        var faults = new List<string>();
        BootSecond();
        Resize(w, h);
        var m = Object.FindObjectOfType<Menus_Script_Handler>();
        Check("main", faults);
        m.playButton();
        Check("robots", faults);
        m.NextCharacter();
        Check("robots, the next one", faults);
        m.SelectCharacterButton();
        Check("levels", faults);
        m.backButton();
        m.OnsettingPressed();
        Check("settings", faults);
        m.CloseSetting();
        // Switched on directly, so this covers the dialog's layout and not the way a player
        // reaches it.
        m.RateUSDialog.SetActive(true);
        Check("rate dialog", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The boot ends in MainMenu, so the second menu is loaded by name from there, with the sound
    /// manager already created by BootTo.
    /// </summary>
    void BootSecond()
    {
        BootTo("MainMenu");
        Do("load Main_Menu");
        RunUntilScene("Main_Menu", 10);
        Tick();
    }
}
