using Engine.Rendering;

namespace TouchControls;

/// <summary>A round, semi-transparent action button (jump, punch ...). Held while pressed; read it through <see cref="TouchInput"/>.</summary>
public class TouchButton : Graphic, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The name game code asks for.</summary>
    public string buttonName = "";
    public IconKind icon;
    /// <summary>A word under the icon where the button's job is not plain from the icon alone ("BRAKE"); empty for none.</summary>
    public string label = "";
    /// <summary>A key that works the same button on a keyboard (none when None).</summary>
    public KeyCode key = KeyCode.None;
    // Dark enough behind the white icon, with a dark rim outside the white ring, to read on sand as on asphalt.
    public Color faceColor = new(0.05f, 0.07f, 0.15f, 0.5f);
    public Color rimColor = new(0f, 0f, 0f, 0.45f);
    public Color pressedColor = new(1f, 1f, 1f, 0.4f);
    public Color ringColor = new(1f, 1f, 1f, 0.6f);
    public Color iconColor = new(1f, 1f, 1f, 0.9f);

    bool _touchHeld;
    int _downFrame = -1, _upFrame = -1;

    /// <summary>Held by touch or by its key.</summary>
    public bool isHeld => _touchHeld || key != KeyCode.None && EngineRuntime.Current != null && Input.GetKey(key);
    public bool wentDown => _downFrame == Time.frameCount || key != KeyCode.None && Input.GetKeyDown(key);
    public bool wentUp => _upFrame == Time.frameCount || key != KeyCode.None && Input.GetKeyUp(key);

    public override void OnEnable() => TouchInput.Register(this);

    public override void OnDisable()
    {
        TouchInput.Unregister(this);
        if (_touchHeld) { _touchHeld = false; _upFrame = Time.frameCount; }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0) return;
        _touchHeld = true;
        _downFrame = Time.frameCount;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.button != 0 || !_touchHeld) return;
        _touchHeld = false;
        _upFrame = Time.frameCount;
    }

    public override bool IsRaycastLocationValid(Vector2 point, Rect rect)
    {
        float r = MathF.Min(rect.width, rect.height) * 0.5f;
        return (point - rect.center).sqrMagnitude <= r * r;
    }

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs a)
    {
        look.Add(isHeld); look.Add((int)icon); look.Add(label); look.Add(rimColor);
        look.Add(faceColor); look.Add(pressedColor); look.Add(ringColor); look.Add(iconColor);
        look.Cover(a.rect, 2f);
    }

    public override void Draw(IGraphics g, in GraphicDrawArgs a)
    {
        var r = a.rect;
        bool held = isHeld;
        float radius = MathF.Min(r.width, r.height) * 0.5f * (held ? 0.93f : 1f);
        var c = r.center;
        g.FillCircle(c, radius, a.Apply(held ? pressedColor : faceColor));
        float ring = MathF.Max(2f, radius * 0.06f);
        UiShapes.Ring(g, c, radius + ring, ring, a.Apply(rimColor));
        UiShapes.Ring(g, c, radius, ring, a.Apply(ringColor));
        bool worded = !string.IsNullOrEmpty(label);
        float s = radius * (worded ? 0.8f : 1.05f);
        var ic = worded ? new Vector2(c.x, c.y - radius * 0.2f) : c;
        if (icon != IconKind.None) IconPainter.Draw(g, icon, new Rect(ic.x - s * 0.5f, ic.y - s * 0.5f, s, s), a.Apply(iconColor));
        if (worded)
        {
            float size = radius * 0.3f;
            float w = g.MeasureText(label, size, FontStyle.Bold).x;
            g.DrawText(label, new Vector2(c.x - w * 0.5f, c.y + radius * 0.3f), size, a.Apply(iconColor), FontStyle.Bold);
        }
    }
}
