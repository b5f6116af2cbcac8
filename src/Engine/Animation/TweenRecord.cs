using Engine.UI;

namespace Engine;

internal enum TweenKind { Coordinate, Position, Anchored, AnchoredCoordinate, Scale, RotateBy, Alpha, GroupAlpha, Color, Value }

/// <summary>
/// One running tween. Records are pooled by the tween system; a handle remembers the record's id, so a handle
/// to a finished tween never touches the record's next use.
/// </summary>
internal sealed class TweenRecord
{
    const float EndSlack = 1e-4f;

    public int id;
    public bool alive;
    public TweenKind kind;
    public Object target;           // what the tween changes; a destroyed target ends it quietly
    public GameObject owner;        // whose life and activity bound the tween; null for a free value tween
    public Transform transform;
    public RectTransform rect;      // set when the target is a UI element: world means window pixels
    public Graphic graphic;
    public CanvasGroup group;
    public int axis;
    public TweenSpace space;
    public Vector3 from, to;
    public Color fromColor, toColor;
    public Quaternion baseRotation;
    public Vector3 rotationAxis;
    public float degrees;
    public bool fixedStart;         // a "from" tween: the start was given, the end is where the target was
    public bool begun;
    public float duration, delay, elapsed;
    public Ease ease;
    public bool realTime;
    public int legs;                // legs to play; -1 plays forever
    public TweenLoop loopKind;
    public int legsDone;
    public bool reversed;
    public Action onComplete;
    public Action<float> onValue;

    public void Reset()
    {
        alive = false; target = null; owner = null; transform = null; rect = null; graphic = null; group = null;
        axis = 0; space = TweenSpace.World; from = to = Vector3.zero; fromColor = toColor = default;
        baseRotation = Quaternion.identity; rotationAxis = Vector3.forward; degrees = 0;
        fixedStart = false; begun = false; duration = delay = elapsed = 0; ease = Ease.Linear; realTime = false;
        legs = 1; loopKind = TweenLoop.Restart; legsDone = 0; reversed = false; onComplete = null; onValue = null;
    }

    /// <summary>Whether the tween's object is gone or switched off, which ends the tween without its completion call.</summary>
    public bool Orphaned
    {
        get
        {
            if (target is not null && target.destroyed) return true;
            if (owner is null) return false;
            return owner.destroyed || !owner.activeInHierarchy;
        }
    }

    /// <summary>Advances by dt seconds; returns true when the last leg ended this step.</summary>
    public bool Step(float dt)
    {
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return false;
            dt = -delay;
            delay = 0f;
        }
        if (!begun) Begin();
        elapsed += dt;
        // A tenth of a millisecond of slack, so summed frame times that fall a hair short still end on their frame.
        while (elapsed >= duration - EndSlack)
        {
            legsDone++;
            if (legs >= 0 && legsDone >= legs)
            {
                Apply(Easing.Evaluate(ease, reversed ? 0f : 1f));
                return true;
            }
            if (loopKind == TweenLoop.PingPong) reversed = !reversed;
            if (duration <= 0f) { elapsed = 0f; break; }
            elapsed = MathF.Max(0f, elapsed - duration);
        }
        float p = duration <= 0f ? 1f : elapsed / duration;
        Apply(Easing.Evaluate(ease, reversed ? 1f - p : p));
        return false;
    }

    /// <summary>Jumps to where the tween would end.</summary>
    public void ApplyEnd()
    {
        if (!begun) Begin();
        bool endReversed = loopKind == TweenLoop.PingPong && legs > 0 && legs % 2 == 0;
        Apply(endReversed ? 0f : 1f);
    }

    public float Progress => duration <= 0f ? (begun ? 1f : 0f) : Mathf.Clamp01(elapsed / duration);

    void Begin()
    {
        begun = true;
        if (fixedStart) return;
        switch (kind)
        {
            case TweenKind.RotateBy:
                baseRotation = space == TweenSpace.Local ? transform.localRotation : transform.rotation;
                break;
            case TweenKind.Color:
                fromColor = graphic.color;
                break;
            case TweenKind.Value:
                break;
            default:
                from = Read();
                break;
        }
    }

    /// <summary>The target's current value of the tweened quantity.</summary>
    public Vector3 Read()
    {
        switch (kind)
        {
            case TweenKind.Coordinate: { var p = ReadPosition(); return new Vector3(p[axis], 0, 0); }
            case TweenKind.Position: return ReadPosition();
            case TweenKind.Anchored: return rect.anchoredPosition;
            case TweenKind.AnchoredCoordinate: return new Vector3(axis == 0 ? rect.anchoredPosition.x : rect.anchoredPosition.y, 0, 0);
            case TweenKind.Scale: return transform.localScale;
            case TweenKind.Alpha: return new Vector3(graphic.color.a, 0, 0);
            case TweenKind.GroupAlpha: return new Vector3(group.alpha, 0, 0);
            default: return from;
        }
    }

    /// <summary>Writes the value at eased progress e (which may overshoot 0..1).</summary>
    public void Apply(float e)
    {
        switch (kind)
        {
            case TweenKind.Coordinate:
            {
                var p = ReadPosition();
                p[axis] = from.x + (to.x - from.x) * e;
                WritePosition(p);
                break;
            }
            case TweenKind.Position: WritePosition(Vector3.LerpUnclamped(from, to, e)); break;
            case TweenKind.Anchored:
                rect.anchoredPosition = new Vector2(from.x + (to.x - from.x) * e, from.y + (to.y - from.y) * e);
                break;
            case TweenKind.AnchoredCoordinate:
            {
                var a = rect.anchoredPosition;
                float v = from.x + (to.x - from.x) * e;
                if (axis == 0) a.x = v; else a.y = v;
                rect.anchoredPosition = a;
                break;
            }
            case TweenKind.Scale: transform.localScale = Vector3.LerpUnclamped(from, to, e); break;
            case TweenKind.RotateBy:
            {
                var q = Quaternion.AngleAxis(degrees * e, rotationAxis);
                if (space == TweenSpace.Local) transform.localRotation = baseRotation * q;
                else transform.rotation = q * baseRotation;
                break;
            }
            case TweenKind.Alpha:
            {
                var c = graphic.color;
                c.a = Mathf.Clamp01(from.x + (to.x - from.x) * e);
                graphic.color = c;
                break;
            }
            case TweenKind.GroupAlpha: group.alpha = Mathf.Clamp01(from.x + (to.x - from.x) * e); break;
            case TweenKind.Color:
            {
                var a = fromColor; var b = toColor;
                graphic.color = new Color(a.r + (b.r - a.r) * e, a.g + (b.g - a.g) * e, a.b + (b.b - a.b) * e, Mathf.Clamp01(a.a + (b.a - a.a) * e));
                break;
            }
            case TweenKind.Value: onValue?.Invoke(from.x + (to.x - from.x) * e); break;
        }
    }

    Vector3 ReadPosition()
    {
        if (rect is null) return space == TweenSpace.Local ? transform.localPosition : transform.position;
        if (space == TweenSpace.Local) { var a = rect.anchoredPosition; return new Vector3(a.x, a.y, transform.localPosition.z); }
        var s = UiScreenPoint(rect);
        return new Vector3(s.x, s.y, 0f);
    }

    void WritePosition(Vector3 p)
    {
        if (rect is null)
        {
            if (space == TweenSpace.Local) transform.localPosition = p; else transform.position = p;
            return;
        }
        if (space == TweenSpace.Local)
        {
            rect.anchoredPosition = new Vector2(p.x, p.y);
            return;
        }
        var now = UiScreenPoint(rect);
        var canvas = rect.GetComponentInParent<Canvas>();
        float k = canvas != null ? canvas.scaleFactor : 1f;
        rect.anchoredPosition += new Vector2((p.x - now.x) / k, (p.y - now.y) / k);
    }

    /// <summary>A UI element's pivot in window pixels from the bottom left, as an overlay canvas places it in the world.</summary>
    internal static Vector2 UiScreenPoint(RectTransform r)
    {
        var s = r.ScreenRect;
        return new Vector2(s.x + s.width * r.pivot.x, Screen.height - (s.y + s.height * (1f - r.pivot.y)));
    }
}
