using Engine.Rendering;

namespace TouchControls;

/// <summary>
/// An on-screen stick: press anywhere in its box and drag; the knob follows within the base and the offset
/// feeds the "Horizontal" and "Vertical" axes every frame (right and up positive, length at most 1).
/// </summary>
public class VirtualJoystick : Graphic, IPointerDownHandler, IDragHandler, IPointerUpHandler, IUiFrameHandler
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    /// <summary>Full forward whatever the stick says (a drive pedal held elsewhere on screen).</summary>
    public bool fullForward;
    /// <summary>Radius of the base as a fraction of half the box.</summary>
    public float baseSize = 0.62f;
    /// <summary>Offsets shorter than this fraction of the radius read as zero.</summary>
    public float deadZone = 0.08f;
    public Color baseColor = new(0.05f, 0.07f, 0.15f, 0.3f);
    public Color ringColor = new(1f, 1f, 1f, 0.5f);
    public Color knobColor = new(1f, 1f, 1f, 0.62f);

    bool _held;
    Vector2 _knob;   // knob offset from the centre in pixels, y down

    /// <summary>The stick's value now: x right, y up, length 0..1.</summary>
    public Vector2 Value { get; private set; }
    public bool isHeld => _held;

    public override void OnEnable() => UiSystem.Current?.AddFrameHandler(this);

    public override void OnDisable()
    {
        UiSystem.Current?.RemoveFrameHandler(this);
        Release();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0) return;
        _held = true;
        MoveTo(e.pixelPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_held) MoveTo(e.pixelPosition);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    void Release()
    {
        _held = false;
        _knob = Vector2.zero;
        Value = Vector2.zero;
    }

    float Radius(Rect r) => MathF.Min(r.width, r.height) * 0.5f * baseSize;

    void MoveTo(Vector2 pixel)
    {
        var r = rectTransform.ScreenRect;
        float radius = Radius(r);
        if (radius <= 0f) return;
        Vector2 d = Vector2.ClampMagnitude(pixel - r.center, radius);
        _knob = d;
        Vector2 v = new(d.x / radius, -d.y / radius);
        float m = v.magnitude;
        Value = m <= deadZone ? Vector2.zero : v * ((m - deadZone) / (1f - deadZone) / m);
    }

    public void OnUiFrame()
    {
        // While the pointer is held still no drag arrives, so keep up with it here.
        if (_held) MoveTo(EngineRuntime.Current.Input.PointerPosition);
        var input = EngineRuntime.Current.Input;
        input.SetVirtualAxis(horizontalAxis, Value.x);
        input.SetVirtualAxis(verticalAxis, fullForward ? 1f : Value.y);
    }

    public override bool IsRaycastLocationValid(Vector2 point, Rect rect)
    {
        // The whole box is the touch zone, so a thumb need not hit the base exactly.
        return rect.Contains(point);
    }

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs a)
    {
        look.Add(_held); look.Add(_knob); look.Add(baseSize);
        look.Add(baseColor); look.Add(ringColor); look.Add(knobColor);
        look.Cover(a.rect, 2f);
    }

    public override void Draw(IGraphics g, in GraphicDrawArgs a)
    {
        var r = a.rect;
        var c = r.center;
        float radius = Radius(r);
        if (radius <= 0f) return;
        // Held, the knob turns nearly solid so the rim under it does not show through.
        float glow = _held ? 1.5f : 1f;
        g.FillCircle(c, radius, a.Apply(baseColor));
        UiShapes.Ring(g, c, radius, MathF.Max(2f, radius * 0.035f), a.Apply(ringColor));
        // Direction marks on the rim.
        var mark = a.Apply(ringColor.WithAlpha(ringColor.a * 0.8f));
        for (int i = 0; i < 4; i++)
        {
            float ang = i * 90f;
            Vector2 tip = UiShapes.OnCircle(c, radius * 0.86f, ang);
            Vector2 l = UiShapes.OnCircle(c, radius * 0.74f, ang - 7f), rr = UiShapes.OnCircle(c, radius * 0.74f, ang + 7f);
            UiShapes.Triangle(g, tip, l, rr, mark);
        }
        var k = c + _knob;
        float kr = radius * 0.44f;
        g.FillCircle(k, kr, a.Apply(knobColor.WithAlpha(MathF.Min(1f, knobColor.a * glow))));
        UiShapes.Ring(g, k, kr, MathF.Max(2f, kr * 0.08f), a.Apply(Color.white.WithAlpha(0.7f)));
    }
}
