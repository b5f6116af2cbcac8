/*
 * Turns clips into WAVE file images and back. Encode sizes the buffer, writes a fixed 44-byte
 * header and then the interleaved samples, little-endian throughout. Decode walks the chunks of an
 * image until it meets the sample data, remembering the format chunk on the way, and hands both to
 * Samples, which scales the values to floats for a new clip. Write and Read wrap these two with
 * file access. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Names both the encoding of a file and the way a clip stores its own samples, so Encode has four
/// combinations to handle.
/// </summary>
public enum WavSampleFormat { Pcm16, Float32 }

/// <summary>RIFF/WAVE files to and from clips: 16-bit PCM or 32-bit float out; 8, 16, 24, 32-bit PCM and 32-bit float in.</summary>
public static class WavFile
{
    internal const int HeaderSize = 44;
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static int EncodedSize(AudioClip clip, WavSampleFormat format) =>
        HeaderSize + clip.samples * clip.channels * BytesPerSample(format);

    public static byte[] Encode(AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var bytes = new byte[EncodedSize(clip, format)];
        Encode(clip, bytes, format);
        return bytes;
    }

    /// <summary>Writes the file image into <paramref name="dest"/>, which must be <see cref="EncodedSize"/> long.</summary>
    public static void Encode(AudioClip clip, Span<byte> dest, WavSampleFormat format)
    {
        int size = EncodedSize(clip, format);
        // A longer buffer is accepted, and the bytes past the file size are left as they were.
        if (dest.Length < size) throw new ArgumentException($"The buffer holds {dest.Length} bytes; the file needs {size}.", nameof(dest));
        WriteHeader(dest, clip.channels, clip.frequency, format, clip.samples * clip.channels);
        var o = dest[HeaderSize..];
        int n = clip.samples * clip.channels;
        // A clip stored as 16-bit goes to a 16-bit file value for value, with no round trip
        // through float that could alter a sample.
        if (clip.sampleFormat == WavSampleFormat.Pcm16)
        {
            var pcm = clip.Pcm16Data;
            if (format == WavSampleFormat.Float32)
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteSingleLittleEndian(o[(i * 4)..], clip.SampleAt(i));
            else
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(o[(i * 2)..], pcm[i]);
            return;
        }
        var data = clip.Data;
        if (format == WavSampleFormat.Float32)
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteSingleLittleEndian(o[(i * 4)..], data[i]);
        else
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(o[(i * 2)..], AudioClip.ToPcm16(data[i]));
    }

    /// <summary>The 44-byte header of a file holding <paramref name="values"/> interleaved samples.</summary>
    internal static void WriteHeader(Span<byte> dest, int channels, int frequency, WavSampleFormat format, int values)
    {
        int bps = BytesPerSample(format);
        int dataBytes = values * bps;
        Ascii(dest, 0, "RIFF");
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself. With 100 stereo
        // frames of 16 bits, the data takes 400 bytes, this field says 436 and the file is 444
        // long.
        BinaryPrimitives.WriteInt32LittleEndian(dest[4..], HeaderSize + dataBytes - 8);
        Ascii(dest, 8, "WAVE");
        Ascii(dest, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(dest[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(dest[20..], format == WavSampleFormat.Float32 ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(dest[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(dest[24..], frequency);
        // Bytes per second, then bytes per frame: 44100 Hz stereo at 16 bits gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(dest[28..], frequency * channels * bps);
        BinaryPrimitives.WriteUInt16LittleEndian(dest[32..], (ushort)(channels * bps));
        BinaryPrimitives.WriteUInt16LittleEndian(dest[34..], (ushort)(bps * 8));
        Ascii(dest, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(dest[40..], dataBytes);
    }

    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        // The path is made absolute first, so a bare file name yields the current directory
        // instead of an empty string.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(clip, format));
    }

    public static AudioClip Read(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>A clip from a file image; a file that is not a readable WAVE gives an <see cref="InvalidDataException"/> saying why.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !Is(file, 0, "RIFF") || !Is(file, 8, "WAVE")) throw Bad(name, "not a RIFF/WAVE file");
        int pos = 12;
        int channels = 0, rate = 0, bits = 0;
        ushort tag = 0;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            // A size above the int range reads as negative. The sum is done in long so that a huge
            // length cannot wrap round and pass the test.
            if (len < 0 || pos + 8 + (long)len > file.Length) throw Bad(name, $"chunk at byte {pos} runs past the end");
            var body = file.Slice(pos + 8, len);
            if (Is(file, pos, "fmt "))
            {
                // The fields read below end with the bit depth at bytes 14 and 15, hence the
                // minimum of 16.
                if (len < 16) throw Bad(name, "format chunk too short");
                tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible form keeps the real tag in the first two bytes of its sub-format,
                // at offset 24. In a shorter chunk the tag stays as it is and Samples rejects it.
                if (tag == FormatExtensible && len >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (Is(file, pos, "data"))
            {
                // This also catches a format chunk that declares zero channels, which would make
                // Samples divide by zero.
                if (channels == 0) throw Bad(name, "data before the format chunk");
                return Samples(body, name, tag, channels, rate, bits);
            }
            // Chunks start at even offsets, so an odd length has a pad byte: 5 bytes of body
            // advance the position by 14.
            pos += 8 + len + (len & 1);
        }
        throw Bad(name, "no data chunk");
    }

    static AudioClip Samples(ReadOnlySpan<byte> body, string name, ushort tag, int channels, int rate, int bits)
    {
        bool pcm = tag == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool flt = tag == FormatFloat && bits == 32;
        if (!pcm && !flt) throw Bad(name, $"unsupported sample format (tag {tag}, {bits} bits)");
        int bps = bits / 8;
        // The division drops an incomplete last frame: 10 bytes of 16-bit stereo make 2 frames.
        int frames = body.Length / (bps * channels);
        if (frames == 0) throw Bad(name, "no samples");
        AudioClip clip;
        // A channel count or rate that the clip refuses as out of range is reported as a bad file,
        // as Decode promises.
        try { clip = AudioClip.Create(name, frames, channels, rate); }
        catch (ArgumentOutOfRangeException e) { throw Bad(name, e.Message); }
        var values = new float[frames * channels];
        for (int i = 0; i < values.Length; i++)
        {
            var s = body[(i * bps)..];
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0. The wider
            // ones are signed; for 24 bits the sbyte cast on the top byte extends the sign, so FF
            // FF FF reads as -1.
            values[i] = flt ? BinaryPrimitives.ReadSingleLittleEndian(s) : bps switch
            {
                1 => (s[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                3 => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        clip.SetData(values, 0);
        return clip;
    }

    static int BytesPerSample(WavSampleFormat f) => f == WavSampleFormat.Float32 ? 4 : 2;
    static void Ascii(Span<byte> dest, int at, string tag) => Encoding.ASCII.GetBytes(tag, dest[at..]);
    /// <summary>
    /// False, not an exception, when fewer than four bytes are left at the offset.
    /// </summary>
    static bool Is(ReadOnlySpan<byte> file, int at, string tag) =>
        file.Length >= at + 4 && file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];
    static InvalidDataException Bad(string name, string why) => new($"WAV '{name}': {why}.");
}
