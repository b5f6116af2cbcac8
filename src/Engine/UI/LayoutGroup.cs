namespace Engine.UI;

/// <summary>
/// Places the active children of its object each frame, before they are laid out: they get a top-left anchor
/// and a position worked out by the group, so the builder only sets their sizes.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    /// <summary>Where the block of children sits when it is smaller than the box.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Positions the children inside a box of this size (canvas units).</summary>
    internal abstract void Arrange(Vector2 size);

    protected int CountChildren()
    {
        int n = 0;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) if (Arranged(kids[i]) != null) n++;
        return n;
    }

    protected static RectTransform Arranged(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return null;
        return go.GetComponent<RectTransform>();
    }

    /// <summary>Puts a child's centre at a point measured from the box's top-left corner (y down).</summary>
    protected static void PlaceChild(RectTransform rt, float centerX, float centerY, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(centerX, -centerY);
    }

    /// <summary>Offset of a block inside the free space along one axis (0 start, 1 middle, 2 end).</summary>
    protected static float Align(int where, float free) => where == 0 ? 0f : where == 1 ? free * 0.5f : free;
}
