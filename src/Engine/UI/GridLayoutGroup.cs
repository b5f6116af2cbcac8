/*
 * Arrange picks a column count, derives the rows, aligns the whole block inside the padding, then
 * gives each child that Arranged accepts the centre of its cell and the common cell size.
 */
namespace Engine.UI;

/// <summary>Lays its children out in a grid of equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    internal override void Arrange(Vector2 size)
    {
        int n = CountChildren();
        if (n == 0) return;
        float innerW = size.x - padding.horizontal, innerH = size.y - padding.vertical;
        // Flexible adds one spacing because the last column has none after it: inner width 320,
        // cells of 100 and spacing 10 give 330 / 110 = 3 columns. Fixed rows divide rounding up: 7
        // children in 2 rows need 4 columns.
        int cols = constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((innerW + spacing.x) / MathF.Max(1f, cellSize.x + spacing.x))),
        };
        // Columns that would stay empty must not widen the block being aligned.
        cols = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        float blockW = cols * cellSize.x + (cols - 1) * spacing.x;
        float blockH = rows * cellSize.y + (rows - 1) * spacing.y;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float x0 = padding.left + Align(col, innerW - blockW);
        float y0 = padding.top + Align(row, innerH - blockH);
        var kids = transform.children;
        // Counts accepted children only, so a skipped one leaves no hole.
        int k = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var rt = Arranged(kids[i]);
            if (rt == null) continue;
            int c = k % cols, r = k / cols;
            PlaceChild(rt, x0 + c * (cellSize.x + spacing.x) + cellSize.x * 0.5f, y0 + r * (cellSize.y + spacing.y) + cellSize.y * 0.5f, cellSize);
            k++;
        }
    }
}
