using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Finds functions of the loaded libraylib that it does not export (the GLFW it carries inside), by reading the
/// library's own ELF symbol table: an exported function of known table value gives the load address. Answers
/// nothing when the library was stripped, so callers keep a fallback.
/// </summary>
internal static class NativeSymbols
{
    const string Anchor = "InitWindow";
    static Task<Dictionary<string, IntPtr>> _table;
    static readonly object Gate = new();

    /// <summary>Starts reading the table on a worker (the window is opened meanwhile); <see cref="Find"/> waits for it.</summary>
    public static void ReadInBackground()
    {
        lock (Gate) _table ??= Task.Run(Load);
    }

    /// <summary>The address of that function in this process, or zero when it cannot be found.</summary>
    public static IntPtr Find(string name)
    {
        Task<Dictionary<string, IntPtr>> table;
        lock (Gate) table = _table ??= Task.FromResult(Load());
        return table.Result.TryGetValue(name, out var p) ? p : IntPtr.Zero;
    }

    static Dictionary<string, IntPtr> Load()
    {
        var found = new Dictionary<string, IntPtr>();
        try
        {
            IntPtr lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            IntPtr anchor = NativeLibrary.GetExport(lib, Anchor);
            string path = MappedFile(anchor);
            if (path == null) return found;
            var symbols = ReadFunctions(File.ReadAllBytes(path));
            if (!symbols.TryGetValue(Anchor, out ulong anchorValue)) return found;
            long bias = (long)anchor - (long)anchorValue;
            foreach (var (name, value) in symbols) found[name] = (IntPtr)(bias + (long)value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            found.Clear();
        }
        return found;
    }

    /// <summary>The file mapped at that address, from the process's own map.</summary>
    static string MappedFile(IntPtr address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong lo = Convert.ToUInt64(line[..dash], 16), hi = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < lo || a >= hi) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }

    /// <summary>Function symbols of a 64-bit little-endian ELF file's full symbol table: name to table value.</summary>
    internal static Dictionary<string, ulong> ReadFunctions(byte[] elf)
    {
        var result = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1) return result;
        ulong shoff = BitConverter.ToUInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A), shnum = BitConverter.ToUInt16(elf, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (BitConverter.ToUInt32(elf, sh + 4) != 2) continue; // SHT_SYMTAB
            int link = (int)BitConverter.ToUInt32(elf, sh + 0x28);
            ulong off = BitConverter.ToUInt64(elf, sh + 0x18), size = BitConverter.ToUInt64(elf, sh + 0x20), ent = BitConverter.ToUInt64(elf, sh + 0x38);
            int strSh = checked((int)shoff + link * shentsize);
            int strOff = checked((int)BitConverter.ToUInt64(elf, strSh + 0x18));
            int strSize = checked((int)BitConverter.ToUInt64(elf, strSh + 0x20));
            if (ent < 24) return result;
            for (ulong s = off; s + ent <= off + size; s += ent)
            {
                int at = checked((int)s);
                if ((elf[at + 4] & 0xf) != 2) continue; // STT_FUNC
                ulong value = BitConverter.ToUInt64(elf, at + 8);
                int nameAt = (int)BitConverter.ToUInt32(elf, at);
                if (value == 0 || nameAt <= 0 || nameAt >= strSize) continue;
                int start = strOff + nameAt, end = Array.IndexOf(elf, (byte)0, start);
                if (end < 0) continue;
                result.TryAdd(Encoding.ASCII.GetString(elf, start, end - start), value);
            }
        }
        return result;
    }
}
