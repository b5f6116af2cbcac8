/*
 * Decodes a PNG file into a flat RGBA byte array that tests can probe pixel by pixel. Load is the
 * way in: it walks the chunks, joins and inflates the image data, undoes the row filters and
 * passes the finished array to the private constructor. The indexer, Count and DistinctColours
 * only read that array, so a loaded picture does not change.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace EndToEnd.Tests;

/// <summary>A screenshot read back: 8-bit RGB or RGBA PNG, as the game writes them, into RGBA pixels.</summary>
public sealed class PngPicture
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] _rgba;

    PngPicture(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // Rows lie one after another with four bytes a pixel: in a picture 10 wide, pixel (3,
            // 2) starts at byte (2 * 10 + 3) * 4 = 92.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngPicture Load(string path)
    {
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || colour is not (2 or 6))
                    throw new InvalidDataException($"{path}: only 8-bit, non-interlaced RGB or RGBA is read here");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Twelve bytes surround the data: length, type and a checksum, which is skipped
            // unread. A 13-byte IHDR at 8 moves pos to 33.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte, so a 2x2 RGB picture inflates to (6 + 1) * 2 =
        // 14 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left means the same channel one pixel back, already unfiltered in row. The sum
                // wraps at 256: 200 + 100 gives 44.
                int left = i >= channels ? row[i - channels] : 0, up = prev[i], upLeft = i >= channels ? prev[i - channels] : 0;
                row[i] = (byte)(row[i] + f switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {f}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                rgba[o] = row[s]; rgba[o + 1] = row[s + 1]; rgba[o + 2] = row[s + 2];
                rgba[o + 3] = channels == 4 ? row[s + 3] : (byte)255;
            }
            (prev, row) = (row, prev);
        }
        return new PngPicture(width, height, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b: 10, 20, 12 gives p =
        // 18 and distances 8, 2, 6, so 20.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Pixels of a region that pass a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b, byte a), bool> test)
    {
        int n = 0;
        // The region is clamped to the picture, and x1 and y1 are exclusive.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) n++;
        return n;
    }

    /// <summary>Distinct colours in the whole picture: a blank or one-colour frame has very few.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs red, green and blue into one int; alpha is left out, so it cannot make two colours
        // distinct.
        for (int i = 0; i < _rgba.Length; i += 4) seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }
}
