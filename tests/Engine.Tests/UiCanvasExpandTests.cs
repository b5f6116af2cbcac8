using Engine.UI;

namespace Engine.Tests;

/// <summary>An expanding canvas keeps the whole reference area in the window at every aspect, so a 16:9 layout never squeezes.</summary>
public class UiCanvasExpandTests : UiFixture
{
    [Theory]
    [InlineData(800, 600, false, 960, 720)]
    [InlineData(800, 600, true, 1280, 960)]
    [InlineData(1024, 768, true, 1280, 960)]
    [InlineData(1280, 800, true, 1280, 800)]
    [InlineData(1920, 1080, true, 1280, 720)]
    [InlineData(2560, 1440, true, 1280, 720)]
    [InlineData(2560, 1080, true, 1706.67, 720)]
    public void The_canvas_area_holds_the_reference_width_and_height(int w, int h, bool expand, double areaW, double areaH)
    {
        Window(w, h);
        var c = UiFactory.Canvas("c");
        c.expand = expand;
        var area = c.CanvasArea;
        Assert.Equal(areaW, area.width, 1);
        Assert.Equal(areaH, area.height, 1);
        if (expand) Assert.True(area.width >= 1279.9f && area.height >= 719.9f);
    }
}
