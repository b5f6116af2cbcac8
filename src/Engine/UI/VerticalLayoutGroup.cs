/*
 * Stacks the children that Arranged accepts in two passes, first summing their heights to position
 * the column as a whole, then stepping down it; UiSystem's walk calls this before visiting those
 * children.
 */
namespace Engine.UI;

/// <summary>Lays its children out in a column, each at its own height.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Children take the full width of the box.</summary>
    public bool childForceExpandWidth;

    internal override void Arrange(Vector2 size)
    {
        var kids = transform.children;
        float total = 0f;
        int n = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var rt = Arranged(kids[i]);
            if (rt == null) continue;
            total += rt.sizeDelta.y;
            n++;
        }
        if (n == 0) return;
        // Gaps lie only between children: heights 40 and 60 with spacing 10 total 110.
        total += spacing * (n - 1);
        // The alignment value counts across three columns, then down: 5 gives column 2, row 1.
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float innerW = size.x - padding.horizontal;
        float y = padding.top + Align(row, size.y - padding.vertical - total);
        for (int i = 0; i < kids.Count; i++)
        {
            var rt = Arranged(kids[i]);
            if (rt == null) continue;
            float h = rt.sizeDelta.y;
            float w = childForceExpandWidth ? innerW : rt.sizeDelta.x;
            // Half the size is added because x and y passed on are the child's centre; a forced
            // width leaves no slack to align.
            float x = padding.left + Align(col, innerW - w) + w * 0.5f;
            PlaceChild(rt, x, y + h * 0.5f, new Vector2(w, h));
            y += h + spacing;
        }
    }
}
