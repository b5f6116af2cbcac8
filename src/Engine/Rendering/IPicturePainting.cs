namespace Engine.Rendering;

/// <summary>
/// A backend that can paint pictures on the CPU with its own drawing rules and fonts, off the window's thread: a
/// picture that changes in steps (a banner's creative) is painted ahead on a worker and only uploaded and drawn as
/// one textured quad on the window's thread.
/// </summary>
public interface IPicturePainting
{
    /// <summary>A new painter; make it on the window's thread, then use it from one thread at a time.</summary>
    IPicturePainter CreatePicturePainter();
}

/// <summary>
/// Drawing calls that paint into a picture of its own instead of the window, looking as the window's drawing of the
/// same calls does: <c>BeginPicture(w, h, clear)</c>, the 2D calls (window pixels become picture pixels), then
/// <c>EndPicture(texture)</c>. Nothing of it touches the GPU; 3D calls and screenshots are not painted. A font size
/// the window has not made yet is asked for and the picture fails; the window makes it at its next frame.
/// </summary>
public interface IPicturePainter : IGraphics
{
    void BeginPicture(int width, int height, Color clear);

    /// <summary>
    /// Copies the picture into the texture (its size; rows bottom first, as textures keep them) without calling
    /// <see cref="Texture2D.Apply"/>. False, leaving the texture as it was, when a call could not be painted as the
    /// window would draw it or the sizes differ: such a picture must not be shown.
    /// </summary>
    bool EndPicture(Texture2D into);
}
