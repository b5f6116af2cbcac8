using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The C library's heap, where raylib and the GL driver keep their copies of what was uploaded.</summary>
internal static partial class NativeHeap
{
    static bool _unavailable;

    /// <summary>Hands the heap's free pages back to the system (glibc's malloc_trim); nothing where there is no such call.</summary>
    public static void Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
