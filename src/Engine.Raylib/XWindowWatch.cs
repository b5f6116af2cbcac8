using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Notices the window being taken away from outside: destroyed by another X client (every later request on it
/// fails) or its connection killed (xdotool windowkill). Xlib's own handlers print an X error and end the process
/// with exit 1 there; this turns both into a close request, so the game quits as after a normal window close and
/// flushes its settings. Any other X error still goes to the handler that was there before (Xlib's prints and exits).
/// </summary>
internal static unsafe class XWindowWatch
{
    const string X11 = "libX11.so.6";
    static IntPtr _display;
    static ulong _window;
    static delegate* unmanaged<IntPtr, IntPtr, int> _previous;
    static int _gone;

    [DllImport(X11)] static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)] static extern IntPtr XSetIOErrorHandler(IntPtr handler);
    [DllImport(X11)] static extern void XSetIOErrorExitHandler(IntPtr display, IntPtr handler, IntPtr userData);

    /// <summary>GLFW's X connection and the game window on it, once installed (zero otherwise).</summary>
    public static IntPtr Display => _display;
    public static ulong Window => _window;

    /// <summary>The window is gone, or the connection to the X server is: close as if the user had closed it.</summary>
    public static bool WindowGone => Volatile.Read(ref _gone) != 0;

    /// <summary>The connection is gone, so nothing more may be asked of the X server (closing the window included).</summary>
    public static bool ConnectionLost { get; private set; }

    /// <summary>Watches the current GLFW window; answers false when GLFW's X objects cannot be reached.</summary>
    public static bool Install()
    {
        _display = IntPtr.Zero;
        _window = 0;
        var current = NativeSymbols.Find("glfwGetCurrentContext");
        var display = NativeSymbols.Find("glfwGetX11Display");
        var window = NativeSymbols.Find("glfwGetX11Window");
        if (current == IntPtr.Zero || display == IntPtr.Zero || window == IntPtr.Zero) return false;
        IntPtr glfwWindow = ((delegate* unmanaged<IntPtr>)current)();
        if (glfwWindow == IntPtr.Zero) return false;
        try
        {
            _display = ((delegate* unmanaged<IntPtr>)display)();
            _window = ((delegate* unmanaged<IntPtr, ulong>)window)(glfwWindow);
            _gone = 0;
            ConnectionLost = false;
            var before = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError);
            if (before != (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError) _previous = (delegate* unmanaged<IntPtr, IntPtr, int>)before;
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, int>)&OnConnectionLost);
            XSetIOErrorExitHandler(_display, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, void>)&OnConnectionLostExit, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // XErrorEvent: int type; Display *display; XID resourceid; unsigned long serial; unsigned char error_code ...
    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, IntPtr errorEvent)
    {
        ulong resource = (ulong)Marshal.ReadInt64(errorEvent, 16);
        // Once the window is gone, the GLX objects made for it fail too, closing included: none of that is news.
        if (display == _display && (resource == _window && _window != 0 || WindowGone))
        {
            Volatile.Write(ref _gone, 1);
            return 0;
        }
        return _previous != null ? _previous(display, errorEvent) : 0;
    }

    [UnmanagedCallersOnly]
    static int OnConnectionLost(IntPtr display)
    {
        if (display == _display) { ConnectionLost = true; Volatile.Write(ref _gone, 1); }
        return 0;
    }

    // Returning from the exit handler keeps the process alive; Xlib then refuses every further request on the display.
    [UnmanagedCallersOnly]
    static void OnConnectionLostExit(IntPtr display, IntPtr userData)
    {
        ConnectionLost = true;
        Volatile.Write(ref _gone, 1);
    }
}
