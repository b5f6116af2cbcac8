/*
 * Turns a command line into a running game and an exit code. Run parses the options, opens the
 * script and checks for a display before it starts anything, then hands over to a monkey run or
 * starts a session for Play. Bad options, an unusable script or a missing display return 2, and a
 * window that fails to open returns 1. Otherwise the code comes from the monkey run or the script,
 * or is 0 for ordinary play.
 */
using System.Runtime.InteropServices;
using Engine.Automation;
using Engine.SceneManagement;

namespace Game;

/// <summary>Starts the game from the command line: the window or a headless run, with or without a script.</summary>
public static class GameHost
{
    public static int Run(string[] args)
    {
        var options = GameOptions.Parse(args, out string error, out bool helpShown);
        StartupMarks.Mark("options");
        // Tested before the null check, so a request for help returns 0 even if no options come
        // back with it.
        if (helpShown) return 0;
        if (options == null)
        {
            Console.Error.WriteLine($"{GameInfo.DataFolderName}: {error}");
            return 2;
        }

        TextReader script = null;
        if (options.Script != null)
        {
            // A single dash reads the script from standard input, which skips the file checks.
            if (options.Script == "-") script = Console.In;
            else if (!TryOpenScript(options.Script, out script, out string why))
            {
                Console.Error.WriteLine($"{GameInfo.DataFolderName}: the script file '{options.Script}' {why}.");
                return 2;
            }
        }

        // Refused only when both variables are empty, so a Wayland display alone is enough. A
        // headless run needs neither.
        if (!options.Headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine($"{GameInfo.DataFolderName}: no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run.");
            return 2;
        }

        if (options.MonkeySeed != null)
        {
            // A missing path is refused here as well, since its kind is not Regular.
            if (options.MonkeyReplay != null && FileKinds.Of(options.MonkeyReplay) != FileKind.Regular)
            {
                Console.Error.WriteLine($"{GameInfo.DataFolderName}: the replay script '{options.MonkeyReplay}' is not a regular file.");
                return 2;
            }
            try { return MonkeyRun.Run(options, Console.Out); }
            catch (WindowUnavailableException e)
            {
                Console.Error.WriteLine($"{GameInfo.DataFolderName}: the window cannot be opened: {e.Message}");
                return 1;
            }
        }

        GameSession session;
        try { session = GameSession.Start(options, interactiveLog: script == null); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"{GameInfo.DataFolderName}: the window cannot be opened: {e.Message}");
            return 1;
        }
        // The session is disposed once Play returns or throws, so quitting must go through Play's
        // loop.
        using (session) return Play(session, script);
    }

    // Only a regular file is a script: a FIFO would hang the start, a device such as /dev/zero never ends.
    static bool TryOpenScript(string path, out TextReader script, out string why)
    {
        script = null;
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) { why = "does not exist"; return false; }
        if (kind != FileKind.Regular) { why = $"is {FileKinds.Describe(kind)}, not a regular file"; return false; }
        try
        {
            // Sharing for reading and writing lets the script open while another program, such as
            // an editor, holds it open for writing.
            script = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors become a message; other exceptions pass through to the
            // caller.
            why = "cannot be read (" + e.Message + ")";
            return false;
        }
    }

    static int Play(GameSession session, TextReader script)
    {
        // Cancelling the default action keeps the process alive. The handler runs on another
        // thread and only asks for a quit, so the loop can finish its tick and the session is
        // disposed.
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; session.Runtime.RequestQuit(); });
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; session.Runtime.RequestQuit(); };

        int code = 0;
        if (script != null)
        {
            var driver = new ScriptDriver(session.Runtime, Console.Out);
            // The commands must be registered before Run, or the script could not use them.
            QaCommands.Register(driver, session.Runtime);
            // The script's result becomes the exit code.
            code = driver.Run(script);
        }
        else
        {
            while (!session.Runtime.QuitRequested) session.Runtime.Tick();
        }
        return code;
    }
}
