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
        if (helpShown) return 0;
        if (options == null)
        {
            Console.Error.WriteLine($"{GameInfo.DataFolderName}: {error}");
            return 2;
        }

        TextReader script = null;
        if (options.Script != null)
        {
            if (options.Script == "-") script = Console.In;
            else if (!File.Exists(options.Script))
            {
                Console.Error.WriteLine($"{GameInfo.DataFolderName}: the script file '{options.Script}' does not exist.");
                return 2;
            }
            else script = new StreamReader(options.Script);
        }

        if (!options.Headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine($"{GameInfo.DataFolderName}: no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run.");
            return 2;
        }

        GameSession session;
        try { session = GameSession.Start(options, interactiveLog: script == null); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"{GameInfo.DataFolderName}: the window cannot be opened: {e.Message}");
            return 1;
        }
        using (session) return Play(session, script);
    }

    static int Play(GameSession session, TextReader script)
    {
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; session.Runtime.RequestQuit(); });
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; session.Runtime.RequestQuit(); };

        int code = 0;
        if (script != null)
        {
            var driver = new ScriptDriver(session.Runtime, Console.Out);
            code = driver.Run(script);
        }
        else
        {
            while (!session.Runtime.QuitRequested) session.Runtime.Tick();
        }
        return code;
    }
}
