using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Tells the kind of a path through stat(2), which .NET does not expose.</summary>
public static class FileKinds
{
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int Stat(string path, byte[] buf);

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    static extern int LStat(string path, byte[] buf);

    // Where st_mode sits in struct stat: x86-64 has a 64-bit st_nlink before it, the generic layout a 32-bit one after it.
    static readonly int ModeOffset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;

    /// <summary>The kind of the file at the path, following symbolic links unless asked not to.</summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        var buf = new byte[256];
        int r;
        try { r = followLinks ? Stat(path, buf) : LStat(path, buf); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        if (r != 0) return FileKind.Missing;
        uint mode = BitConverter.ToUInt32(buf, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.Symlink,
            _ => FileKind.Other,
        };
    }

    /// <summary>How a kind reads in a message: "a FIFO", "a device".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        FileKind.Symlink => "a symbolic link",
        FileKind.Missing => "missing",
        _ => "not a regular file",
    };
}
