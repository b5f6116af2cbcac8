using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Hands what has been drawn so far to the renderer without waiting for it. The software renderer only starts
/// rasterising when its queue is flushed, at the latest when the frame is shown; a flush now and then while the
/// 3D pass is still being sent lets its raster threads work on the first part while this thread prepares the rest.
/// </summary>
internal static class GlFlush
{
    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void NativeFlush();

    static bool _unavailable;

    public static void Now()
    {
        if (_unavailable) return;
        try { NativeFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the frame is the same, only rasterised all at once at the end.
            _unavailable = true;
        }
    }
}
