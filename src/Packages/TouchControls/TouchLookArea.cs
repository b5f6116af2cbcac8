using Engine.Rendering;

namespace TouchControls;

/// <summary>
/// An invisible pad (the right half of the screen by default): dragging on it turns the view through the
/// "Mouse X" and "Mouse Y" axes. The axes read the pointer's movement this frame times the sensitivity.
/// </summary>
public class TouchLookArea : Graphic, IPointerDownHandler, IPointerUpHandler, IUiFrameHandler
{
    public string xAxis = "Mouse X";
    public string yAxis = "Mouse Y";
    /// <summary>Axis units per pixel of movement at 720 lines (scaled with the window, so a drag means the same at any size).</summary>
    public float sensitivity = 0.05f;
    /// <summary>A faint mark under the finger while dragging.</summary>
    public Color touchColor = new(1f, 1f, 1f, 0.16f);

    bool _held;
    Vector2 _last;

    /// <summary>What the axes read this frame: x right, y up.</summary>
    public Vector2 Delta { get; private set; }
    public bool isHeld => _held;

    public override void Awake()
    {
        base.Awake();
        color = Color.clear;
    }

    public override void OnEnable() => UiSystem.Current?.AddFrameHandler(this);

    public override void OnDisable()
    {
        UiSystem.Current?.RemoveFrameHandler(this);
        _held = false;
        Delta = Vector2.zero;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0) return;
        _held = true;
        _last = e.pixelPosition;
    }

    public void OnPointerUp(PointerEventData e) => _held = false;

    public void OnUiFrame()
    {
        var input = EngineRuntime.Current.Input;
        if (_held)
        {
            Vector2 p = input.PointerPosition;
            Vector2 d = p - _last;
            _last = p;
            float k = sensitivity * 720f / MathF.Max(1f, Screen.height);
            Delta = new Vector2(d.x * k, -d.y * k);
        }
        else Delta = Vector2.zero;
        input.SetVirtualAxis(xAxis, Delta.x);
        input.SetVirtualAxis(yAxis, Delta.y);
    }

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs a)
    {
        bool shown = _held && touchColor.a > 0f;
        look.Add(shown);
        if (!shown) return;
        look.Add(_last); look.Add(touchColor);
        float r = 46f * a.scale;
        look.Cover(new Rect(_last.x - r, _last.y - r, 2f * r, 2f * r), 2f);
    }

    public override void Draw(IGraphics g, in GraphicDrawArgs a)
    {
        if (!_held || touchColor.a <= 0f) return;
        float r = 46f * a.scale;
        g.FillCircle(_last, r, a.Apply(touchColor));
        UiShapes.Ring(g, _last, r, MathF.Max(1.5f, 3f * a.scale), a.Apply(touchColor.WithAlpha(touchColor.a * 2f)));
    }
}
