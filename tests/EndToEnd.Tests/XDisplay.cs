using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, otherwise a private Xvfb on the
/// first free display number from :97, stopped when the tests are done.
/// </summary>
public sealed class XDisplay : IDisposable
{
    static readonly Lazy<string> Unavailable = new(() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null
            ? null
            : "no X display: DISPLAY is empty and Xvfb is not installed (apt-get install xvfb)");

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string SkipReason => Unavailable.Value;

    Process _xvfb;
    public string Name { get; }

    public XDisplay()
    {
        string own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) { Name = own; return; }
        string xvfb = FindXvfb();
        if (xvfb == null) return;   // the tests are skipped with SkipReason
        for (int n = 97; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            var wait = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && wait.Elapsed.TotalSeconds < 15) Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                // Another server took the number meanwhile: try the next one.
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            _xvfb = p;
            Name = $":{n}";
            return;
        }
        throw new InvalidOperationException("no free X display number between :97 and :159");
    }

    static string FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Asks the top-level window with that title to close, as its close button would. False if there is none.</summary>
    public bool RequestClose(string title)
    {
        IntPtr d = XOpenDisplay(Name);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to X display {Name}");
        try
        {
            IntPtr root = XDefaultRootWindow(d);
            IntPtr window = Find(d, root, title, 3);
            if (window == IntPtr.Zero) return false;
            var ev = new XClientMessageEvent
            {
                type = ClientMessage,
                window = window,
                message_type = XInternAtom(d, "WM_PROTOCOLS", false),
                format = 32,
                data0 = XInternAtom(d, "WM_DELETE_WINDOW", false),
                data1 = IntPtr.Zero,
            };
            XSendEvent(d, window, false, IntPtr.Zero, ref ev);
            XFlush(d);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    public bool HasWindow(string title)
    {
        IntPtr d = XOpenDisplay(Name);
        if (d == IntPtr.Zero) return false;
        try { return Find(d, XDefaultRootWindow(d), title, 3) != IntPtr.Zero; }
        finally { XCloseDisplay(d); }
    }

    internal static IntPtr Find(IntPtr d, IntPtr w, string title, int depth)
    {
        if (XFetchName(d, w, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            string s = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (s == title) return w;
        }
        if (depth == 0 || XQueryTree(d, w, out _, out _, out IntPtr children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Find(d, Marshal.ReadIntPtr(children, i * IntPtr.Size), title, depth - 1);
                if (found != IntPtr.Zero) return found;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return IntPtr.Zero;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            // SIGTERM lets the server remove its lock file and socket; a kill would leave them for the next run to step over.
            if (!_xvfb.HasExited && kill(_xvfb.Id, SIGTERM) == 0) _xvfb.WaitForExit(5000);
            if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }

    // ----- the few Xlib calls needed to find a window and ask it to close -----

    const int ClientMessage = 33;
    const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    struct XClientMessageEvent
    {
        public int type;
        public IntPtr serial;
        public int send_event;
        public IntPtr display;
        public IntPtr window;
        public IntPtr message_type;
        public int format;
        public IntPtr data0, data1, data2, data3, data4;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, ref XClientMessageEvent ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<XDisplay> { }

/// <summary>A test that needs an X display; skipped with the reason when none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XDisplay.SkipReason is string why) Skip = why;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XDisplay.SkipReason is string why) Skip = why;
    }
}
