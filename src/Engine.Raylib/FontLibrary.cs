using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The UI's fonts: the system sans-serif (regular and bold) at each size of <see cref="FontSizes.Ladder"/>, each
/// rasterised the first time text of that size and style is measured or drawn. Without fontconfig or the files,
/// raylib's built-in font stands in, with one warning.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    readonly Task<string[]> _lookup;
    readonly FontFace[,] _faces = new FontFace[2, FontSizes.Ladder.Length];
    readonly int[] _codepoints = FontSizes.Codepoints();
    string[] _paths;
    readonly Dictionary<string, TrueTypeMetrics> _metrics = new();
    readonly Task<Dictionary<string, TrueTypeMetrics>> _warm;
    FontFace _builtIn;
    bool _warned;

    public FontLibrary(Task<string[]> lookup, bool warmUp = false)
    {
        _lookup = lookup;
        if (warmUp) _warm = Task.Run(WarmUp);
    }

    /// <summary>
    /// On a worker while the window opens: the fonts' metrics are read, and the rasteriser is run once on a single
    /// small glyph, so the first text of the first frame only waits for its own glyphs.
    /// </summary>
    Dictionary<string, TrueTypeMetrics> WarmUp()
    {
        var read = new Dictionary<string, TrueTypeMetrics>();
        string[] paths;
        try { paths = _lookup.Wait(5000) ? _lookup.Result : null; }
        catch (AggregateException) { paths = null; }
        if (paths == null) return read;
        foreach (var path in paths)
        {
            if (path == null || read.ContainsKey(path)) continue;
            var metrics = TrueTypeMetrics.Read(path, _codepoints);
            if (metrics != null) read[path] = metrics;
        }
        if (paths[0] != null) FontFace.WarmUp(paths[0]);
        return read;
    }

    /// <summary>
    /// While set, faces loaded keep their glyphs' own pixels (the window's first frame may be drawn on the CPU from
    /// them); <see cref="ReleaseGlyphImages"/> clears it and frees what was kept.
    /// </summary>
    public bool KeepGlyphImages { get; set; }

    public void ReleaseGlyphImages()
    {
        KeepGlyphImages = false;
        foreach (var f in _faces) f?.ReleaseGlyphImages();
    }

    public FontFace Get(FontStyle style, float size)
    {
        int s = style == FontStyle.Bold ? 1 : 0;
        int i = FontSizes.PickIndex(size);
        return _faces[s, i] ?? Load(s, i);
    }

    FontFace Load(int style, int sizeIndex)
    {
        _paths ??= Paths();
        int px = FontSizes.Ladder[sizeIndex];
        string path = _paths[style] ?? _paths[0];
        FontFace face = path != null ? FontFace.Load(path, px, _codepoints, Metrics(path), KeepGlyphImages) : null;
        if (face == null && style != 0 && _paths[0] != null && _paths[0] != path) face = FontFace.Load(_paths[0], px, _codepoints, Metrics(_paths[0]), KeepGlyphImages);
        if (face == null)
        {
            if (!_warned)
            {
                _warned = true;
                RaylibLog.Report(LogLevel.Warning, path == null
                    ? "No system font found through fontconfig (fc-match sans); text uses raylib's built-in font."
                    : $"The font {path} could not be loaded; text uses raylib's built-in font.");
            }
            face = _builtIn ??= FontFace.BuiltIn();
        }
        _faces[style, sizeIndex] = face;
        return face;
    }

    TrueTypeMetrics Metrics(string path)
    {
        if (_warm != null && _metrics.Count == 0)
        {
            try { foreach (var (p, m) in _warm.Result) _metrics[p] = m; }
            catch (AggregateException) { }
        }
        if (!_metrics.TryGetValue(path, out var found)) _metrics[path] = found = TrueTypeMetrics.Read(path, _codepoints);
        return found;
    }

    string[] Paths()
    {
        try { return _lookup.Wait(5000) ? _lookup.Result : new string[2]; }
        catch (AggregateException) { return new string[2]; }
    }

    public void Dispose()
    {
        foreach (var f in _faces) if (f != null && f != _builtIn) f.Unload();
        Array.Clear(_faces);
    }
}
