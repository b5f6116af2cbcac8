using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NVec2 = System.Numerics.Vector2;

namespace Engine.Raylib;

// Which parts of the UI's kept picture hold anything, in tiles of 32 pixels: a HUD covers a fraction of the window
// (a few buttons, a map, a stick), and blending the whole window-sized layer over the scene every frame costs the
// software renderer a textured pass over every pixel, most of them empty. Each tile is set by whatever is drawn
// over it, and cleared only when an area that covers it whole is cleared for a redraw; the layer is then put on
// screen a strip of set tiles at a time.
public sealed partial class RaylibGraphics
{
    const int TileShift = 5, TileSize = 1 << TileShift;
    // One row of tiles per entry, a bit per column: 64 columns reach 2048 pixels, and wider windows put the whole layer up.
    ulong[] _layerTiles = Array.Empty<ulong>();
    int _tileColumns;

    /// <summary>Strips of the UI layer put on screen in the last frame (0 when it went up whole or not at all).</summary>
    public int UiLayerStripsLastFrame { get; private set; }

    bool TilesUsable => _tileColumns > 0 && _tileColumns <= 64;

    void ResetLayerTiles(int width, int height)
    {
        _tileColumns = (width + TileSize - 1) >> TileShift;
        int rows = (height + TileSize - 1) >> TileShift;
        if (_layerTiles.Length != rows) _layerTiles = new ulong[rows];
        // Until something is drawn the layer is cleared, so nothing shows; but its first contents are unknown, so
        // every tile counts as holding something until an area over it is cleared.
        Array.Fill(_layerTiles, ColumnMask(0, Math.Min(_tileColumns, 64)));
    }

    /// <summary>The area is being cleared for a redraw: tiles it covers whole hold nothing now.</summary>
    void ForgetLayerTiles(Rect area)
    {
        if (!TilesUsable) return;
        int x0 = (int)MathF.Ceiling(area.x / TileSize), x1 = (int)MathF.Floor(area.xMax / TileSize);
        int y0 = (int)MathF.Ceiling(area.y / TileSize), y1 = (int)MathF.Floor(area.yMax / TileSize);
        // The last column and row may be cut by the window's edge: cleared to the edge counts as whole.
        if (area.xMax >= _uiLayer.Texture.Width) x1 = _tileColumns;
        if (area.yMax >= _uiLayer.Texture.Height) y1 = _layerTiles.Length;
        if (x1 <= x0 || y1 <= y0) return;
        ulong mask = ColumnMask(x0, x1);
        for (int y = Math.Max(0, y0); y < Math.Min(y1, _layerTiles.Length); y++) _layerTiles[y] &= ~mask;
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
        ulong mask = ColumnMask(x0, x1);
        for (int y = y0; y < y1; y++) _layerTiles[y] |= mask;
    }

    void MarkLayer(Rect r, float margin) => MarkLayer(r.x - margin, r.y - margin, r.xMax + margin, r.yMax + margin);

    void MarkLayer(Vector2 center, float radius) => MarkLayer(center.x - radius, center.y - radius, center.x + radius, center.y + radius);

    static ulong ColumnMask(int x0, int x1)
    {
        int n = x1 - x0;
        if (n <= 0) return 0;
        ulong bits = n >= 64 ? ulong.MaxValue : (1UL << n) - 1;
        return bits << x0;
    }

    /// <summary>
    /// Blends the layer's set tiles over the window, a horizontal strip of neighbouring tiles per quad, rows with the
    /// same strips joined; returns false when it should go up whole instead (no tile record for this width).
    /// </summary>
    bool DrawLayerTiles(Raylib_cs.Texture2D t)
    {
        UiLayerStripsLastFrame = 0;
        if (!TilesUsable || _tileColumns != (t.Width + TileSize - 1) >> TileShift) return false;
        int rows = _layerTiles.Length;
        int y = 0;
        while (y < rows)
        {
            ulong bits = _layerTiles[y];
            int y1 = y + 1;
            while (y1 < rows && _layerTiles[y1] == bits) y1++;
            float top = y * TileSize, bottom = MathF.Min(y1 * TileSize, t.Height);
            while (bits != 0)
            {
                int x0 = System.Numerics.BitOperations.TrailingZeroCount(bits);
                ulong rest = ~(bits >> x0);
                int len = rest == 0 ? 64 - x0 : System.Numerics.BitOperations.TrailingZeroCount(rest);
                int x1 = x0 + len;
                bits &= ~ColumnMask(x0, Math.Min(x1, 64));
                float left = x0 * TileSize, right = MathF.Min(x1 * TileSize, t.Width);
                if (right <= left || bottom <= top) continue;
                // Render textures are stored bottom row first: the source strip is flipped.
                var src = new Rectangle(left, t.Height - bottom, right - left, -(bottom - top));
                RL.DrawTexturePro(t, src, new Rectangle(left, top, right - left, bottom - top), NVec2.Zero, 0f, Raylib_cs.Color.White);
                UiLayerStripsLastFrame++;
            }
            y = y1;
        }
        return true;
    }
}
