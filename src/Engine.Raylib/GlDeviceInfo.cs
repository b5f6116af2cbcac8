/*
 * Asks the current OpenGL context for its renderer name and an estimate of graphics memory in
 * whole megabytes. Query reads the name, then QueryMemory tries up to three vendor extensions and
 * stops at the first that gives a positive figure. An extension is queried only if its name is in
 * the sets built from the GL and GLX extension lists. Nothing is cached, but the calls share the
 * driver's error state, so stale errors are cleared before a result is judged by GetError.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// What the GL driver tells about the graphics device once a context is current: the renderer string and, where an
/// extension reports it, the graphics memory (NVIDIA's and AMD's memory-info extensions, or Mesa's renderer query).
/// </summary>
public static class GlDeviceInfo
{
    const string Gl = "libGL.so.1";
    const int GL_NO_ERROR = 0, GL_RENDERER = 0x1F01, GL_EXTENSIONS = 0x1F03, GL_NUM_EXTENSIONS = 0x821D;
    const int GL_GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX = 0x9048;
    const int GL_TEXTURE_FREE_MEMORY_ATI = 0x87FC;
    const int GLX_RENDERER_VIDEO_MEMORY_MESA = 0x8187;

    [DllImport(Gl, EntryPoint = "glGetString")] static extern IntPtr GetString(int name);
    [DllImport(Gl, EntryPoint = "glGetIntegerv")] static extern unsafe void GetIntegerv(int name, int* data);
    [DllImport(Gl, EntryPoint = "glGetError")] static extern int GetError();
    [DllImport(Gl, EntryPoint = "glXGetProcAddressARB")] static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(Gl, EntryPoint = "glXGetCurrentDisplay")] static extern IntPtr GetCurrentDisplay();
    [DllImport(Gl, EntryPoint = "glXQueryExtensionsString")] static extern IntPtr QueryExtensionsString(IntPtr display, int screen);

    /// <summary>The renderer ("" when the driver gives none) and the memory in MB (null when no extension tells it).</summary>
    public static (string renderer, int? memoryMb) Query()
    {
        try
        {
            string renderer = Marshal.PtrToStringUTF8(GetString(GL_RENDERER)) ?? "";
            return (renderer.Trim(), QueryMemory());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // A missing library or entry point met during the memory query also lands here, so a
            // renderer name already read is dropped with it.
            return ("", null);
        }
    }

    /// <summary>
    /// The source that reports only free memory comes last, so it is used only when neither of the
    /// others answers.
    /// </summary>
    static unsafe int? QueryMemory()
    {
        var gl = Extensions();
        if (gl.Contains("GL_NVX_gpu_memory_info"))
        {
            int kb = 0;
            ClearErrors();
            GetIntegerv(GL_GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX, &kb);
            // The figure is in kilobytes: 8388608 gives 8192. An error or a zero falls through to
            // the next source.
            if (GetError() == GL_NO_ERROR && kb > 0) return kb / 1024;
        }
        if (GlxExtensions().Contains("GLX_MESA_query_renderer"))
        {
            IntPtr fn = GetProcAddress("glXQueryCurrentRendererIntegerMESA");
            if (fn != IntPtr.Zero)
            {
                var query = (delegate* unmanaged<int, uint*, int>)fn;
                uint mb = 0;
                // Non-zero means success here, and the value is already in megabytes. It is capped
                // before the cast so a huge unsigned value cannot turn negative.
                if (query(GLX_RENDERER_VIDEO_MEMORY_MESA, &mb) != 0 && mb > 0) return (int)Math.Min(mb, int.MaxValue);
            }
        }
        if (gl.Contains("GL_ATI_meminfo"))
        {
            // The driver tells only the free texture memory; at start-up that is close to all of it.
            int* info = stackalloc int[4];
            ClearErrors();
            // The driver writes four integers, so a smaller buffer would be overrun; only the
            // first is used.
            GetIntegerv(GL_TEXTURE_FREE_MEMORY_ATI, info);
            if (GetError() == GL_NO_ERROR && info[0] > 0) return info[0] / 1024;
        }
        return null;
    }

    /// <summary>
    /// Each GetError call takes one recorded error away; the limit of 16 ends the loop even if the
    /// driver keeps reporting one.
    /// </summary>
    static void ClearErrors()
    {
        for (int i = 0; i < 16 && GetError() != GL_NO_ERROR; i++) { }
    }

    static unsafe HashSet<string> Extensions()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        IntPtr fn = GetProcAddress("glGetStringi");
        int count = 0;
        ClearErrors();
        GetIntegerv(GL_NUM_EXTENSIONS, &count);
        // An address can be returned for a function the context does not support, so the count
        // must also arrive without error.
        if (fn != IntPtr.Zero && GetError() == GL_NO_ERROR && count > 0)
        {
            var getStringi = (delegate* unmanaged<int, uint, IntPtr>)fn;
            for (uint i = 0; i < (uint)Math.Min(count, 4096); i++)
            {
                string s = Marshal.PtrToStringUTF8(getStringi(GL_EXTENSIONS, i));
                if (!string.IsNullOrEmpty(s)) set.Add(s);
            }
            return set;
        }
        // A compatibility context may still answer the one-string form.
        ClearErrors();
        string all = Marshal.PtrToStringUTF8(GetString(GL_EXTENSIONS));
        if (all != null) foreach (var s in all.Split(' ', StringSplitOptions.RemoveEmptyEntries)) set.Add(s);
        return set;
    }

    static HashSet<string> GlxExtensions()
    {
        IntPtr display = GetCurrentDisplay();
        // Without a current GLX display the set is empty, which skips the Mesa query.
        if (display == IntPtr.Zero) return new HashSet<string>();
        string all = Marshal.PtrToStringUTF8(QueryExtensionsString(display, 0)) ?? "";
        return new HashSet<string>(all.Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
    }
}
