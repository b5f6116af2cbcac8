using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NVec2 = System.Numerics.Vector2;

namespace Engine.Raylib;

// Which parts of the UI's kept picture hold anything, in tiles of 32 pixels: a HUD covers a fraction of the window
// (a few buttons, a map, a stick), and blending the whole window-sized layer over the scene every frame costs the
// software renderer a textured pass over every pixel, most of them empty. Each tile is set by whatever is drawn
// over it (a shape row by row, so the corners around a round button stay empty), and cleared only when an area that
// covers it whole is cleared for a redraw; the layer is then put on screen a strip of set tiles at a time. Tiles
// that an opaque fill covers whole are copied without blending, which spares the renderer reading the window back.
public sealed partial class RaylibGraphics
{
    const int TileShift = 5, TileSize = 1 << TileShift, MaxTileColumns = 128;
    // One row of tiles per entry, a bit per column: 128 columns reach 4096 pixels, and wider windows put the whole layer up.
    UInt128[] _layerTiles = Array.Empty<UInt128>();
    // Of those, the tiles every pixel of which is opaque in the layer.
    UInt128[] _opaqueTiles = Array.Empty<UInt128>();
    int _tileColumns;

    /// <summary>Strips of the UI layer put on screen in the last frame (0 when it went up whole or not at all).</summary>
    public int UiLayerStripsLastFrame { get; private set; }

    /// <summary>Window pixels the UI layer was blended over in the last frame (whole or in strips).</summary>
    public long UiLayerBlendedPixelsLastFrame { get; private set; }

    /// <summary>Window pixels of the UI layer copied without blending in the last frame (its opaque tiles).</summary>
    public long UiLayerOpaquePixelsLastFrame { get; private set; }

    bool TilesUsable => _tileColumns > 0 && _tileColumns <= MaxTileColumns;

    void ResetLayerTiles(int width, int height)
    {
        _tileColumns = (width + TileSize - 1) >> TileShift;
        int rows = (height + TileSize - 1) >> TileShift;
        if (_layerTiles.Length != rows) { _layerTiles = new UInt128[rows]; _opaqueTiles = new UInt128[rows]; }
        // Until something is drawn the layer is cleared, so nothing shows; but its first contents are unknown, so
        // every tile counts as holding something until an area over it is cleared, and none as opaque.
        Array.Fill(_layerTiles, ColumnMask(0, Math.Min(_tileColumns, MaxTileColumns)));
        Array.Clear(_opaqueTiles);
    }

    /// <summary>The area is being cleared for a redraw: tiles it covers whole hold nothing now, and none it touches is opaque.</summary>
    void ForgetLayerTiles(Rect area)
    {
        if (!TilesUsable) return;
        int rows = _layerTiles.Length;
        int tx0 = Math.Max(0, (int)MathF.Floor(area.x / TileSize)), tx1 = Math.Min(_tileColumns, (int)MathF.Ceiling(area.xMax / TileSize));
        int ty0 = Math.Max(0, (int)MathF.Floor(area.y / TileSize)), ty1 = Math.Min(rows, (int)MathF.Ceiling(area.yMax / TileSize));
        var touched = ColumnMask(tx0, tx1);
        for (int y = ty0; y < ty1; y++) _opaqueTiles[y] &= ~touched;

        int x0 = (int)MathF.Ceiling(area.x / TileSize), x1 = (int)MathF.Floor(area.xMax / TileSize);
        int y0 = (int)MathF.Ceiling(area.y / TileSize), y1 = (int)MathF.Floor(area.yMax / TileSize);
        // The last column and row may be cut by the window's edge: cleared to the edge counts as whole.
        if (area.xMax >= _uiLayer.Texture.Width) x1 = _tileColumns;
        if (area.yMax >= _uiLayer.Texture.Height) y1 = rows;
        if (x1 <= x0 || y1 <= y0) return;
        var mask = ColumnMask(x0, x1);
        for (int y = Math.Max(0, y0); y < Math.Min(y1, rows); y++) _layerTiles[y] &= ~mask;
    }

    /// <summary>Something is drawn into the layer over these window pixels (soft edges included by the caller's margin).</summary>
    void MarkLayer(float xMin, float yMin, float xMax, float yMax)
    {
        if (!_inUiLayer || !TilesUsable) return;
        // Never outside the area being redrawn: the scissor keeps it out.
        xMin = MathF.Max(xMin, _layerArea.x); yMin = MathF.Max(yMin, _layerArea.y);
        xMax = MathF.Min(xMax, _layerArea.xMax); yMax = MathF.Min(yMax, _layerArea.yMax);
        if (!(xMax > xMin && yMax > yMin)) return;
        int x0 = Math.Max(0, (int)(xMin / TileSize)), x1 = Math.Min(_tileColumns, (int)(xMax / TileSize) + 1);
        int y0 = Math.Max(0, (int)(yMin / TileSize)), y1 = Math.Min(_layerTiles.Length, (int)(yMax / TileSize) + 1);
        if (x1 <= x0) return;
        var mask = ColumnMask(x0, x1);
        for (int y = y0; y < y1; y++) _layerTiles[y] |= mask;
    }

    void MarkLayer(Rect r, float margin) => MarkLayer(r.x - margin, r.y - margin, r.xMax + margin, r.yMax + margin);

    void MarkLayer(Vector2 center, float radius) => MarkLayer(center.x - radius, center.y - radius, center.x + radius, center.y + radius);

    /// <summary>
    /// Marks the tiles a triangle can reach, a row of tiles at a time: in each row only the width the triangle spans
    /// there (with a pixel to spare), so a circle's or a slanted line's box does not count whole.
    /// </summary>
    void MarkTriangle(float ax, float ay, float bx, float by, float cx, float cy)
    {
        const float Margin = 1f;
        float top = MathF.Min(ay, MathF.Min(by, cy)) - Margin, bottom = MathF.Max(ay, MathF.Max(by, cy)) + Margin;
        float left = MathF.Min(ax, MathF.Min(bx, cx)) - Margin, right = MathF.Max(ax, MathF.Max(bx, cx)) + Margin;
        if (!(bottom > top) || !(right > left)) return;
        // Within one row of tiles the box is as tight as the row's span.
        if ((int)(top / TileSize) == (int)(bottom / TileSize) || right - left <= TileSize) { MarkLayer(left, top, right, bottom); return; }
        int r0 = Math.Max(0, (int)(top / TileSize)), r1 = (int)(bottom / TileSize);
        for (int row = r0; row <= r1; row++)
        {
            // The triangle within the band of this row, its height widened by the margin.
            float y0 = MathF.Max(top, row * TileSize - Margin), y1 = MathF.Min(bottom, (row + 1) * TileSize + Margin);
            if (!(y1 > y0)) continue;
            float lo = float.MaxValue, hi = float.MinValue;
            SpanIn(ax, ay, bx, by, y0, y1, ref lo, ref hi);
            SpanIn(bx, by, cx, cy, y0, y1, ref lo, ref hi);
            SpanIn(cx, cy, ax, ay, y0, y1, ref lo, ref hi);
            if (hi < lo) continue;
            MarkLayer(lo - Margin, y0, hi + Margin, y1);
        }
    }

    /// <summary>Widens [lo, hi] by the part of the edge from a to b that lies between the rows y0 and y1.</summary>
    static void SpanIn(float ax, float ay, float bx, float by, float y0, float y1, ref float lo, ref float hi)
    {
        if (ay > by) { (ax, bx) = (bx, ax); (ay, by) = (by, ay); }
        if (by < y0 || ay > y1) return;
        float dy = by - ay;
        float xa = ax, xb = bx;
        if (dy > 1e-6f)
        {
            float t0 = Math.Clamp((y0 - ay) / dy, 0f, 1f), t1 = Math.Clamp((y1 - ay) / dy, 0f, 1f);
            xa = ax + (bx - ax) * t0;
            xb = ax + (bx - ax) * t1;
        }
        lo = MathF.Min(lo, MathF.Min(xa, xb));
        hi = MathF.Max(hi, MathF.Max(xa, xb));
    }

    /// <summary>An opaque fill covers these window pixels of the layer (inside the clip, when one is set): tiles it covers whole are opaque.</summary>
    void MarkLayerOpaque(Rect r)
    {
        if (!_inUiLayer || !TilesUsable) return;
        float xMin = MathF.Max(r.x, _layerArea.x), yMin = MathF.Max(r.y, _layerArea.y);
        float xMax = MathF.Min(r.xMax, _layerArea.xMax), yMax = MathF.Min(r.yMax, _layerArea.yMax);
        if (_clip.Depth > 0)
        {
            var b = _clip.Top;
            xMin = MathF.Max(xMin, b.X); yMin = MathF.Max(yMin, b.Y);
            xMax = MathF.Min(xMax, b.X + b.Width); yMax = MathF.Min(yMax, b.Y + b.Height);
        }
        int x0 = (int)MathF.Ceiling(xMin / TileSize), x1 = (int)MathF.Floor(xMax / TileSize);
        int y0 = (int)MathF.Ceiling(yMin / TileSize), y1 = (int)MathF.Floor(yMax / TileSize);
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(x1, _tileColumns); y1 = Math.Min(y1, _layerTiles.Length);
        if (x1 <= x0 || y1 <= y0) return;
        var mask = ColumnMask(x0, x1);
        for (int y = y0; y < y1; y++) { _opaqueTiles[y] |= mask; _layerTiles[y] |= mask; }
    }

    static UInt128 ColumnMask(int x0, int x1)
    {
        int n = x1 - x0;
        if (n <= 0) return UInt128.Zero;
        var bits = n >= 128 ? UInt128.MaxValue : (UInt128.One << n) - UInt128.One;
        return bits << x0;
    }

    /// <summary>
    /// Puts the layer's set tiles over the window, a horizontal strip of neighbouring tiles per quad, rows with the
    /// same strips joined: the opaque strips copied first with blending off, then the rest blended; returns false when
    /// it should go up whole instead (no tile record for this width). Strips never overlap, so their order does not matter.
    /// </summary>
    bool DrawLayerTiles(Raylib_cs.Texture2D t)
    {
        UiLayerStripsLastFrame = 0;
        if (!TilesUsable || _tileColumns != (t.Width + TileSize - 1) >> TileShift) return false;
        bool anyOpaque = false;
        for (int y = 0; y < _opaqueTiles.Length; y++) anyOpaque |= (_opaqueTiles[y] & _layerTiles[y]) != UInt128.Zero;
        if (anyOpaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            UiLayerOpaquePixelsLastFrame += DrawStrips(t, opaque: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        UiLayerBlendedPixelsLastFrame += DrawStrips(t, opaque: false);
        return true;
    }

    long DrawStrips(Raylib_cs.Texture2D t, bool opaque)
    {
        int rows = _layerTiles.Length;
        long pixels = 0;
        int y = 0;
        while (y < rows)
        {
            var bits = Row(y, opaque);
            int y1 = y + 1;
            while (y1 < rows && Row(y1, opaque) == bits) y1++;
            float top = y * TileSize, bottom = MathF.Min(y1 * TileSize, t.Height);
            while (bits != UInt128.Zero)
            {
                int x0 = (int)UInt128.TrailingZeroCount(bits);
                var rest = ~(bits >> x0);
                int len = rest == UInt128.Zero ? 128 - x0 : (int)UInt128.TrailingZeroCount(rest);
                int x1 = x0 + len;
                bits &= ~ColumnMask(x0, Math.Min(x1, 128));
                float left = x0 * TileSize, right = MathF.Min(x1 * TileSize, t.Width);
                if (right <= left || bottom <= top) continue;
                // Render textures are stored bottom row first: the source strip is flipped.
                var src = new Rectangle(left, t.Height - bottom, right - left, -(bottom - top));
                RL.DrawTexturePro(t, src, new Rectangle(left, top, right - left, bottom - top), NVec2.Zero, 0f, Raylib_cs.Color.White);
                UiLayerStripsLastFrame++;
                pixels += (long)(right - left) * (long)(bottom - top);
            }
            y = y1;
        }
        return pixels;
    }

    UInt128 Row(int y, bool opaque) => opaque ? _layerTiles[y] & _opaqueTiles[y] : _layerTiles[y] & ~_opaqueTiles[y];
}
