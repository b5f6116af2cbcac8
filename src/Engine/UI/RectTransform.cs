namespace Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle: anchors and pivot as fractions of the parent
/// (0,0 is the bottom left), an offset of the pivot from its anchor point and a size added to the anchors' span.
/// Units are canvas units: 1280 × 720 at the reference resolution, scaled to the window.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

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

    /// <summary>The size in canvas units as laid out now.</summary>
    public Vector2 size { get { var r = CanvasRect; return new Vector2(r.width, r.height); } }

    /// <summary>The laid-out rectangle in canvas units, top-left origin.</summary>
    public Rect CanvasRect
    {
        get
        {
            Rect p = ParentCanvasRect();
            float ax0 = p.x + anchorMin.x * p.width, ax1 = p.x + anchorMax.x * p.width;
            float ayBottom = p.yMax - anchorMin.y * p.height, ayTop = p.yMax - anchorMax.y * p.height;
            float w = ax1 - ax0 + sizeDelta.x;
            float h = ayBottom - ayTop + sizeDelta.y;
            float px = ax0 + (ax1 - ax0) * pivot.x + anchoredPosition.x;
            float py = ayBottom - (ayBottom - ayTop) * pivot.y - anchoredPosition.y;
            Vector3 s = transform.localScale;
            w *= s.x; h *= s.y;
            return new Rect(px - w * pivot.x, py - h * (1f - pivot.y), w, h);
        }
    }

    /// <summary>The laid-out rectangle in window pixels, top-left origin.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = GetComponentInParent<Canvas>();
            float k = canvas != null ? canvas.scaleFactor : 1f;
            var r = CanvasRect;
            return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
        }
    }

    Rect ParentCanvasRect()
    {
        var p = transform.parent;
        if (p != null)
        {
            var prt = p.gameObject.GetComponent<RectTransform>();
            if (prt != null) return prt.CanvasRect;
        }
        var canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        return canvas != null ? canvas.CanvasArea : new Rect(0, 0, Screen.width, Screen.height);
    }
}
