/*
 * Starts a game session on a data directory of its own, drives it through one ScriptDriver and
 * prints results as JSON lines. Main waits for the main menu, then takes just one path:
 * screenshots, the menu, a survey of the levels, or one level with its optional extras, tested in
 * that order. Script steps go through Run, which turns a failed command into a BenchFailure that
 * Main maps to exit code 1. Code 2 means no display or rejected arguments.
 */
using System.Globalization;
using Engine.Automation;
using Engine.SceneManagement;
using Game;
using RL = Raylib_cs.Raylib;

namespace GameFrameBench;

/// <summary>
/// The whole game in its window, measured against an empty clear-and-present loop in the same window and the same
/// run, in alternating blocks so a busy machine weighs on both alike. One JSON line per measurement.
/// <code>
/// GameFrameBench [--level M:L | --mall] [--frames N] [--rounds R] [--shot FILE]
/// GameFrameBench --survey [--frames N]      every level, shorter
/// GameFrameBench --shots DIR [--size WxH]   screenshots of the moments a player sees, no measuring
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("GameFrameBench needs a display: start Xvfb (Xvfb :93 -screen 0 1280x720x24 &) and set DISPLAY.");
            return 2;
        }
        var o = BenchOptions.Parse(args, out string error);
        if (o == null) { Console.Error.WriteLine(error); return 2; }

        // The process id keeps simultaneous runs from sharing saved data.
        string dataDir = Path.Combine(Path.GetTempPath(), "GameFrameBench-" + Environment.ProcessId);
        var options = new GameOptions { Fps = 0, DataDir = dataDir, Width = o.Width, Height = o.Height, Seed = 7 };
        using var session = GameSession.Start(options, interactiveLog: false);
        var rt = session.Runtime;
        var quiet = TextWriter.Null;
        var script = new ScriptDriver(rt, quiet);
        try
        {
            // Every path below starts from the loaded menu, so a menu that does not come up within
            // the limit ends the run here.
            Run(script, "until scene MainMenu 60");
            var runner = new FrameRunner(rt);
            if (o.Shots != null) Shots.Take(rt, script, o.Shots, o.Width, o.Height);
            else if (o.Menu)
            {
                runner.Settle(o.Settle);
                if (o.Shot != null) Run(script, $"screenshot \"{o.Shot}\"");
                Console.WriteLine(runner.Measure("main menu", o.Frames, o.Rounds).ToJson());
            }
            else if (o.Survey)
            {
                var all = new List<FrameRunner.Result>();
                foreach (var level in Levels.All)
                {
                    Levels.Load(script, level);
                    runner.Settle(o.SurveySettle);
                    var r = runner.Measure(level.Name, o.Frames, o.Rounds);
                    all.Add(r);
                    Console.WriteLine(r.ToJson());
                }
                Console.WriteLine(FrameRunner.Result.SurveyJson(all));
            }
            else
            {
                double loadMs = Levels.Load(script, o.Level);
                // The bot is set after loading, because it needs the player, camera and route of
                // that scene.
                if (o.Walk) runner.Bot = Bot.For(rt) ?? throw new BenchFailure("no player, camera or route to walk in " + o.Level.Name);
                runner.Settle(o.Settle);
                if (o.Shot != null) Run(script, $"screenshot \"{o.Shot}\"");
                if (o.Breakdown) Console.WriteLine(Breakdown.Json(o.Width, o.Height));
                var ticks = o.AllocTypes ? new AllocTicks() : null;
                // Stays null unless the HUD comparison is asked for; Measure gets the same object
                // that is then attached as HudOff.
                var off = o.HudAB ? new FrameRunner.Result { Name = o.Level.Name } : null;
                var result = runner.Measure(o.Level.Name, o.Frames, o.Rounds, off);
                result.HudOff = off;
                result.Extra = Levels.Facts(rt, o.Level, loadMs);
                Console.WriteLine(result.ToJson());
                if (ticks != null)
                {
                    ticks.Dispose();
                    // Enumeration holds the lock on the collection itself, so code that locks it
                    // to add samples cannot change it midway.
                    lock (ticks.Types)
                        foreach (var kv in ticks.Types.OrderByDescending(k => k.Value))
                            Console.WriteLine($"{{\"bench\":\"allocation sample\",\"type\":\"{kv.Key}\",\"samples\":{kv.Value}}}");
                }
                // Runs after the result is printed, since it switches parts of the level off and
                // leaves them off.
                if (o.Probe) Probe.Run(runner, o);
                if (o.Costs) FeatureCosts.Run(runner, o);
            }
        }
        catch (BenchFailure e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally { TryDelete(dataDir); }
        return 0;
    }

    internal static void Run(ScriptDriver script, string line)
    {
        // Failures is a running count, so only a change across this one call marks the line as
        // failed: 0 before and 1 after throws.
        int before = script.Failures;
        script.Execute(line);
        if (script.Failures != before) throw new BenchFailure($"'{line}' failed");
    }

    static void TryDelete(string dir)
    {
        // A missing directory raises a kind of IOException, so it is ignored too, and a failed
        // cleanup does not replace the exit code.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

sealed class BenchFailure : Exception
{
    public BenchFailure(string message) : base(message) { }
}
