using System.Globalization;

namespace Engine;

/// <summary>
/// What the machine tells about itself, read once and lazily from /proc, /sys and /etc (roots injectable for tests),
/// with the command line's impersonations on top. Reading a fact never throws: an unreadable file gives the fallback.
/// </summary>
public sealed class DeviceFacts
{
    public const int Unknown = -1;

    readonly RuntimeOptions _options;
    readonly string _proc, _sys, _etc;
    readonly object _lock = new();
    string _os, _model;
    int? _ram;
    float? _battery;
    int _vram = Unknown;
    string _renderer = "";

    public DeviceFacts(RuntimeOptions options, string procRoot = "/proc", string sysRoot = "/sys", string etcRoot = "/etc")
    {
        _options = options ?? new RuntimeOptions();
        _proc = procRoot;
        _sys = sysRoot;
        _etc = etcRoot;
    }

    public string OperatingSystem => _options.DeviceOs ?? Once(ref _os, ReadOperatingSystem, "Unknown OS");

    /// <summary>Megabytes of memory this process may use: the kernel's total, lowered by the process's memory limit.</summary>
    public int SystemMemoryMb => _options.DeviceRamMb ?? Once(ref _ram, ReadSystemMemory, Unknown);

    /// <summary>Megabytes of graphics memory as the GL driver told it, or -1 when it did not (never a made-up 0).</summary>
    public int GraphicsMemoryMb => _options.DeviceVramMb ?? Volatile.Read(ref _vram);

    /// <summary>0..1; a machine with no battery or on mains power is full; -1 when a battery exists but cannot be read.</summary>
    public float BatteryLevel => _options.DeviceBattery ?? Once(ref _battery, ReadBattery, Unknown);

    public string DeviceModel => Once(ref _model, ReadModel, "PC");

    public string GraphicsDeviceName => Volatile.Read(ref _renderer);

    /// <summary>The window backend reports its GL renderer and, where the driver says it, the graphics memory.</summary>
    public void ReportGraphics(string renderer, int? memoryMb)
    {
        Volatile.Write(ref _renderer, renderer?.Trim() ?? "");
        Volatile.Write(ref _vram, memoryMb is int mb && mb > 0 ? mb : Unknown);
    }

    T Once<T>(ref T slot, Func<T> read, T fallback) where T : class
    {
        lock (_lock) return slot ??= Safe(read, fallback);
    }

    T Once<T>(ref T? slot, Func<T> read, T fallback) where T : struct
    {
        lock (_lock) return slot ??= Safe(read, fallback);
    }

    static T Safe<T>(Func<T> read, T fallback)
    {
        try { return read(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or ArgumentException or NotSupportedException)
        {
            return fallback;
        }
    }

    // ----- operating system -----

    string ReadOperatingSystem()
    {
        string kernel = ReadLine(Path.Combine(_proc, "sys/kernel/osrelease"));
        string distro = null;
        string release = ReadText(Path.Combine(_etc, "os-release"));
        if (release != null)
        {
            foreach (var raw in release.Split('\n'))
            {
                string line = raw.Trim();
                if (!line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal)) continue;
                distro = line["PRETTY_NAME=".Length..].Trim().Trim('"', '\'').Trim();
                break;
            }
        }
        string name = System.OperatingSystem.IsLinux() ? "Linux" : System.OperatingSystem.IsWindows() ? "Windows" : System.OperatingSystem.IsMacOS() ? "Mac OS X" : "Unknown OS";
        string text = name;
        if (!string.IsNullOrEmpty(kernel)) text += " " + kernel;
        if (!string.IsNullOrEmpty(distro)) text += " " + distro;
        return text + (Environment.Is64BitOperatingSystem ? " 64bit" : " 32bit");
    }

    // ----- memory -----

    int ReadSystemMemory()
    {
        long total = ParseMemTotal(ReadText(Path.Combine(_proc, "meminfo")));
        long limit = CgroupLimitBytes();
        if (limit > 0 && (total <= 0 || limit < total)) total = limit;
        if (total <= 0) return Unknown;
        return (int)Math.Min(int.MaxValue, total / (1024 * 1024));
    }

    /// <summary>Bytes of MemTotal in a /proc/meminfo text, or 0.</summary>
    public static long ParseMemTotal(string meminfo)
    {
        if (meminfo == null) return 0;
        foreach (var line in meminfo.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb)) return 0;
            string unit = parts.Length > 1 ? parts[1] : "kB";
            long factor = unit switch { "kB" => 1024, "mB" or "MB" => 1024 * 1024, "B" => 1, _ => 1024 };
            return kb > long.MaxValue / factor ? long.MaxValue : kb * factor;
        }
        return 0;
    }

    /// <summary>The lowest memory limit on the process's cgroup path (v2 memory.max, v1 memory.limit_in_bytes), or 0 for none.</summary>
    long CgroupLimitBytes()
    {
        string cgroupRoot = Path.Combine(_sys, "fs/cgroup");
        long best = 0;
        string self = ReadText(Path.Combine(_proc, "self/cgroup"));
        var candidates = new List<string>();
        if (self != null)
        {
            foreach (var raw in self.Split('\n'))
            {
                var f = raw.Trim().Split(':', 3);
                if (f.Length != 3) continue;
                string rel = f[2].TrimStart('/');
                if (f[0] == "0" && f[1].Length == 0) AddAncestors(candidates, cgroupRoot, rel, "memory.max");
                else if (f[1].Split(',').Contains("memory")) AddAncestors(candidates, Path.Combine(cgroupRoot, "memory"), rel, "memory.limit_in_bytes");
            }
        }
        // Inside a container the process's own path is often not visible; the namespace root then holds the limit.
        candidates.Add(Path.Combine(cgroupRoot, "memory.max"));
        candidates.Add(Path.Combine(cgroupRoot, "memory/memory.limit_in_bytes"));
        foreach (var file in candidates)
        {
            long v = ParseLimit(ReadLine(file));
            if (v > 0 && (best == 0 || v < best)) best = v;
        }
        return best;
    }

    static void AddAncestors(List<string> into, string root, string rel, string file)
    {
        // Refuse paths that climb out of the cgroup tree.
        if (rel.Split('/').Contains("..")) return;
        string dir = rel;
        while (true)
        {
            into.Add(Path.Combine(root, dir, file));
            if (dir.Length == 0) break;
            int slash = dir.LastIndexOf('/');
            dir = slash < 0 ? "" : dir[..slash];
        }
    }

    /// <summary>A cgroup limit text in bytes; "max" or a v1 "no limit" (near 2^63) is none (0).</summary>
    public static long ParseLimit(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Trim() == "max") return 0;
        if (!long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long v)) return 0;
        return v >= 1L << 62 ? 0 : v;
    }

    // ----- battery -----

    float ReadBattery()
    {
        string root = Path.Combine(_sys, "class/power_supply");
        if (!Directory.Exists(root)) return 1f;
        bool onMains = false, anyBattery = false;
        double sum = 0;
        int read = 0;
        foreach (var dir in Directory.EnumerateDirectories(root).OrderBy(d => d, StringComparer.Ordinal))
        {
            string type = ReadLine(Path.Combine(dir, "type"));
            // A mouse's or a headset's battery is not the machine's.
            if (ReadLine(Path.Combine(dir, "scope")) == "Device") continue;
            if (type is "Mains" or "USB" or "USB_C" or "USB_PD" or "Wireless")
            {
                if (ReadLine(Path.Combine(dir, "online")) == "1") onMains = true;
                continue;
            }
            if (type != "Battery") continue;
            anyBattery = true;
            string status = ReadLine(Path.Combine(dir, "status"));
            if (status is "Charging" or "Full") onMains = true;
            float level = BatteryFraction(dir);
            if (level >= 0) { sum += level; read++; }
        }
        if (!anyBattery || onMains) return 1f;
        return read == 0 ? Unknown : (float)Math.Clamp(sum / read, 0, 1);
    }

    /// <summary>A battery's charge from its capacity (percent), or energy/charge now over full; -1 when none is readable.</summary>
    public static float BatteryFraction(string dir)
    {
        if (TryNumber(ReadLine(Path.Combine(dir, "capacity")), out double pct) && pct >= 0 && pct <= 100) return (float)(pct / 100);
        foreach (var (now, full) in new[] { ("energy_now", "energy_full"), ("charge_now", "charge_full") })
        {
            if (TryNumber(ReadLine(Path.Combine(dir, now)), out double n) && TryNumber(ReadLine(Path.Combine(dir, full)), out double f) && f > 0 && n >= 0)
                return (float)Math.Clamp(n / f, 0, 1);
        }
        return Unknown;
    }

    // ----- model -----

    string ReadModel()
    {
        string dmi = Path.Combine(_sys, "class/dmi/id");
        string vendor = Meaningful(ReadLine(Path.Combine(dmi, "sys_vendor")));
        string product = Meaningful(ReadLine(Path.Combine(dmi, "product_name")));
        if (vendor != null && product != null) return product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
        return product ?? vendor ?? (System.OperatingSystem.IsLinux() ? "Linux PC" : "PC");
    }

    // Firmware fills unset DMI fields with placeholders; they say nothing about the machine.
    static string Meaningful(string s)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        string t = s.Trim();
        string lower = t.ToLowerInvariant();
        if (lower is "to be filled by o.e.m." or "default string" or "system product name" or "system manufacturer" or "not specified" or "none" or "o.e.m.") return null;
        return t;
    }

    static string ReadText(string path) => SysFile.ReadText(path);
    static string ReadLine(string path) => SysFile.ReadLine(path);

    static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);
}
