namespace Game;

/// <summary>Opens the game's window and wires its drawing, input and clock into a runtime.</summary>
internal static class WindowBackend
{
    public static (EngineRuntime, IDisposable) Create(RuntimeOptions o, PrefsStore prefs, LogConsole log)
        => throw new PlatformNotSupportedException("The window backend is not part of this build yet; run with --headless.");
}
