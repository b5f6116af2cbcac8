using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// Another X client on the test display, doing what a user's devices and tools do to the game's window: pointer
/// clicks and key taps through the server's XTEST extension (as a touchpad's tap-to-click or a fast finger arrive),
/// and destroying the window or killing its connection from outside.
/// </summary>
public sealed class XClient : IDisposable
{
    readonly IntPtr _d;

    public XClient(string display)
    {
        _d = XOpenDisplay(display);
        if (_d == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to X display {display}");
    }

    public IntPtr Window(string title) => XDisplay.Find(_d, XDefaultRootWindow(_d), title, 3);

    /// <summary>Presses and releases the left button at that point of the window, gapMs milliseconds apart.</summary>
    public void Click(string title, int x, int y, int gapMs)
    {
        var w = Window(title);
        if (w == IntPtr.Zero) throw new InvalidOperationException($"no window '{title}'");
        XTranslateCoordinates(_d, w, XDefaultRootWindow(_d), x, y, out int rx, out int ry, out _);
        XTestFakeMotionEvent(_d, -1, rx, ry, 0);
        XFlush(_d);
        Thread.Sleep(150);
        XTestFakeButtonEvent(_d, 1, true, 0);
        XFlush(_d);
        Thread.Sleep(gapMs);
        XTestFakeButtonEvent(_d, 1, false, 0);
        XFlush(_d);
    }

    /// <summary>Presses and releases a key (an X key name such as "Escape"), gapMs milliseconds apart.</summary>
    public void Tap(string keyName, int gapMs)
    {
        uint code = XKeysymToKeycode(_d, XStringToKeysym(keyName));
        XTestFakeKeyEvent(_d, code, true, 0);
        XFlush(_d);
        Thread.Sleep(gapMs);
        XTestFakeKeyEvent(_d, code, false, 0);
        XFlush(_d);
    }

    public void Destroy(string title) { XDestroyWindow(_d, Window(title)); XSync(_d, false); }

    public void KillClient(string title) { XKillClient(_d, Window(title)); XSync(_d, false); }

    public void Dispose() => XCloseDisplay(_d);

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] static extern int XDestroyWindow(IntPtr display, IntPtr window);
    [DllImport("libX11.so.6")] static extern int XKillClient(IntPtr display, IntPtr resource);
    [DllImport("libX11.so.6")] static extern bool XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int x, int y, out int dx, out int dy, out IntPtr child);
    [DllImport("libX11.so.6")] static extern IntPtr XStringToKeysym(string name);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr display, IntPtr keysym);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
}
