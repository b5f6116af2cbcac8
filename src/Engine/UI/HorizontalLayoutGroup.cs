/*
 * Arrange walks the children twice: first it sums the widths of those Arranged accepts, which with
 * the gaps fixes where the aligned row starts, then it places each one and moves x along.
 */
namespace Engine.UI;

/// <summary>Lays its children out in a row, each at its own width.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Children take the full height of the box.</summary>
    public bool childForceExpandHeight;

    internal override void Arrange(Vector2 size)
    {
        var kids = transform.children;
        float total = 0f;
        int n = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var rt = Arranged(kids[i]);
            if (rt == null) continue;
            total += rt.sizeDelta.x;
            n++;
        }
        if (n == 0) return;
        // Gaps lie only between children: widths 50 and 70 with spacing 10 make 130.
        total += spacing * (n - 1);
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float innerH = size.y - padding.vertical;
        float x = padding.left + Align(col, size.x - padding.horizontal - total);
        for (int i = 0; i < kids.Count; i++)
        {
            var rt = Arranged(kids[i]);
            if (rt == null) continue;
            float w = rt.sizeDelta.x;
            float h = childForceExpandHeight ? innerH : rt.sizeDelta.y;
            float y = padding.top + Align(row, innerH - h) + h * 0.5f;
            // PlaceChild gets the child's centre, hence the half sizes, while x stays at its left
            // edge.
            PlaceChild(rt, x + w * 0.5f, y, new Vector2(w, h));
            x += w + spacing;
        }
    }
}
