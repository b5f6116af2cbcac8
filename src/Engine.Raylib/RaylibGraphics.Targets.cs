using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

public sealed partial class RaylibGraphics
{
    /// <summary>
    /// Every off-window target and uploaded texture alive now, with its size and what it holds in bytes (colour at
    /// four bytes a pixel, a depth buffer at four more): what the window's drawing keeps in the driver's memory.
    /// </summary>
    public IReadOnlyList<GraphicsTarget> LiveTargets()
    {
        var list = new List<GraphicsTarget>();
        void Add(string what, in RenderTexture2D t, bool depth = false)
        {
            if (t.Id == 0) return;
            int w = t.Texture.Width, h = t.Texture.Height;
            list.Add(new GraphicsTarget(what, w, h, (long)w * h * (depth ? 8 : 4)));
        }
        Add("uiLayer", _uiLayer);
        Add("scenePicture", _scenePicture, depth: true);
        Add("composed", _composed);
        Add("wholeFrame", _whole);
        for (int p = 0; p < MaxKeptPages; p++)
        {
            int held = 0;
            for (int i = 0; i < _keptCount; i++) if (_kept[i].page == p && _kept[i].valid) held++;
            Add($"keptPage{p} ({held} held)", _keptPages[p]);
        }
        foreach (var t in _textures)
        {
            var tex = t.Texture;
            if (tex.Id == 0) continue;
            list.Add(new GraphicsTarget(t.Owner?.name is { Length: > 0 } n ? "texture " + n : "texture", tex.Width, tex.Height, (long)tex.Width * tex.Height * 4));
        }
        if (_pixelScratch.Length > 0) list.Add(new GraphicsTarget("uploadScratch (managed)", _pixelScratch.Length, 1, _pixelScratch.Length * 4L));
        return list;
    }
}
