namespace Game.Tests;

/// <summary>The store art handed out as textures: one picture per key, each texture its own pixels.</summary>
public class PromoArtTests
{
    public static TheoryData<string, Func<Texture2D>> Pictures => new()
    {
        { "promo", () => PromoArt.Promo(PromoGames.Neon) },
        { "icon", () => PromoArt.Icon(PromoGames.Farm) },
        { "background", () => PromoArt.Background(PromoGames.Skyline) },
        { "star", () => PromoArt.Star(true) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_texture_of_a_picture_shows_it_whole_and_owns_its_pixels(string what, Func<Texture2D> make)
    {
        var first = make();
        var original = (Color32[])first.GetPixels32().Clone();
        var second = make();
        Assert.NotSame(first, second);
        Assert.NotSame(first.GetPixels32(), second.GetPixels32());
        Assert.True(original.AsSpan().SequenceEqual(second.GetPixels32()), $"the second {what} differs from the first");

        // A texture drawn over and applied again is no longer the picture: later ones still show the picture.
        first.Fill(Color.red);
        first.Apply();
        Assert.True(original.AsSpan().SequenceEqual(second.GetPixels32()), $"painting over one {what} changed another");
        var third = make();
        Assert.True(original.AsSpan().SequenceEqual(third.GetPixels32()), $"a {what} made after another was painted over is not the picture");
        Assert.Equal(1, third.version);
        GC.KeepAlive(first);
    }
}
