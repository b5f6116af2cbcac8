using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Asks Xlib whether the display answers before GLFW is started on it: GLFW on an unreachable display makes raylib
/// crash rather than fail, so the game would end in a segmentation fault instead of a clear line.
/// </summary>
internal static class XDisplayProbe
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    static IntPtr _held;

    /// <summary>
    /// Whether the display answers. Kept open, the connection stays until <see cref="Release"/>: a server that resets
    /// when its last client leaves (Xvfb without -noreset) would otherwise refuse the window opened right after.
    /// </summary>
    public static bool CanConnect(string display, out string why, bool keepOpen = false)
    {
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero)
            {
                why = "no X server answers there";
                return false;
            }
            Release();
            if (keepOpen) _held = d;
            else XCloseDisplay(d);
            why = null;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X library libX11.so.6 is not installed";
            return false;
        }
    }

    /// <summary>Closes a connection kept open by <see cref="CanConnect"/>.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }
}
