/*
 * Checks that TexturePixels.FlipRows reverses the order of the rows while keeping the pixels
 * within each row in order, and throws when the destination cannot hold the image.
 */
namespace Engine.Raylib.Tests;

public class TexturePixelsTests
{
    [Fact]
    public void The_bottom_row_stored_first_is_uploaded_last()
    {
        var src = new Color32[6];
        for (int i = 0; i < 6; i++) src[i] = new Color32((byte)i, 0, 0, 255);
        var dst = new Color32[6];
        TexturePixels.FlipRows(src, 2, 3, dst);
        // Red holds the source index, so rows (0,1), (2,3), (4,5) must come out last row first.
        Assert.Equal(new byte[] { 4, 5, 2, 3, 0, 1 }, dst.Select(c => c.r).ToArray());
    }

    [Fact]
    public void A_too_small_buffer_is_refused()
        => Assert.Throws<ArgumentException>(() => TexturePixels.FlipRows(new Color32[6], 2, 3, new Color32[4]));
}
