/*
 * Takes DISPLAY away or passes impossible sizes to Open, and expects a different exception for
 * each cause.
 */
namespace Engine.Raylib.Tests;

/// <summary>What opening a window refuses before raylib is touched; the window itself is checked by bench/WindowCheck.</summary>
public class RaylibPlatformTests
{
    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_clear_reason()
    {
        string saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            var e = Assert.Throws<InvalidOperationException>(() => RaylibPlatform.Open(640, 360, "test"));
            Assert.Contains("DISPLAY is not set", e.Message);
            Assert.False(RaylibPlatform.IsOpen);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", saved); }
    }

    /// <summary>
    /// Where DISPLAY is unset, these cases pass only if the size is checked before the display.
    /// </summary>
    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -1)]
    public void A_window_needs_a_positive_size(int w, int h)
        => Assert.Throws<ArgumentOutOfRangeException>(() => RaylibPlatform.Open(w, h, "test"));
}
