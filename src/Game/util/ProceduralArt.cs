namespace Game;

/// <summary>Pictures the game paints at start-up instead of shipping image files.</summary>
public static class ProceduralArt
{
    static Texture2D _loading;

    /// <summary>A city skyline at dusk with lit windows: the loading picture.</summary>
    public static Texture2D LoadingPicture => _loading ??= PaintCityAtDusk(640, 360, 7);

    public static Texture2D PaintCityAtDusk(int w, int h, int seed)
    {
        var tex = new Texture2D(w, h) { name = "City at dusk" };
        var px = new Color32[w * h];
        var rng = new System.Random(seed);
        Color top = Color.Hex("#1B1F4B"), mid = Color.Hex("#7B3F7A"), low = Color.Hex("#F28C5A");
        // Sky: three-stop gradient, rows counted from the top.
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            Color c = t < 0.55f ? Color.Lerp(top, mid, t / 0.55f) : Color.Lerp(mid, low, (t - 0.55f) / 0.45f);
            for (int x = 0; x < w; x++) Set(px, w, h, x, y, c);
        }
        // Stars in the upper sky.
        for (int i = 0; i < w / 6; i++)
        {
            int x = rng.Next(w), y = rng.Next((int)(h * 0.4f));
            float b = 0.5f + (float)rng.NextDouble() * 0.5f;
            Set(px, w, h, x, y, Color.Lerp(Get(px, w, h, x, y), Color.white, b));
        }
        // A low sun behind the city.
        int sx = (int)(w * 0.68f), sy = (int)(h * 0.70f), sr = h / 7;
        for (int y = sy - sr * 3; y < sy + sr * 3; y++)
            for (int x = sx - sr * 3; x < sx + sr * 3; x++)
            {
                if ((uint)x >= (uint)w || (uint)y >= (uint)h) continue;
                float d = MathF.Sqrt((x - sx) * (x - sx) + (y - sy) * (y - sy)) / sr;
                float glow = d < 1f ? 1f : MathF.Max(0f, 1f - (d - 1f) / 2f) * 0.45f;
                if (glow > 0) Set(px, w, h, x, y, Color.Lerp(Get(px, w, h, x, y), Color.Hex("#FFD27A"), glow));
            }
        // Two skyline layers: far towers hazy, near towers dark with lit windows.
        Skyline(px, w, h, rng, baseY: h * 0.78f, minH: h * 0.12f, maxH: h * 0.38f, Color.Hex("#4A2D5E"), windows: false);
        Skyline(px, w, h, rng, baseY: h * 0.88f, minH: h * 0.10f, maxH: h * 0.45f, Color.Hex("#1C1430"), windows: true);
        // The street in front.
        for (int y = (int)(h * 0.88f); y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = (y - h * 0.88f) / (h * 0.12f);
                Color road = Color.Lerp(Color.Hex("#221A33"), Color.Hex("#0E0B18"), t);
                bool stripe = (x / 24) % 2 == 0 && MathF.Abs(y - h * 0.94f) < 1.5f;
                Set(px, w, h, x, y, stripe ? Color.Hex("#F2C14E") : road);
            }
        // Night falls towards the bottom, so the loading screen's white text reads over the lit towers. Painted in,
        // rather than laid over as a see-through layer, it costs nothing when the screen redraws around the spinner.
        Color shade = new(0.04f, 0.02f, 0.10f, 1f);
        for (int y = 0; y < h; y++)
        {
            float a = 0.85f * (y + 0.5f) / h;
            for (int x = 0; x < w; x++) Set(px, w, h, x, y, Color.Lerp(Get(px, w, h, x, y), shade, a));
        }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    static void Skyline(Color32[] px, int w, int h, System.Random rng, float baseY, float minH, float maxH, Color body, bool windows)
    {
        int x = -rng.Next(20);
        while (x < w)
        {
            int bw = 18 + rng.Next(38);
            int bh = (int)(minH + rng.NextDouble() * (maxH - minH));
            int topY = (int)baseY - bh;
            for (int yy = topY; yy < (int)baseY; yy++)
                for (int xx = x; xx < x + bw; xx++)
                {
                    if ((uint)xx >= (uint)w || (uint)yy >= (uint)h) continue;
                    Color c = body;
                    if (windows && (xx - x) % 6 >= 2 && (xx - x) % 6 <= 3 && (yy - topY) % 8 >= 3 && (yy - topY) % 8 <= 5
                        && xx - x > 2 && xx < x + bw - 2 && yy > topY + 3 && ((xx * 7 + yy * 13) ^ (x * 31)) % 5 < 2)
                        c = Color.Hex("#FFCF6B");
                    Set(px, w, h, xx, yy, c);
                }
            if (rng.Next(3) == 0 && bw > 24)
            {
                // An antenna on some towers.
                int ax = x + bw / 2;
                for (int yy = topY - 10; yy < topY; yy++) if ((uint)ax < (uint)w && (uint)yy < (uint)h) Set(px, w, h, ax, yy, body);
            }
            x += bw + rng.Next(4);
        }
    }

    static void Set(Color32[] px, int w, int h, int x, int yTop, Color c) => px[(h - 1 - yTop) * w + x] = c;
    static Color Get(Color32[] px, int w, int h, int x, int yTop) => px[(h - 1 - yTop) * w + x];
}
