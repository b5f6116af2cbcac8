using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// raylib's own log: its start-up chatter (INFO) is dropped; warnings and errors reach the engine's log console,
/// or standard error while no runtime is running.
/// </summary>
internal static unsafe class RaylibLog
{
    static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        // An exception must not unwind into native code: a failure to report is dropped, the program goes on.
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            string text = "raylib: " + Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            Report(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, text);
        }
        catch (Exception) { }
    }

    public static void Report(LogLevel level, string text)
    {
        var rt = EngineRuntime.Current;
        if (rt != null) rt.Log.Write(level, text);
        else Console.Error.WriteLine(text);
    }
}
