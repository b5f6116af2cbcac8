using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Puts a CPU-drawn picture straight onto the game's X window (XPutImage), for the one frame drawn before the GPU
/// path has a program to draw with. Only a true-colour window of 32-bit pixels (red, green, blue in the low three
/// bytes, least significant first) is served; anything else answers false and the frame is drawn by the GPU path.
/// </summary>
internal static unsafe class XImagePresenter
{
    const string X11 = "libX11.so.6";
    const int ZPixmap = 2, LsbFirst = 0;

    [DllImport(X11)] static extern int XGetWindowAttributes(IntPtr display, ulong window, byte* attributes);
    [DllImport(X11)] static extern IntPtr XCreateImage(IntPtr display, IntPtr visual, uint depth, int format, int offset, IntPtr data, uint width, uint height, int pad, int bytesPerLine);
    [DllImport(X11)] static extern IntPtr XCreateGC(IntPtr display, ulong drawable, ulong mask, IntPtr values);
    [DllImport(X11)] static extern int XFreeGC(IntPtr display, IntPtr gc);
    [DllImport(X11)] static extern int XPutImage(IntPtr display, ulong drawable, IntPtr gc, IntPtr image, int srcX, int srcY, int dstX, int dstY, uint width, uint height);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XFree(IntPtr data);

    /// <summary>Whether the window takes such pictures at this size; checked before the picture is drawn.</summary>
    public static bool CanPresent(int width, int height) => Visual(width, height, out _, out _);

    /// <summary>Puts the pixels (0x00RRGGBB, rows from the top) over the whole window; false when it cannot.</summary>
    public static bool Present(uint[] pixels, int width, int height)
    {
        if (pixels.Length < width * height || !Visual(width, height, out IntPtr visual, out int depth)) return false;
        IntPtr display = XWindowWatch.Display;
        ulong window = XWindowWatch.Window;
        try
        {
            fixed (uint* data = pixels)
            {
                IntPtr image = XCreateImage(display, visual, (uint)depth, ZPixmap, 0, (IntPtr)data, (uint)width, (uint)height, 32, width * 4);
                if (image == IntPtr.Zero) return false;
                try
                {
                    // XImage: width, height, xoffset, format, data, byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad,
                    // depth, bytes_per_line, bits_per_pixel.
                    int byteOrder = *(int*)((byte*)image + 24), bytesPerLine = *(int*)((byte*)image + 44), bitsPerPixel = *(int*)((byte*)image + 48);
                    if (byteOrder != LsbFirst || bitsPerPixel != 32 || bytesPerLine != width * 4) return false;
                    IntPtr gc = XCreateGC(display, window, 0, IntPtr.Zero);
                    if (gc == IntPtr.Zero) return false;
                    XPutImage(display, window, gc, image, 0, 0, 0, 0, (uint)width, (uint)height);
                    XFreeGC(display, gc);
                    XFlush(display);
                    return true;
                }
                // The pixels are ours: only the image's own record is freed, as XDestroyImage would free both.
                finally { XFree(image); }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    static bool Visual(int width, int height, out IntPtr visual, out int depth)
    {
        visual = IntPtr.Zero;
        depth = 0;
        IntPtr display = XWindowWatch.Display;
        ulong window = XWindowWatch.Window;
        if (display == IntPtr.Zero || window == 0 || XWindowWatch.WindowGone || width <= 0 || height <= 0) return false;
        try
        {
            // XWindowAttributes: x, y, width, height, border_width, depth, visual, ... (a few hundred bytes in all).
            byte* attributes = stackalloc byte[256];
            if (XGetWindowAttributes(display, window, attributes) == 0) return false;
            int w = *(int*)(attributes + 8), h = *(int*)(attributes + 12);
            depth = *(int*)(attributes + 20);
            visual = *(IntPtr*)(attributes + 24);
            if (w != width || h != height || (depth != 24 && depth != 32) || visual == IntPtr.Zero) return false;
            // Visual: ext_data, visualid, class, red_mask, green_mask, blue_mask, ...
            const int TrueColor = 4;
            byte* v = (byte*)visual;
            return *(int*)(v + 16) == TrueColor && *(ulong*)(v + 24) == 0xFF0000 && *(ulong*)(v + 32) == 0xFF00 && *(ulong*)(v + 40) == 0xFF;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
