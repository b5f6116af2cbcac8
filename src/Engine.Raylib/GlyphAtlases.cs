using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// CPU copies of the font atlases that pictures painted off the window's thread use. A painter asks for a style
/// and size from any thread; a face not copied yet is noted as wanted, and the window's thread makes the face and
/// reads its atlas back at the start of its next frame (<see cref="Service"/>), once for the window's life.
/// </summary>
internal sealed class GlyphAtlases
{
    /// <summary>A face with its atlas's coverage, one byte a texel, rows from the top.</summary>
    public sealed class Atlas
    {
        public FontFace Face;
        public byte[] Coverage;
        public int Width, Height;
        public bool Sharp;

        public byte At(int x, int y)
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
            return Coverage[y * Width + x];
        }
    }

    /// <summary>Read back at most this many atlases a frame, so a burst of new sizes does not hold one frame up.</summary>
    const int PerFrame = 2;

    readonly FontLibrary _fonts;
    readonly Atlas[] _atlases = new Atlas[2 * FontSizes.Ladder.Length];
    // Bit i of each word: the ladder's size i of that style is wanted.
    readonly int[] _wanted = new int[2];
    readonly bool[] _failed = new bool[2 * FontSizes.Ladder.Length];

    public GlyphAtlases(FontLibrary fonts) => _fonts = fonts;

    /// <summary>The copy for text of that style and size; null (and asked for) while the window has not made it.</summary>
    public Atlas TryGet(FontStyle style, float size)
    {
        int s = style == FontStyle.Bold ? 1 : 0, i = FontSizes.PickIndex(size);
        var atlas = Volatile.Read(ref _atlases[s * FontSizes.Ladder.Length + i]);
        if (atlas == null && (Volatile.Read(ref _wanted[s]) & (1 << i)) == 0) Interlocked.Or(ref _wanted[s], 1 << i);
        return atlas;
    }

    /// <summary>Sizes asked for and not yet made.</summary>
    public bool AnyWanted => (Volatile.Read(ref _wanted[0]) | Volatile.Read(ref _wanted[1])) != 0;

    /// <summary>Makes the faces asked for and copies their atlases (window's thread, between frames).</summary>
    public void Service()
    {
        int done = 0;
        for (int s = 0; s < 2 && done < PerFrame; s++)
        {
            int wanted = Volatile.Read(ref _wanted[s]);
            for (int i = 0; i < FontSizes.Ladder.Length && done < PerFrame; i++)
            {
                if ((wanted & (1 << i)) == 0) continue;
                int k = s * FontSizes.Ladder.Length + i;
                if (_atlases[k] == null && !_failed[k])
                {
                    done++;
                    var face = _fonts.Get(s == 1 ? FontStyle.Bold : FontStyle.Normal, FontSizes.Ladder[i]);
                    var coverage = face.ReadCoverage();
                    // A driver that does not read textures back leaves the size to the window's own drawing for good.
                    if (coverage == null) _failed[k] = true;
                    else
                    {
                        var t = face.Font.Texture;
                        Volatile.Write(ref _atlases[k], new Atlas { Face = face, Coverage = coverage, Width = t.Width, Height = t.Height, Sharp = face.Sharp });
                    }
                }
                Interlocked.And(ref _wanted[s], ~(1 << i));
            }
        }
    }
}
