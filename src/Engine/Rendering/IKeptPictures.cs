namespace Engine.Rendering;

/// <summary>
/// A backend that can keep small drawings off the window between frames: one that changes only now and then (a
/// banner's creative moving a few times a second, drawn over the UI) is drawn into its kept picture when its look
/// changes and copied onto the window in the frames between, which costs a copy of its area instead of the drawing.
/// Use it through <see cref="KeptPicture"/>, which falls back to drawing every frame on other backends.
/// </summary>
public interface IKeptPictures
{
    /// <summary>
    /// Puts up the picture kept under the key when it holds this look over this area (window pixels) and returns
    /// true; false when it must be drawn again.
    /// </summary>
    bool ShowKeptPicture(object key, ulong look, Rect area);

    /// <summary>
    /// From now until <see cref="EndKeptPicture"/> drawing goes into the key's picture, inside the area; false when
    /// none can be had, and drawing goes onto the window as usual. Opaque: the drawing covers its area whole.
    /// </summary>
    bool BeginKeptPicture(object key, ulong look, Rect area, bool opaque);

    /// <summary>Ends the picture's drawing and puts it up on the window; nothing when no picture was begun.</summary>
    void EndKeptPicture();
}
