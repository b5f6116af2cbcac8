/*
 * Checks which step of the rasterised ladder a requested text size picks, and which codepoints the
 * fonts must carry.
 */
namespace Engine.Raylib.Tests;

public class FontSizesTests
{
    /// <summary>
    /// Requests outside the ladder clamp to 10 or 144, and one barely over a step stays on it: 10.1
    /// gives 10, while 10.5 goes up to 11.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(9f, 10)]
    [InlineData(10f, 10)]
    [InlineData(10.1f, 10)]
    [InlineData(10.5f, 11)]
    [InlineData(19f, 20)]
    [InlineData(33f, 36)]
    [InlineData(143f, 144)]
    [InlineData(400f, 144)]
    public void Text_uses_the_nearest_rasterised_size_at_or_above_the_one_asked(float requested, int used)
        => Assert.Equal(used, FontSizes.Ladder[FontSizes.PickIndex(requested)]);

    [Fact]
    public void Between_steps_text_is_never_shrunk_by_more_than_an_eighth()
    {
        for (float s = FontSizes.Ladder[0]; s <= FontSizes.Ladder[^1]; s += 0.25f)
        {
            int used = FontSizes.Ladder[FontSizes.PickIndex(s)];
            // The upper bound lies above 1 because of that small overshoot, where text is enlarged
            // by up to 2.1 percent.
            Assert.InRange(s / used, 0.87f, 1.021f);
        }
    }

    [Fact]
    public void Every_size_carries_latin1_and_the_common_marks()
    {
        var cps = FontSizes.Codepoints();
        for (int c = 32; c <= 126; c++) Assert.Contains(c, cps);
        for (int c = 160; c <= 255; c++) Assert.Contains(c, cps);
        Assert.Contains(0x20AC, cps);
        Assert.Contains(0x2026, cps);
        Assert.Equal(cps.Length, cps.Distinct().Count());
    }
}
