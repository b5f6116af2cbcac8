namespace Engine.UI;

/// <summary>
/// A backend that can hold the UI's picture off screen between frames, so a frame in which nothing changed is one
/// copy and a frame in which a button lit up redraws only that button's area. The picture keeps premultiplied
/// colour, so see-through parts (a HUD over the 3D world) blend exactly as if drawn directly.
/// </summary>
public interface IUiLayerGraphics
{
    /// <summary>
    /// Makes sure the layer exists at the window's size. False when it cannot be had (the UI then draws directly).
    /// <paramref name="lost"/> is true when its contents are gone (made anew, resized), so everything must be redrawn.
    /// </summary>
    bool PrepareUiLayer(out bool lost);

    /// <summary>From now until <see cref="EndUiLayer"/>, drawing goes into the layer and only inside the area (whole pixels, top left), which is first cleared.</summary>
    void BeginUiLayer(Rect area);

    void EndUiLayer();

    /// <summary>Puts the layer over everything drawn so far this frame.</summary>
    void DrawUiLayer();
}
