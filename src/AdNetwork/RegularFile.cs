using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace AdNetwork;

/// <summary>
/// Reads a small settings file only when it is a regular file: a FIFO, a device or a directory where the file
/// should be is refused without blocking, and a file over the size limit is refused without reading it all.
/// </summary>
static class RegularFile
{
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    /// <summary>The file's bytes, or null with the reason (missing is reported as <paramref name="missing"/>).</summary>
    public static byte[] Read(string path, int maxBytes, out string error, out bool missing)
    {
        error = null;
        missing = false;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            missing = true;
            return null;
        }
        if (Directory.Exists(path))
        {
            error = "it is a directory, not a file";
            return null;
        }
        try
        {
            using var handle = OperatingSystem.IsLinux() ? OpenChecked(path, maxBytes, out error) : OpenPortable(path, maxBytes, out error);
            if (handle == null) return null;
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            var buffer = new byte[maxBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > maxBytes)
            {
                error = $"it is larger than {maxBytes} bytes";
                return null;
            }
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or DllNotFoundException or EntryPointNotFoundException)
        {
            error = e.Message;
            return null;
        }
    }

    static unsafe SafeFileHandle OpenChecked(string path, int maxBytes, out string error)
    {
        // Opened without blocking so a FIFO with no writer cannot hold the game; its type is then read from the open file itself.
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            error = $"it cannot be opened (errno {Marshal.GetLastPInvokeError()})";
            return null;
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        byte* stx = stackalloc byte[256];
        if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, stx) != 0)
        {
            handle.Dispose();
            error = $"its type cannot be read (errno {Marshal.GetLastPInvokeError()})";
            return null;
        }
        int mode = *(ushort*)(stx + 28);
        long size = *(long*)(stx + 40);
        if ((mode & S_IFMT) != S_IFREG)
        {
            handle.Dispose();
            error = "it is not a regular file (a FIFO, a device or a socket)";
            return null;
        }
        if (size > maxBytes)
        {
            handle.Dispose();
            error = $"it is larger than {maxBytes} bytes";
            return null;
        }
        error = null;
        return handle;
    }

    static SafeFileHandle OpenPortable(string path, int maxBytes, out string error)
    {
        var info = new FileInfo(path);
        if (info.Length > maxBytes)
        {
            error = $"it is larger than {maxBytes} bytes";
            return null;
        }
        error = null;
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }
}
