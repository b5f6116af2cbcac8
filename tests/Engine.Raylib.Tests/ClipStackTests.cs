/*
 * Checks that a clip stack turns float rectangles into whole-pixel scissor boxes, each cut to the
 * clip beneath it.
 */
namespace Engine.Raylib.Tests;

public class ClipStackTests
{
    [Fact]
    public void A_nested_clip_is_cut_to_the_one_it_sits_in_and_popping_restores_it()
    {
        var s = new ClipStack();
        Assert.Equal(new ScissorBox(10, 10, 100, 50), s.Push(new Rect(10, 10, 100, 50)));
        Assert.Equal(new ScissorBox(60, 30, 50, 30), s.Push(new Rect(60, 30, 200, 200)));
        Assert.Equal(2, s.Depth);
        Assert.True(s.Pop());
        Assert.Equal(new ScissorBox(10, 10, 100, 50), s.Top);
        // Pop tells whether a clip is still in force, so removing the last one gives false, as
        // does popping an empty stack.
        Assert.False(s.Pop());
        Assert.False(s.Pop());
        Assert.Equal(0, s.Depth);
    }

    /// <summary>
    /// The left edge 10.4 goes down to 10 and the right edge 15.6 up to 16, so the width is 6, not
    /// 5.
    /// </summary>
    [Fact]
    public void Fractional_edges_widen_to_every_pixel_they_touch()
        => Assert.Equal(new ScissorBox(10, 20, 6, 4), new ClipStack().Push(new Rect(10.4f, 20.9f, 5.2f, 2.2f)));

    [Fact]
    public void Disjoint_or_negative_clips_show_nothing()
    {
        var s = new ClipStack();
        s.Push(new Rect(0, 0, 50, 50));
        var b = s.Push(new Rect(100, 100, 20, 20));
        Assert.Equal(0, b.Width);
        Assert.Equal(0, b.Height);
        Assert.Equal(0, new ClipStack().Push(new Rect(5, 5, -10, -3)).Width);
    }

    [Fact]
    public void Deep_nesting_grows_the_stack()
    {
        var s = new ClipStack();
        for (int i = 0; i < 20; i++) s.Push(new Rect(i, i, 100, 100));
        // The last push starts at 19, but the first clip still ends at 100, which leaves 81.
        Assert.Equal(new ScissorBox(19, 19, 81, 81), s.Top);
    }
}
