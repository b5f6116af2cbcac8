namespace Engine.UI;

/// <summary>
/// The root of a UI tree. Laid out at a reference resolution and scaled to the window's height, so a layout
/// keeps its proportions and gains width on wider windows. A canvas inside another canvas is drawn as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>Higher orders draw later and take the pointer first.</summary>
    public int sortingOrder;
    internal int registration;
    /// <summary>
    /// Off, the canvas still takes the pointer and its controls work (for players and the driver), but the UI pass
    /// draws nothing of it: its owner paints it elsewhere, as a full-screen layer drawn in the overlay pass.
    /// </summary>
    public bool drawnInUiPass = true;
    /// <summary>
    /// The canvas paints every pixel of the window opaquely (a full-window tool panel): the UI pass leaves out the
    /// canvases drawn before it, which nobody would see. Their controls still take the pointer where this one lets it through.
    /// </summary>
    public bool coversWindow;

    /// <summary>
    /// Scale so the whole reference area fits (the smaller of the width and height ratios): a window narrower than
    /// 16:9 gains height instead of squeezing a layout made for the reference width. Off: scale by the height alone.
    /// </summary>
    public bool expand;

    public float scaleFactor
    {
        get
        {
            float byHeight = Screen.height / MathF.Max(1f, referenceResolution.y);
            return expand ? MathF.Max(1e-3f, MathF.Min(byHeight, Screen.width / MathF.Max(1f, referenceResolution.x))) : byHeight;
        }
    }

    /// <summary>The canvas in its own units: the window's size at that scale (the reference height unless expanded).</summary>
    public Rect CanvasArea => new(0, 0, Screen.width / scaleFactor, expand ? Screen.height / scaleFactor : referenceResolution.y);

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    public override void OnEnable() => UiSystem.Current?.AddCanvas(this);
    public override void OnDisable() => UiSystem.Current?.RemoveCanvas(this);
}
