using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Opens and closes raylib's playback device. On Linux the sound library prints pages of errors on standard error
/// when there is no card; those are the library's, not the game's, so file descriptor 2 points at /dev/null
/// while the device is being opened. raylib's own one-line verdict still goes through its log.
/// </summary>
public static partial class RaylibAudioDevice
{
    const int StdErr = 2;
    const int WriteOnly = 1;

    public static bool IsOpen { get; private set; }

    /// <summary>Opens the device; false when there is none (the caller then plays silently).</summary>
    public static bool Open()
    {
        if (IsOpen) return true;
        int saved = OperatingSystem.IsLinux() ? Silence() : -1;
        try { RL.InitAudioDevice(); }
        finally { if (saved >= 0) Restore(saved); }
        IsOpen = RL.IsAudioDeviceReady();
        return IsOpen;
    }

    public static void Close()
    {
        if (!IsOpen) return;
        RL.CloseAudioDevice();
        IsOpen = false;
    }

    /// <summary>Points standard error at /dev/null; returns a copy of the old descriptor, or -1 when that failed.</summary>
    static int Silence()
    {
        try
        {
            int saved = dup(StdErr);
            if (saved < 0) return -1;
            int nul = open("/dev/null", WriteOnly);
            if (nul < 0 || dup2(nul, StdErr) < 0)
            {
                if (nul >= 0) close(nul);
                close(saved);
                return -1;
            }
            close(nul);
            return saved;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    static void Restore(int saved)
    {
        dup2(saved, StdErr);
        close(saved);
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")] private static partial int dup(int fd);
    [LibraryImport("libc.so.6", EntryPoint = "dup2")] private static partial int dup2(int oldFd, int newFd);
    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);
    [LibraryImport("libc.so.6", EntryPoint = "close")] private static partial int close(int fd);
}
