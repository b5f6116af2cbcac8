using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Analytics;

/// <summary>
/// Opens files the way a hostile data folder demands: never through a symbolic link, never blocking on a FIFO, and
/// only ever a regular file; .NET's own FileStream follows links and blocks on a FIFO, so this asks libc directly.
/// </summary>
internal static class SafeFile
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    static extern int FStat(int fd, byte[] buf);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    static extern int FTruncate(int fd, long length);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Exclusive = 0x80, Append = 0x400, NonBlock = 0x800, CloseOnExec = 0x80000;
    // These two differ between x86-64 and the generic layout (arm64).
    static readonly int NoFollow = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 0x20000 : 0x8000;
    static readonly int DirectoryOnly = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 0x10000 : 0x4000;
    static readonly int ModeOffset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
    const int ELoop = 40, ENxio = 6, EIsDir = 21, EExist = 17, ENoSpc = 28, ENoEnt = 2;

    /// <summary>Opens a regular file to append to, making it when missing; null with a reason for anything else at the path.</summary>
    public static SafeFileHandle OpenAppend(string path, out string refusal) =>
        OpenChecked(path, WriteOnly | Create | Append | NoFollow | NonBlock | CloseOnExec, out refusal);

    /// <summary>Makes a new regular file; null with a reason when anything already stands at the path.</summary>
    public static SafeFileHandle CreateNew(string path, out string refusal) =>
        OpenChecked(path, WriteOnly | Create | Exclusive | NoFollow | NonBlock | CloseOnExec, out refusal);

    /// <summary>Opens an existing regular file to read; null with a reason when it is missing or anything else.</summary>
    public static SafeFileHandle OpenRead(string path, out string refusal) =>
        OpenChecked(path, ReadOnly | NoFollow | NonBlock | CloseOnExec, out refusal);

    static SafeFileHandle OpenChecked(string path, int flags, out string refusal)
    {
        int fd = Open(path, flags, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            refusal = errno switch
            {
                ELoop => "it is a symbolic link",
                ENxio => "it is a FIFO (named pipe)",
                EIsDir => "it is a folder",
                EExist => "something already stands there",
                ENoEnt => "it is missing",
                ENoSpc => "the disk is full",
                _ => Marshal.GetPInvokeErrorMessage(errno),
            };
            return null;
        }
        var buf = new byte[256];
        if (FStat(fd, buf) != 0)
        {
            refusal = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            Close(fd);
            return null;
        }
        uint mode = BitConverter.ToUInt32(buf, ModeOffset) & 0xF000;
        if (mode != 0x8000)
        {
            refusal = "it is " + FileKinds.Describe(mode switch
            {
                0x4000 => FileKind.Directory,
                0x1000 => FileKind.Fifo,
                0x2000 => FileKind.CharDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            });
            Close(fd);
            return null;
        }
        refusal = null;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Brings the file's bytes to the disk; throws IOException when the disk refuses.</summary>
    public static void Flush(SafeFileHandle h)
    {
        bool added = false;
        h.DangerousAddRef(ref added);
        try
        {
            if (FSync((int)h.DangerousGetHandle()) != 0) throw Failure("fsync");
        }
        finally { if (added) h.DangerousRelease(); }
    }

    /// <summary>Cuts a file back to a length (a torn append after a full disk); false when that fails too.</summary>
    public static bool TryTruncate(SafeFileHandle h, long length)
    {
        bool added = false;
        h.DangerousAddRef(ref added);
        try { return FTruncate((int)h.DangerousGetHandle(), length) == 0; }
        finally { if (added) h.DangerousRelease(); }
    }

    /// <summary>Makes a folder's entries (a file made or removed) durable; a failure here only costs durability on power loss.</summary>
    public static void FlushFolder(string dir)
    {
        int fd = Open(dir, ReadOnly | DirectoryOnly | CloseOnExec, 0);
        if (fd < 0) return;
        FSync(fd);
        Close(fd);
    }

    static IOException Failure(string what)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"{what}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }
}
