/*
 * Turns random draws into lines of driver text and runs them against a live game session, so that
 * a failing run can be repeated from its text. Run prepares the options, starts the session and
 * hands over to Play, which takes lines either from a replay script or from NextEvent. Both routes
 * go through Exec, which records, executes and counts a line; Violation then asks the driver
 * whether the invariants still hold. The answer travels through the driver's LastResult, so it has
 * to be read before another command runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using AdNetwork;
using Engine.Automation;
using Engine.UI;

namespace Game;

/// <summary>
/// A seeded monkey: random presses on the controls a player can reach, slider and turntable drags, keys, focus
/// loss, low memory, ad faults, network loss and scene jumps, each written as driver commands, with the invariants
/// checked after every event. The first broken invariant ends the run with a JSON summary and a replay script of
/// the events so far; `--monkey SEED --monkey-replay FILE` runs such a script the same way.
/// </summary>
public sealed class MonkeyRun
{
    public const int DefaultEvents = 3000;
    public const int MaxEvents = 10_000_000;

    static readonly string[] Keys = { "W", "A", "S", "D", "UpArrow", "LeftArrow", "Space", "J", "K", "Escape", "E", "F", "LeftShift" };
    static readonly string[] JumpScenes = { "MainMenu", "Main_Menu", "GamePlay 3-New", "GamePlay 3- ShoppingMall", "Splash", "Loading" };
    static readonly string[] Modes = { "fill", "nofill", "error", "latency", "showfail" };
    /// <summary>
    /// Pasted as they stand after `resize`, so each pair must stay within the 320x240 to 7680x4320
    /// that command accepts.
    /// </summary>
    static readonly string[] Sizes = { "800 600", "1024 768", "1280 720", "1280 800", "1600 900", "1920 1080", "2560 1080" };

    readonly GameOptions _options;
    readonly int _seed;
    readonly System.Random _rng;
    /// <summary>
    /// Holds the commands run so far plus comment lines; it is both the text of the replay file and
    /// the source of the summary's last event.
    /// </summary>
    readonly List<string> _replay = new();
    readonly List<Selectable> _controls = new();
    EngineRuntime _rt;
    ScriptDriver _driver;
    int _commands, _failedCommands;

    MonkeyRun(GameOptions o)
    {
        _options = o;
        _seed = o.MonkeySeed!.Value;
        _rng = new System.Random(_seed);
    }

    /// <summary>Runs the monkey (or a replay) the options ask for; 0 when every invariant held, 1 at the first broken one.</summary>
    public static int Run(GameOptions o, TextWriter output)
    {
        // A monkey run repeats: notifications on the main thread, outcomes drawn from the seed, the route from its parity.
        o.Seed ??= o.MonkeySeed;
        o.AdEvents ??= AdEventDelivery.Main;
        // An odd seed, negative ones included, forces the second route; an even seed leaves the
        // route the options already carry.
        if (o.MonkeySeed!.Value % 2 != 0) o.Route = MenuRoute.Second;
        // Declared before the session, so it is disposed after it: the port keeps answering until
        // the game has shut down. It is skipped when the options name their own endpoints or ask
        // to be offline.
        using var responder = o.ConnectivityEndpoints == null && !o.Offline ? new LoopbackResponder() : null;
        if (responder != null) o.ConnectivityEndpoints = new List<string> { responder.Url };
        List<string> script = null;
        if (o.MonkeyReplay != null)
        {
            // Read before the session starts, so an unreadable script ends with exit code 2 and no
            // game is launched.
            try { script = File.ReadAllLines(o.MonkeyReplay).ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{GameInfo.DataFolderName}: the replay script '{o.MonkeyReplay}' cannot be read ({e.Message}).");
                return 2;
            }
        }
        using var session = GameSession.Start(o, interactiveLog: false);
        var run = new MonkeyRun(o);
        return run.Play(session, script, output);
    }

    int Play(GameSession session, List<string> script, TextWriter output)
    {
        _rt = session.Runtime;
        _driver = new ScriptDriver(_rt, TextWriter.Null);
        QaCommands.Register(_driver, _rt);
        var clock = Stopwatch.StartNew();
        _replay.Add($"# monkey replay: seed {_seed}, {(_options.Route == MenuRoute.Second ? "second" : "main")} menu route");
        _replay.Add($"# run it with: dotnet run --project src/Game -- --headless --monkey {_seed} --monkey-replay FILE{ExtraOptions()}");
        // Has to come before the first check, since a bare `invariants` fails while no watch
        // exists.
        Exec("invariants on");

        string violation = null;
        int events = 0;
        if (script != null)
        {
            foreach (var raw in script)
            {
                string line = raw.Trim();
                // The `invariants on` recorded at the top of a replay file is skipped because Play
                // has just run it; a second one would throw away the watch and begin a new one.
                if (line.Length == 0 || line[0] == '#' || line == "invariants on") continue;
                // One bare `invariants` line closes each recorded event, so counting these lines
                // gives the event count of a replay.
                if (line == "invariants") { events++; if ((violation = Violation()) != null) break; continue; }
                Exec(line);
                if (_rt.QuitRequested) break;
            }
            // Checks once more for commands that follow the script's last `invariants` line, or
            // when a quit stopped the script; a violation already found is kept.
            violation ??= Violation();
        }
        else
        {
            for (; events < _options.MonkeyEvents && !_rt.QuitRequested; )
            {
                // LastEvent searches for this marker, so its wording must match there. Replays
                // skip comment lines and record no marker, which leaves their `lastEvent` empty.
                _replay.Add("# event " + (events + 1).ToString(CultureInfo.InvariantCulture));
                foreach (var line in NextEvent()) Exec(line);
                events++;
                // Written by hand because Violation runs its check unrecorded; without this line a
                // replay would not check after the same events.
                _replay.Add("invariants");
                if ((violation = Violation()) != null) break;
            }
        }

        var summary = new JsonObject
        {
            ["monkey"] = _seed,
            ["ok"] = violation == null,
            ["events"] = events,
            ["commands"] = _commands,
            ["failedCommands"] = _failedCommands,
            ["frames"] = _rt.TimeState.frameCount,
            ["gameSeconds"] = Math.Round(_rt.TimeState.realtime, 2),
            ["wallSeconds"] = Math.Round(clock.Elapsed.TotalSeconds, 2),
            ["quit"] = _rt.QuitRequested,
            ["lastEvent"] = string.Join(" ; ", LastEvent()),
            ["route"] = _options.Route == MenuRoute.Second ? "second" : "main",
            ["scene"] = Engine.SceneManagement.SceneManager.GetActiveScene().name,
            ["coins"] = PlayerPrefs.GetInt(ProgressKeys.Coins, 0),
        };
        if (_options.PlantedFault != null) summary["plantedFault"] = _options.PlantedFault;
        if (violation != null)
        {
            summary["failure"] = violation;
            // Only a fresh run writes files, so replaying a script cannot overwrite the evidence
            // it came from.
            if (script == null)
            {
                string stamp = _seed.ToString(CultureInfo.InvariantCulture);
                string replayPath = Path.Combine(session.DataDir, $"monkey-{stamp}-replay.txt");
                string summaryPath = Path.Combine(session.DataDir, $"monkey-{stamp}.json");
                // Set before the write is tried, so after a failed write the summary holds both
                // the intended path and `writeError`.
                summary["replay"] = replayPath;
                summary["replayCommand"] = $"dotnet run --project src/Game -- --headless --monkey {_seed} --monkey-replay {replayPath}{ExtraOptions()}";
                try
                {
                    File.WriteAllLines(replayPath, _replay);
                    File.WriteAllText(summaryPath, summary.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    summary["writeError"] = e.Message;
                }
            }
        }
        output.WriteLine(summary.ToJsonString());
        output.Flush();
        return violation == null ? 0 : 1;
    }

    /// <summary>
    /// Null means the invariants held. Any failure of the command counts as a violation, as its
    /// error text is returned unchanged.
    /// </summary>
    string Violation()
    {
        Exec("invariants", record: false);
        var r = _driver.LastResult;
        return r["ok"]!.GetValue<bool>() ? null : r["error"]!.GetValue<string>();
    }

    IEnumerable<string> LastEvent()
    {
        // With `# event 7`, `key W down`, `frames 12`, `key W up`, `invariants` at the end of the
        // list, the result is the three middle lines.
        int start = _replay.FindLastIndex(l => l.StartsWith("# event ", StringComparison.Ordinal));
        return start < 0 ? Array.Empty<string>() : _replay.Skip(start + 1).Where(l => l != "invariants");
    }

    /// <summary>
    /// Rebuilds the options that must be repeated beside the seed for a replay to meet the same
    /// conditions. The result starts with a space, or is empty, so callers append it directly: a
    /// fill of 0.5 while offline gives ` --ad-fill 0.5 --offline`.
    /// </summary>
    string ExtraOptions()
    {
        var o = _options;
        var parts = new List<string>();
        if (o.AdFill is double f) parts.Add("--ad-fill " + f.ToString(CultureInfo.InvariantCulture));
        if (o.AdLatency is { } l) parts.Add($"--ad-latency {l.min.ToString(CultureInfo.InvariantCulture)}-{l.max.ToString(CultureInfo.InvariantCulture)}");
        if (o.Offline) parts.Add("--offline");
        if (o.PlantedFault != null) parts.Add("--qa-plant-fault " + o.PlantedFault);
        if (o.DataDir != null) parts.Add("--data-dir " + o.DataDir);
        return parts.Count == 0 ? "" : " " + string.Join(' ', parts);
    }

    void Exec(string line, bool record = true)
    {
        if (record) _replay.Add(line);
        _driver.Execute(line);
        _commands++;
        // A failed command is counted and the run goes on; only a broken invariant ends it. Lines
        // starting with `invariants` are left out of this count because Violation reports them.
        if (_driver.LastResult?["ok"]?.GetValue<bool>() == false && !line.StartsWith("invariants", StringComparison.Ordinal)) _failedCommands++;
    }

    // ----- events -----

    List<string> NextEvent()
    {
        var e = new List<string>(3);
        // One draw from 0 to 99 picks the event by rising thresholds, so a band's width is its
        // percentage: controls 40, drags 8, keys 18, waits 16, focus loss 3, low memory 2, ad
        // faults 7, resize 1, network loss 1, scene loads 4. Moving a threshold changes what
        // existing seeds do.
        int roll = _rng.Next(100);
        var net = AdClient.Network;
        // While an ad is showing, the control band goes to the ad's own buttons; rolls of 40 and
        // above still give ordinary events.
        if (net?.Presenter.IsBusy == true && roll < 40)
        {
            // A creative takes all input: a player closes it, asks to, resumes, or waits.
            string[] acts = { "click AdOverlay/closeAd()", "click AdOverlay/confirmPnl/confirmCloseAd()", "click AdOverlay/confirmPnl/resumeAd()", "key Escape down" };
            string act = acts[_rng.Next(acts.Length)];
            e.Add(act);
            // Escape is held for two frames and released within the event, so the key is not left
            // down for the next one.
            if (act.StartsWith("key", StringComparison.Ordinal)) { e.Add("frames 2"); e.Add("key Escape up"); }
            else e.Add("frames " + _rng.Next(1, 90).ToString(CultureInfo.InvariantCulture));
            return e;
        }
        if (roll < 40)
        {
            var c = PickControl();
            if (c is Slider s)
            {
                // Picks a point between the slider's ends: a range of 0 to 10 and a draw of 0.25
                // give 2.5.
                float v = s.minValue + (float)_rng.NextDouble() * (s.maxValue - s.minValue);
                e.Add($"slide \"{UiAutomation.PathOf(s.gameObject)}\" {v.ToString("0.###", CultureInfo.InvariantCulture)}");
            }
            else if (c is Toggle) e.Add($"toggle \"{UiAutomation.PathOf(c.gameObject)}\"");
            else if (c != null) e.Add($"click \"{UiAutomation.PathOf(c.gameObject)}\"");
            else e.Add("frames 5");
        }
        else if (roll < 48)
        {
            // A sweep across the middle of the screen: the menu's turntable, the camera's look-around.
            int w = Screen.width, h = Screen.height;
            // On a 1280x720 screen the drag starts at x 320 to 959 and y 180 to 539, and may end
            // at any x within the same y band, over 2 to 29 frames.
            int x0 = _rng.Next(w / 4, w * 3 / 4), y0 = _rng.Next(h / 4, h * 3 / 4), x1 = _rng.Next(0, w), y1 = _rng.Next(h / 4, h * 3 / 4), frames = _rng.Next(2, 30);
            // Only the two ends are tested. If either lies over a quit control, the event becomes
            // a wait of the same number of frames.
            if (OverQuit(x0, y0) || OverQuit(x1, y1)) e.Add("frames " + frames.ToString(CultureInfo.InvariantCulture));
            else e.Add(string.Create(CultureInfo.InvariantCulture, $"drag {x0} {y0} {x1} {y1} {frames}"));
        }
        else if (roll < 66)
        {
            string k = Keys[_rng.Next(Keys.Length)];
            e.Add($"key {k} down");
            e.Add("frames " + _rng.Next(1, 60).ToString(CultureInfo.InvariantCulture));
            e.Add($"key {k} up");
        }
        else if (roll < 82) e.Add("frames " + _rng.Next(1, 120).ToString(CultureInfo.InvariantCulture));
        else if (roll < 85) { e.Add("focus false"); e.Add("frames " + _rng.Next(1, 60).ToString(CultureInfo.InvariantCulture)); e.Add("focus true"); }
        else if (roll < 87) e.Add("lowmemory");
        else if (roll < 94)
        {
            string kind = QaCommands.KindNames[_rng.Next(QaCommands.KindNames.Length)];
            string mode = Modes[_rng.Next(Modes.Length)];
            // The ranges stay inside what `fault` accepts: error codes 0 to 4, and delays up to 10
            // of the 600 seconds allowed. A full line reads `fault rewarded latency 3.25 2`.
            string arg = mode switch
            {
                "error" => " " + _rng.Next(0, 5).ToString(CultureInfo.InvariantCulture),
                "latency" => " " + (_rng.NextDouble() * 10).ToString("0.##", CultureInfo.InvariantCulture),
                _ => "",
            };
            e.Add($"fault {kind} {mode}{arg} {_rng.Next(1, 6).ToString(CultureInfo.InvariantCulture)}");
        }
        else if (roll < 95)
        {
            // A player drags the window's border: every scene must lay itself out again at once.
            e.Add("resize " + Sizes[_rng.Next(Sizes.Length)]);
            e.Add("frames " + _rng.Next(1, 30).ToString(CultureInfo.InvariantCulture));
        }
        else if (roll < 96)
        {
            // Connection loss is undone in the same event, after at most 239 frames, so later
            // events do not inherit it.
            e.Add("network offline");
            e.Add("frames " + _rng.Next(1, 240).ToString(CultureInfo.InvariantCulture));
            e.Add("network online");
        }
        else e.Add($"load \"{JumpScenes[_rng.Next(JumpScenes.Length)]}\"");
        return e;
    }

    // A control a player could press now: shown, interactable and not covered where it would be pressed.
    Selectable PickControl()
    {
        _controls.Clear();
        foreach (var go in _rt.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var s = go.GetComponent<Selectable>();
            if (s == null || s is InputField || IsQuit(go)) continue;
            // A slider needs no click point because it is moved by `slide`; other controls must
            // have a spot where a click would reach them.
            if (s is Slider ? !s.IsInteractable() : !UiAutomation.TryGetClickPoint(s, out _, out _)) continue;
            _controls.Add(s);
        }
        // The draw is an index in the order AllObjects yields, so a seed repeats its choices only
        // while that order and the set of usable controls repeat too.
        return _controls.Count == 0 ? null : _controls[_rng.Next(_controls.Count)];
    }

    static bool OverQuit(float x, float y)
    {
        var hit = UiSystem.Current?.RaycastAt(new Vector2(x, y));
        return hit != null && IsQuit(hit);
    }

    // The monkey plays on: a quit control (or the yes of a quit question) would end the run, not test it.
    static bool IsQuit(GameObject go)
    {
        // Parents count as well, so a `Yes` button under `QuitPanel` is avoided. The match is on
        // object names alone: renaming such a panel would let the monkey press its buttons.
        for (var t = go.transform; t != null; t = t.parent)
        {
            string n = t.name;
            if (n.Contains("Quit", StringComparison.OrdinalIgnoreCase) || n.Contains("Exit", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>Answers the connectivity check on 127.0.0.1 at once, so a monkey run is online without the internet.</summary>
    sealed class LoopbackResponder : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port; the real number is known only after Start,
        /// which is why Url is built after it.
        /// </summary>
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource _stop = new();

        public LoopbackResponder()
        {
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/generate_204";
            _ = Task.Run(Serve);
        }

        public string Url { get; }

        async Task Serve()
        {
            var answer = "HTTP/1.1 204 No Content\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();
            while (!_stop.IsCancellationRequested)
            {
                // The try sits inside the loop, so a dropped connection costs only that client,
                // while cancellation ends the loop.
                try
                {
                    using var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    // Reads the request head (bounded), then answers and closes.
                    int total = 0;
                    // A request may arrive in pieces, so the search covers everything received so
                    // far and finds a blank line split between two reads. A full buffer or a
                    // closed sending side also ends the reading.
                    while (total < buffer.Length)
                    {
                        int n = await stream.ReadAsync(buffer.AsMemory(total), _stop.Token).ConfigureAwait(false);
                        if (n == 0) break;
                        total += n;
                        if (buffer.AsSpan(0, total).IndexOf("\r\n\r\n"u8) >= 0) break;
                    }
                    await stream.WriteAsync(answer, _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) { return; }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
            }
        }

        public void Dispose()
        {
            // Cancelled before the listener stops, so a pending accept ends as a cancellation and
            // Serve returns.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
