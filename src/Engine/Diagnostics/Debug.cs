/*
 * Routes each message to the log of the current EngineRuntime, looked up afresh on every call, or
 * to standard error while there is none. Levelled messages all pass through Write, whereas
 * exceptions go to LogConsole.Exception, which builds its own text and stack trace.
 */
namespace Engine;

/// <summary>The log console as game code writes to it.</summary>
public static class Debug
{
    static void Write(LogLevel level, object message, string detail = null)
    {
        var rt = EngineRuntime.Current;
        string text = message?.ToString() ?? "Null";
        // With no runtime, level and detail are dropped and only the text is printed.
        if (rt == null) { Console.Error.WriteLine(text); return; }
        rt.Log.Write(level, text, detail);
    }

    public static void Log(object message) => Write(LogLevel.Info, message);
    public static void Log(object message, Object context) => Write(LogLevel.Info, message);
    /// <summary>
    /// Invariant culture prints 1.5 as "1.5" on any machine; a malformed format throws to the
    /// caller before anything is logged.
    /// </summary>
    public static void LogFormat(string format, params object[] args) => Write(LogLevel.Info, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogWarning(object message) => Write(LogLevel.Warning, message);
    public static void LogWarning(object message, Object context) => Write(LogLevel.Warning, message);
    public static void LogError(object message) => Write(LogLevel.Error, message);
    public static void LogError(object message, Object context) => Write(LogLevel.Error, message);

    public static void LogException(Exception e)
    {
        var rt = EngineRuntime.Current;
        if (rt == null) Console.Error.WriteLine(e);
        else rt.Log.Exception(e);
    }

    public static void LogException(Exception e, Object context)
    {
        var rt = EngineRuntime.Current;
        if (rt == null) Console.Error.WriteLine(e);
        else rt.Log.Exception(e, context);
    }
}
