using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Reads small kernel and system text files without ever blocking: the file is opened non-blocking, so a FIFO
/// or a device planted where a file should be gives nothing (or at most a capped read) instead of a hung game.
/// </summary>
internal static class SysFile
{
    const int MaxBytes = 65536;
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>The file's text (first 64 KB), or null when it is missing or unreadable.</summary>
    public static string ReadText(string path)
    {
        try
        {
            if (Directory.Exists(path)) return null;
            if (!OperatingSystem.IsLinux()) return File.Exists(path) ? File.ReadAllText(path) : null;
            int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
            if (fd < 0) return null;
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            using var fs = new FileStream(handle, FileAccess.Read, 1);
            var buf = new byte[MaxBytes];
            int total = 0, n;
            while (total < buf.Length && (n = fs.Read(buf, total, buf.Length - total)) > 0) total += n;
            return System.Text.Encoding.UTF8.GetString(buf, 0, total);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                      or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The first line, trimmed, or null.</summary>
    public static string ReadLine(string path)
    {
        string t = ReadText(path);
        if (t == null) return null;
        int nl = t.IndexOf('\n');
        return (nl >= 0 ? t[..nl] : t).Trim();
    }
}
