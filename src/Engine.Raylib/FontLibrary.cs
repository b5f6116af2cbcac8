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
    FontFace _builtIn;
    bool _warned;

    public FontLibrary(Task<string[]> lookup) { _lookup = lookup; }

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
        FontFace face = path != null ? FontFace.Load(path, px, _codepoints, Metrics(path)) : null;
        if (face == null && style != 0 && _paths[0] != null && _paths[0] != path) face = FontFace.Load(_paths[0], px, _codepoints, Metrics(_paths[0]));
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
        if (!_metrics.TryGetValue(path, out var m)) _metrics[path] = m = TrueTypeMetrics.Read(path, _codepoints);
        return m;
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
