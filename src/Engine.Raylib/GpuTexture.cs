using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// An engine texture uploaded to the GPU, top row first. Kept in <see cref="Texture2D.native"/>. The engine texture
/// is held weakly, so one nothing else holds any more can be collected and its GPU copy unloaded after it.
/// </summary>
internal sealed unsafe class GpuTexture
{
    RlTexture _texture;
    FilterMode _filter;
    TextureWrapMode _wrap;
    bool _fresh = true;

    readonly WeakReference<Texture2D> _owner;

    /// <summary>The engine texture, or null once it was collected.</summary>
    public Texture2D Owner => _owner.TryGetTarget(out var t) ? t : null;
    public RlTexture Texture => _texture;
    /// <summary>Every pixel has full alpha, as of the last upload.</summary>
    public bool Opaque { get; private set; }

    public GpuTexture(Texture2D owner) { _owner = new WeakReference<Texture2D>(owner); }

    /// <summary>Uploads the pixels (again after Apply), reusing the GPU texture while the size is the same.</summary>
    public void Sync(Texture2D t, Color32[] scratch)
    {
        TexturePixels.FlipRows(t.PixelSpan, t.width, t.height, scratch);
        Opaque = AllOpaque(t.PixelSpan);
        fixed (Color32* p = scratch)
        {
            if (_texture.Id != 0 && _texture.Width == t.width && _texture.Height == t.height)
            {
                RL.UpdateTexture(_texture, p);
                if (_filter == FilterMode.Trilinear) RL.GenTextureMipmaps(ref _texture);
            }
            else
            {
                Unload();
                var image = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = RL.LoadTextureFromImage(image);
                _fresh = true;
            }
        }
        ApplySampling(t);
    }

    /// <summary>Filter and wrap follow the engine texture's settings, which may change without an Apply.</summary>
    public void ApplySampling(Texture2D t)
    {
        if (_fresh || t.filterMode != _filter)
        {
            if (t.filterMode == FilterMode.Trilinear && _texture.Mipmaps <= 1) RL.GenTextureMipmaps(ref _texture);
            RL.SetTextureFilter(_texture, t.filterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
            _filter = t.filterMode;
        }
        if (_fresh || t.wrapMode != _wrap)
        {
            RL.SetTextureWrap(_texture, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            _wrap = t.wrapMode;
        }
        _fresh = false;
    }

    static bool AllOpaque(ReadOnlySpan<Color32> pixels)
    {
        foreach (ref readonly var p in pixels) if (p.a != 255) return false;
        return pixels.Length > 0;
    }

    public void Unload()
    {
        if (_texture.Id != 0) RL.UnloadTexture(_texture);
        _texture = default;
    }
}
