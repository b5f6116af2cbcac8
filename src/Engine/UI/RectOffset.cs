/*
 * Stores the padding of a LayoutGroup and sums opposite sides on each read.
 */
namespace Engine.UI;

/// <summary>Margins inside a box, in canvas units.</summary>
public sealed class RectOffset
{
    public float left, right, top, bottom;

    public RectOffset() { }
    /// <summary>
    /// Argument order differs from RectTransform.Stretch, which takes left, bottom, right, top.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public float horizontal => left + right;
    public float vertical => top + bottom;
}
