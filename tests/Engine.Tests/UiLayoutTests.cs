/*
 * Checks where UI boxes end up, both in canvas units and in window pixels. Most tests build a
 * small canvas inside the Scene callback, keep the RectTransform in a captured local, and compare
 * CanvasRect or ScreenRect with hand-worked numbers. Offsets are given with y pointing up, while
 * the resulting rectangles count y down from the top left, so signs flip between input and
 * expectation. The two layout-group tests run a frame before reading, whereas the others read the
 * rectangle straight away.
 */
using Engine.UI;

namespace Engine.Tests;

public class UiLayoutTests : UiFixture
{
    /// <summary>
    /// Builds one box on a fresh canvas and hands it out through the captured local. The callers
    /// read it at once, so Scene has to have run the callback by the time it returns; otherwise
    /// they would get null.
    /// </summary>
    RectTransform Box(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        RectTransform rt = null;
        Scene(() =>
        {
            var canvas = UiFactory.Canvas("c");
            rt = UiFactory.Element(canvas, "box");
            rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        });
        return rt;
    }

    // anchorMin, anchorMax, pivot, position, size -> rectangle in canvas units (top left); at 1280 x 720.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 540, 310, 200, 100)]     // centred
    [InlineData(0, 1, 0, 1, 0, 1, 10, -20, 100, 50, 10, 20, 100, 50)]                          // top-left corner, inset
    [InlineData(1, 0, 1, 0, 1, 0, -10, 10, 100, 50, 1170, 660, 100, 50)]                       // bottom-right corner, inset
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 1240, 700)]                   // stretched with margins
    [InlineData(0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, 100, -100, 60, 50, 230, 1180, 60)]           // stretched across, raised
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 100, 640, 260, 100, 100)]            // pivot at its bottom left
    [InlineData(0, 0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 640, 720)]                       // left half
    public void Anchors_pivot_and_offset_place_the_box(float amx, float amy, float aMx, float aMy, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var rt = Box(new(amx, amy), new(aMx, aMy), new(px, py), new(x, y), new(w, h));
        // The anchors span part of the canvas, sizeDelta is added to that span, and the pivot is
        // what the position moves. In the stretched row the width is 1280 - 40 = 1240, centred, so
        // x is 20. In the raised row the centre is at 360 - 100 = 260, and half of 60 above that
        // gives y 230.
        Assert.Equal(new Rect(ex, ey, ew, eh), rt.CanvasRect);
        // At a height of 720 the canvas scale is 1, so both rectangles agree.
        Assert.Equal(new Rect(ex, ey, ew, eh), rt.ScreenRect);
    }

    // window size -> canvas scale; a bottom-right box of 100 x 50 inset by 10 keeps its canvas size and its corner.
    [Theory]
    [InlineData(1920, 1080, 1.5f, 1170, 660)]
    [InlineData(1600, 720, 1f, 1490, 660)]
    [InlineData(640, 360, 0.5f, 1170, 660)]
    [InlineData(1280, 1024, 1024f / 720f, 1280f / (1024f / 720f) - 110f, 660)]
    public void The_canvas_scales_with_the_window_height_and_gains_width(int ww, int wh, float k, float ex, float ey)
    {
        // The scale is the window height over 720, and the canvas width is the window width
        // divided by it. At 1280 x 1024 the scale is 1.4222, the canvas is 900 wide, and the box
        // starts at 900 - 10 - 100 = 790.
        Window(ww, wh);
        var rt = Box(new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50));
        var c = rt.CanvasRect;
        Assert.Equal(ex, c.x, 3);
        Assert.Equal(ey, c.y, 3);
        Assert.Equal(100f, c.width, 3);
        var s = rt.ScreenRect;
        // Pixels are canvas units times the scale, for example 1170 * 1.5 = 1755. The larger
        // numbers are compared to two decimals instead of three.
        Assert.Equal(ex * k, s.x, 2);
        Assert.Equal(ey * k, s.y, 2);
        Assert.Equal(100f * k, s.width, 2);
        Assert.Equal(50f * k, s.height, 2);
    }

    [Fact]
    public void Children_follow_a_scaled_parent_about_its_pivot()
    {
        RectTransform panel = null, child = null, grandchild = null;
        Scene(() =>
        {
            var canvas = UiFactory.Canvas("c");
            panel = UiFactory.Element(canvas, "panel").Size(400, 200);
            child = UiFactory.Element(panel, "child").Place(UiAnchor.TopLeft, new Vector2(100, 50), new Vector2(10, -10));
            grandchild = UiFactory.Element(child, "grandchild").Stretch(10, 10, 10, 10);
        });
        // The scale is set after the scene is built and no frame runs before the rectangles are
        // read, so they have to reflect the new scale without a Tick.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new Rect(540, 310, 200, 100), panel.CanvasRect);
        // Unscaled the child sits at (450, 270); halved towards the panel's centre (640, 360).
        Assert.Equal(new Rect(545, 315, 50, 25), child.CanvasRect);
        // Unscaled it is the child inset by 10 on each side: (460, 280), 80 x 30. Halved towards
        // (640, 360), x becomes 640 - 180 / 2 = 550 and y 360 - 80 / 2 = 320.
        Assert.Equal(new Rect(550, 320, 40, 15), grandchild.CanvasRect);
        // The layout size children are laid out in stays unscaled.
        Assert.Equal(new Vector2(100, 50), child.size);
    }

    [Fact]
    public void Offset_min_and_max_move_the_edges()
    {
        var rt = Box(Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        // offsetMin moves the left and bottom edges, offsetMax the right and top ones. The top
        // therefore comes from -50 (y 50), the width is 1280 - 20 - 40 = 1220 and the height 720 -
        // 30 - 50 = 640.
        rt.offsetMin = new Vector2(20, 30);
        rt.offsetMax = new Vector2(-40, -50);
        Assert.Equal(new Rect(20, 50, 1220, 640), rt.CanvasRect);
    }

    [Fact]
    public void A_grid_places_its_active_children_row_by_row()
    {
        var cells = new List<RectTransform>();
        Scene(() =>
        {
            var canvas = UiFactory.Canvas("c");
            var grid = UiFactory.Element(canvas, "grid").Place(UiAnchor.TopLeft, new Vector2(600, 300), Vector2.zero);
            var gl = grid.gameObject.AddComponent<GridLayoutGroup>();
            gl.cellSize = new Vector2(100, 80);
            gl.spacing = new Vector2(10, 20);
            gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            gl.constraintCount = 5;
            // Left is 5 and top is 7, which is where the first cell starts.
            gl.padding = new RectOffset(5, 0, 7, 0);
            for (int i = 0; i < 8; i++) cells.Add(UiFactory.Element(grid, "cell" + i));
            cells[2].gameObject.SetActive(false);
        });
        Tick();
        Assert.Equal(new Rect(5, 7, 100, 80), cells[0].CanvasRect);
        // One column on is the cell width plus the spacing: 5 + 100 + 10 = 115.
        Assert.Equal(new Rect(115, 7, 100, 80), cells[1].CanvasRect);
        Assert.Equal(new Rect(225, 7, 100, 80), cells[3].CanvasRect);   // the hidden one leaves no gap
        // With cell 2 hidden, cells 0, 1, 3, 4 and 5 fill the five columns, so cell 6 opens the
        // second row at y 7 + 80 + 20 = 107.
        Assert.Equal(new Rect(5, 107, 100, 80), cells[6].CanvasRect);
    }

    [Fact]
    public void A_row_centres_its_children_as_a_block()
    {
        var kids = new List<RectTransform>();
        Scene(() =>
        {
            var canvas = UiFactory.Canvas("c");
            var row = UiFactory.Element(canvas, "row").Place(UiAnchor.TopLeft, new Vector2(500, 100), Vector2.zero);
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 20;
            h.childAlignment = TextAnchor.MiddleCenter;
            kids.Add(UiFactory.Element(row, "a").Size(100, 40));
            kids.Add(UiFactory.Element(row, "b").Size(60, 60));
        });
        Tick();
        // 100 + 20 + 60 = 180 wide, centred in 500: starts at 160.
        Assert.Equal(new Rect(160, 30, 100, 40), kids[0].CanvasRect);
        // It follows the first child and the gap: 160 + 100 + 20 = 280. Each child is centred in
        // the height of 100 on its own, so the 60-high one starts at 20 and the 40-high one at 30.
        Assert.Equal(new Rect(280, 20, 60, 60), kids[1].CanvasRect);
    }
}
