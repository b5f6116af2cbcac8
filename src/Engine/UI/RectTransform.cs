using Engine.Events;

namespace Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle: anchors and pivot as fractions of the parent
/// (0,0 is the bottom left), an offset of the pivot from its anchor point and a size added to the anchors' span.
/// Units are canvas units: 1280 × 720 at the reference resolution, scaled to the window. The object's
/// localScale scales it and its whole subtree about its pivot (pop-in animations).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    // The UI components on this object, looked up again when the object's component list changes.
    int _lookupCount = -1;
    internal Graphic graphic;
    internal Selectable selectable;
    internal CanvasGroup group;
    internal Canvas canvasHere;
    internal LayoutGroup layoutGroup;
    internal Component[] handlers = Array.Empty<Component>();
    internal EventMask handlerMask;

    /// <summary>Stretches to fill the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.zero; anchorMax = Vector2.one; pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size box anchored at one point of the parent (fractions, 0,0 bottom left), offset from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>Keeps the size and moves the box to a point of the parent (fractions, 0,0 bottom left), offset from it.</summary>
    public RectTransform At(Vector2 anchor, Vector2 offset = default)
    {
        anchorMin = anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>Sets the size and keeps the anchors.</summary>
    public RectTransform Size(float width, float height)
    {
        sizeDelta = new Vector2(width, height);
        return this;
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set { var d = value - offsetMin; sizeDelta -= d; anchoredPosition += Vector2.Scale(d, Vector2.one - pivot); }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDelta, Vector2.one - pivot);
        set { var d = value - offsetMax; sizeDelta += d; anchoredPosition += Vector2.Scale(d, pivot); }
    }

    /// <summary>The laid-out size in canvas units before any scale (what children are laid out in).</summary>
    public Vector2 size { get { Resolve(out var l, out _); return new Vector2(l.width, l.height); } }

    /// <summary>The rectangle as drawn, in canvas units, top-left origin: own and ancestors' scale applied.</summary>
    public Rect CanvasRect
    {
        get
        {
            Resolve(out var l, out var m);
            return m.Apply(l);
        }
    }

    /// <summary>The rectangle as drawn, in window pixels, top-left origin.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = RootCanvas();
            float k = canvas != null ? canvas.scaleFactor : 1f;
            var r = CanvasRect;
            return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
        }
    }

    /// <summary>The rectangle in the parent's layout space for a given parent rectangle, before scale.</summary>
    internal Rect LayoutIn(Rect p)
    {
        float ax0 = p.x + anchorMin.x * p.width, ax1 = p.x + anchorMax.x * p.width;
        float ayBottom = p.yMax - anchorMin.y * p.height, ayTop = p.yMax - anchorMax.y * p.height;
        float w = ax1 - ax0 + sizeDelta.x;
        float h = ayBottom - ayTop + sizeDelta.y;
        float px = ax0 + (ax1 - ax0) * pivot.x + anchoredPosition.x;
        float py = ayBottom - (ayBottom - ayTop) * pivot.y - anchoredPosition.y;
        return new Rect(px - w * pivot.x, py - h * (1f - pivot.y), w, h);
    }

    /// <summary>The child's mapping: the parent's, with this element's own scale about its pivot.</summary>
    internal UiMatrix ChildMatrix(in UiMatrix parent, Rect layout, float extraScale = 1f)
    {
        var s = transform.localScale;
        float kx = s.x * extraScale, ky = s.y * extraScale;
        if (kx == 1f && ky == 1f) return parent;
        var pv = new Vector2(layout.x + layout.width * pivot.x, layout.y + layout.height * (1f - pivot.y));
        return parent.ScaledAbout(pv, kx, ky);
    }

    /// <summary>This element's layout rectangle and its mapping to canvas units, worked out from the root canvas down.</summary>
    internal void Resolve(out Rect layout, out UiMatrix matrix)
    {
        RefreshLookups();
        if (canvasHere != null && IsRootCanvas(canvasHere))
        {
            layout = canvasHere.CanvasArea;
            matrix = UiMatrix.Identity;
            return;
        }
        Rect parentLayout;
        UiMatrix parentMatrix;
        var p = transform.parent;
        RectTransform prt = null;
        for (; p != null; p = p.parent)
        {
            prt = p.gameObject.GetComponent<RectTransform>();
            if (prt != null) break;
        }
        if (prt != null) prt.Resolve(out parentLayout, out parentMatrix);
        else
        {
            var c = RootCanvas();
            parentLayout = c != null ? c.CanvasArea : new Rect(0, 0, Screen.width, Screen.height);
            parentMatrix = UiMatrix.Identity;
        }
        layout = LayoutIn(parentLayout);
        matrix = ChildMatrix(parentMatrix, layout);
    }

    internal static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return false;
        return true;
    }

    /// <summary>The outermost canvas above (or on) this element.</summary>
    internal Canvas RootCanvas()
    {
        Canvas found = null;
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    internal void RefreshLookups()
    {
        var go = gameObject;
        if (_lookupCount == go.components.Count && !AnyStale()) return;
        _lookupCount = go.components.Count;
        graphic = go.GetComponent<Graphic>();
        selectable = go.GetComponent<Selectable>();
        group = go.GetComponent<CanvasGroup>();
        canvasHere = go.GetComponent<Canvas>();
        layoutGroup = go.GetComponent<LayoutGroup>();
        EventMask mask = 0;
        int n = 0;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) if (list[i] is IEventSystemHandler && !list[i].destroyed) n++;
        if (n != handlers.Length) handlers = n == 0 ? Array.Empty<Component>() : new Component[n];
        n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IEventSystemHandler h || list[i].destroyed) continue;
            handlers[n++] = list[i];
            mask |= UiRegistry.MaskOf(h);
        }
        handlerMask = mask;
    }

    bool AnyStale()
    {
        if (Stale(graphic) || Stale(selectable) || Stale(group) || Stale(canvasHere) || Stale(layoutGroup)) return true;
        for (int i = 0; i < handlers.Length; i++) if (handlers[i].destroyed) return true;
        return false;
    }

    static bool Stale(Component c) => c is not null && c.destroyed;
}
