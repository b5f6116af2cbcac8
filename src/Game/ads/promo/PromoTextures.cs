using Engine.UI;

namespace Game;

/// <summary>Puts a picture on an image and frees the graphics memory of the picture it replaces.</summary>
public static class PromoTextures
{
    public static void Show(Image image, Texture2D texture)
    {
        if (image == null) return;
        var old = image.texture;
        image.texture = texture;
        // The replaced picture keeps its pixels, so whatever still shows it uploads it again on its next draw.
        if (old != null && !ReferenceEquals(old, texture)) EngineRuntime.Current?.Graphics?.Release(old);
    }
}
