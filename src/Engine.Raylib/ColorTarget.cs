using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// An off-window target with a colour texture and nothing else, for pictures that are only drawn in 2D or copied
/// into (the UI layer, the composed and whole-frame copies, the kept pictures' pages). raylib's render texture also
/// carries a depth buffer the size of the window, which the software renderer keeps in memory like the colour:
/// these targets never test depth, so leaving it out halves what each one holds.
/// </summary>
internal static unsafe class ColorTarget
{
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Raylib_cs.Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (texture != 0) Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = texture != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        return default;
    }

    /// <summary>Made and complete (raylib's own check also asks for a depth buffer, which these leave out).</summary>
    public static bool IsValid(in RenderTexture2D target) =>
        target.Id != 0 && target.Texture.Id != 0 && target.Texture.Width > 0 && target.Texture.Height > 0;
}
