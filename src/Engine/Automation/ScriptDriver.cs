/*
 * Reads a script line by line, splits each line into words and carries out the command that the
 * first word names, mostly by changing the runtime's input or state and ticking it. Run feeds
 * Execute, Execute calls Dispatch, and Dispatch either answers directly or calls a method for the
 * command; the JsonNode returned becomes the result's value, and an exception becomes its error.
 * Commands advance the game themselves through Tick, so between commands the driver runs no
 * frames. Results and log messages share one output, guarded by a lock, and the failure count
 * decides the exit code. Reflection helpers near the end let scripts read members and call
 * operations by name.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.UI;

namespace Engine.Automation;

/// <summary>
/// Runs an automation script against a running game: one command per line, one JSON object out per command.
/// A failed command is reported and the script goes on; the run then ends with exit code 1.
/// </summary>
public sealed class ScriptDriver
{
    static readonly JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    readonly EngineRuntime _rt;
    readonly TextWriter _out;
    /// <summary>
    /// Guards the output and _logSinceLast together, so a log line never lands in the middle of a
    /// result line.
    /// </summary>
    readonly object _outLock = new();
    /// <summary>
    /// Log entries since the last "log" command, which returns and empties them. They have already
    /// been written to the output when they came in.
    /// </summary>
    readonly List<LogEntry> _logSinceLast = new();
    int _failures;
    /// <summary>
    /// Assemblies added by AllowCallsInto. They widen "call" only; "static" picks its types by
    /// another rule, in FindOwnType.
    /// </summary>
    readonly HashSet<Assembly> _alsoCallable = new();
    /// <summary>
    /// The game's own commands by exact, case-sensitive name. Dispatch looks here after its
    /// built-in names, so an entry named like a built-in command is not reached.
    /// </summary>
    readonly Dictionary<string, Func<IReadOnlyList<string>, JsonNode>> _extra = new(StringComparer.Ordinal);

    /// <summary>The longest a wait may last: an hour, so a script cannot hang the game for ever.</summary>
    public const double MaxWaitSeconds = 3600;
    /// <summary>The most frames one command may run: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 216_000;
    /// <summary>A longer line is no script (a device or a binary file read as one).</summary>
    public const int MaxLineLength = 65_536;

    // Operations a script may call: only the game's and the engine's own types, never the runtime's (files, processes).
    static readonly string[] OwnAssemblyNames = { "Game", "AdNetwork", "ThirdPerson", "TouchControls", "PathFollowing", "Dispatch" };

    public ScriptDriver(EngineRuntime rt, TextWriter output)
    {
        _rt = rt;
        _out = output;
        // Registered last, because OnLog writes to _out and needs it set from the first entry on.
        rt.Log.AddSinkWithBacklog(OnLog);
    }

    public int Failures => _failures;
    /// <summary>The result object of the last command run (also written to the output).</summary>
    public JsonObject LastResult { get; private set; }

    /// <summary>
    /// Adds a command of the game's own (the engine knows none of the game's tools); the handler gets the words of
    /// the line, the command's name first, and fails the command by throwing <see cref="ScriptCommandException"/>.
    /// </summary>
    public void AddCommand(string op, Func<IReadOnlyList<string>, JsonNode> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(op);
        ArgumentNullException.ThrowIfNull(run);
        // Adding a name a second time replaces the earlier handler.
        _extra[op] = run;
    }

    /// <summary>
    /// Writes the entry at once as an object with a "log" key, where results have "op", so a reader
    /// can tell the two apart. LastResult is not touched.
    /// </summary>
    void OnLog(LogEntry e)
    {
        lock (_outLock)
        {
            _logSinceLast.Add(e);
            var o = new JsonObject
            {
                ["log"] = e.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" },
                ["text"] = LogConsole.StripMarkup(e.Text),
            };
            _out.WriteLine(o.ToJsonString(Relaxed));
            _out.Flush();
        }
    }

    /// <summary>Runs every command of the script; returns the process exit code (0 all passed, 1 some failed).</summary>
    public int Run(TextReader script)
    {
        string line;
        // The quit test comes first, so after a quit no further line is read from the script.
        while (!_rt.QuitRequested && (line = ReadLine(script)) != null)
        {
            // The rest of the line after a # is dropped before the words are split, so a # inside
            // quotes starts a comment too.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            // Execute takes the first word without checking that there is one, so blank lines must
            // stop here.
            if (line.Length == 0) continue;
            Execute(line);
        }
        return _failures > 0 ? 1 : 0;
    }

    // A line of at most MaxLineLength characters; past that the script ends with one failure, since what follows cannot be trusted.
    string ReadLine(TextReader r)
    {
        var sb = new System.Text.StringBuilder();
        int c;
        while ((c = r.Read()) >= 0)
        {
            if (c == '\n') return sb.ToString();
            // A carriage return ends a line by itself; a line feed right after it belongs to the
            // same line end and is swallowed, or it would count as an extra empty line.
            if (c == '\r') { if (r.Peek() == '\n') r.Read(); return sb.ToString(); }
            // Tested before the character is added, so a line of exactly 65536 characters still
            // passes and the next character ends the script.
            if (sb.Length >= MaxLineLength)
            {
                _failures++;
                Write(new JsonObject { ["op"] = "script", ["ok"] = false, ["error"] = $"a line longer than {MaxLineLength} characters: this is not a script; the rest is not run" });
                // Null is also the sign for the end of the input, so Run stops; the failure
                // counted above makes the exit code 1.
                return null;
            }
            sb.Append((char)c);
        }
        // A last line without a line end still counts. Null comes only when nothing is left.
        return sb.Length > 0 ? sb.ToString() : null;
    }

    /// <summary>Runs one command line and writes its result.</summary>
    public void Execute(string line)
    {
        // The line must hold at least one word. Run sees to that; a direct caller has to do the
        // same.
        var args = Tokenize(line);
        string op = args[0];
        try
        {
            JsonNode value = Dispatch(op, args);
            Write(new JsonObject { ["op"] = op, ["ok"] = true, ["value"] = value });
        }
        catch (Exception e) when (e is CommandException or ScriptCommandException)
        {
            // These two types carry messages written for the script's reader, so the text goes out
            // without the exception's type name.
            _failures++;
            Write(new JsonObject { ["op"] = op, ["ok"] = false, ["error"] = OneLine(e.Message) });
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidOperationException or TargetInvocationException or NotSupportedException)
        {
            _failures++;
            // Reflection wraps what an invoked method throws. The inner exception tells what
            // really went wrong, so it is reported in place of the wrapper.
            var inner = e is TargetInvocationException t && t.InnerException != null ? t.InnerException : e;
            Write(new JsonObject { ["op"] = op, ["ok"] = false, ["error"] = OneLine(inner.GetType().Name + ": " + inner.Message) });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever else a command runs into is that command's failure, never the end of the game.
            _failures++;
            Write(new JsonObject { ["op"] = op, ["ok"] = false, ["error"] = OneLine(e.GetType().Name + ": " + e.Message) });
        }
    }

    /// <summary>
    /// Flushes after each line, so a program reading the output sees a result before the next
    /// command runs.
    /// </summary>
    void Write(JsonObject o)
    {
        LastResult = o;
        lock (_outLock)
        {
            _out.WriteLine(o.ToJsonString(Relaxed));
            _out.Flush();
        }
    }

    static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>
    /// Failure of a built-in command. It is private, so a game's handler uses
    /// ScriptCommandException for the same effect.
    /// </summary>
    sealed class CommandException : Exception
    {
        public CommandException(string message) : base(message) { }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that "throw Fail(...)" can stand after ??
    /// and in switch arms, where the compiler has to see a throw.
    /// </summary>
    static CommandException Fail(string message) => new(message);

    // ----- commands -----

    JsonNode Dispatch(string op, List<string> a)
    {
        // Words are counted with the command itself as a[0], so Need(a, 2, ...) asks for one
        // argument. Commands throw to fail; a null return is a success whose value is null.
        switch (op)
        {
            case "frames":
                {
                    int n = IntArg(a, 1, "frames N");
                    if (n < 0 || n > MaxFrames) throw Fail($"frames needs a count from 0 to {MaxFrames}");
                    // A quit ends the loop early without failing the command. The value returned
                    // is the game's total frame count, not the number run here.
                    for (int i = 0; i < n && !_rt.QuitRequested; i++) _rt.Tick();
                    return _rt.TimeState.frameCount;
                }
            case "wait":
                {
                    double s = FloatArg(a, 1, "wait S");
                    if (s < 0 || s > MaxWaitSeconds) throw Fail($"wait needs seconds from 0 to {MaxWaitSeconds.ToString(CultureInfo.InvariantCulture)}");
                    // The loop below allows a billionth of a second for rounding: ten frames of
                    // 0.1 s add up to 0.9999999999999999, and without the margin "wait 1" would
                    // run an eleventh.
                    double end = _rt.TimeState.realtime + s;
                    while (_rt.TimeState.realtime < end - 1e-9 && !_rt.QuitRequested) _rt.Tick();
                    return Math.Round(_rt.TimeState.realtime, 4);
                }
            case "until": return Until(a);
            case "scene":
                NoMore(a, 1);
                return _rt.World.activeScene.name;
            // Only the second word is the path, so a path with blanks must be in quotes.
            case "objects": return Objects(a.Count > 1 ? a[1] : null);
            case "load":
                {
                    Need(a, 2, "load NAME");
                    // The remaining words are joined with single blanks, so a scene name with
                    // blanks works without quotes.
                    string name = Rest(a, 1);
                    if (_rt.Build.IndexOf(name) < 0) throw Fail($"no scene named '{name}' in the build");
                    SceneManagement.SceneManager.LoadScene(name);
                    // Gives the load request one frame. The name returned is whatever scene is
                    // active after it; "until scene" is the command that goes on waiting.
                    _rt.Tick();
                    return _rt.World.activeScene.name;
                }
            case "time":
                NoMore(a, 1);
                return new JsonObject
                {
                    ["frame"] = _rt.TimeState.frameCount,
                    ["time"] = Math.Round(_rt.TimeState.time, 5),
                    ["unscaledTime"] = Math.Round(_rt.TimeState.unscaledTime, 5),
                    ["realtime"] = Math.Round(_rt.TimeState.realtime, 5),
                    ["timeScale"] = _rt.TimeState.timeScale,
                };
            case "click": return Click(Rest(a, 1, "click PATH"));
            case "slide": return Slide(a);
            case "toggle": return ToggleCmd(Rest(a, 1, "toggle PATH"));
            case "type": return TypeCmd(a);
            case "get": return Get(a);
            case "call": return Call(a);
            case "static": return Static(a);
            case "prefs": return Prefs();
            case "pref":
                {
                    Need(a, 2, "pref KEY");
                    string key = Rest(a, 1);
                    foreach (var (k, type, v) in _rt.Prefs.Snapshot())
                        if (k == key) return new JsonObject { ["key"] = k, ["type"] = type, ["value"] = ToJson(v) };
                    // A key that is not stored is no failure: the command succeeds with a null
                    // value.
                    return null;
                }
            case "setpref": return SetPref(a);
            case "key":
                {
                    // The name is matched without regard to case. None and Count are defined
                    // members of the enumeration but are refused as keys.
                    Need(a, 3, "key NAME down|up");
                    // By name only: Enum.TryParse also takes any number, which is no key.
                    if (a[1].Length == 0 || !char.IsLetter(a[1][0]) || !Enum.TryParse<KeyCode>(a[1], true, out var k) || !Enum.IsDefined(k) || k is KeyCode.None or KeyCode.Count)
                        throw Fail($"unknown key '{a[1]}'");
                    bool down = a[2] switch { "down" => true, "up" => false, _ => throw Fail("key needs down or up") };
                    NoMore(a, 3);
                    _rt.Input.InjectKey(k, down);
                    return k.ToString();
                }
            case "axis":
                {
                    Need(a, 3, "axis NAME V");
                    // The last word is the value and all words between are the name: "axis Mouse X
                    // 0.5" has four words, of which two are taken, giving "Mouse X".
                    float v = (float)FloatArg(a, a.Count - 1, "axis NAME V");
                    string name = string.Join(' ', a.Skip(1).Take(a.Count - 2));
                    if (v < -1f || v > 1f) throw Fail("an axis value lies between -1 and 1");
                    _rt.Input.SetAxisOverride(name, v);
                    return v;
                }
            case "focus":
                {
                    Need(a, 2, "focus true|false");
                    bool f = a[1] switch { "true" => true, "false" => false, _ => throw Fail("focus needs true or false") };
                    _rt.SetFocus(f);
                    // One frame runs with the new focus state before the next command is read.
                    _rt.Tick();
                    return f;
                }
            case "targets":
                {
                    NoMore(a, 1);
                    var list = new JsonArray();
                    foreach (var t in _rt.Graphics.LiveTargets())
                        list.Add(new JsonObject { ["what"] = t.what, ["width"] = t.width, ["height"] = t.height, ["kb"] = Math.Round(t.bytes / 1024.0, 1) });
                    return list;
                }
            case "lowmemory":
                NoMore(a, 1);
                _rt.RaiseLowMemory();
                _rt.Tick();
                return true;
            case "screenshot": return Screenshot(Rest(a, 1, "screenshot FILE"));
            case "log":
                {
                    NoMore(a, 1);
                    var arr = new JsonArray();
                    // Copying and clearing happen under one lock, so an entry logged meanwhile
                    // from another thread is neither lost nor able to disturb the loop.
                    lock (_outLock)
                    {
                        foreach (var e in _logSinceLast)
                            arr.Add(new JsonObject { ["level"] = e.Level.ToString().ToLowerInvariant(), ["text"] = LogConsole.StripMarkup(e.Text) });
                        _logSinceLast.Clear();
                    }
                    return arr;
                }
            case "quit":
                NoMore(a, 1);
                // Only asks for the end. Run notices it before reading the next line, and loops
                // that tick the game check it as well.
                _rt.RequestQuit();
                return true;
            case "drag": return Drag(a);
            default:
                if (_extra.TryGetValue(op, out var run)) return run(a);
                throw Fail($"unknown command '{op}'");
        }
    }

    JsonNode Until(List<string> a)
    {
        Need(a, 3, "until scene NAME [S] | until active PATH [S]");
        string kind = a[1];
        double timeout = 30;
        var rest = a.Skip(2).ToList();
        // A trailing number is the time limit, but only if another word remains as the target.
        // "until scene 3" waits for scene "3"; "until scene Level 2" waits 2 seconds for "Level";
        // with "Level 2" in quotes the two are one word and the limit stays 30.
        if (rest.Count > 1 && double.TryParse(rest[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var t))
        {
            // The parser also accepts NaN and infinity, which would defeat the comparison with the
            // limit below.
            if (!double.IsFinite(t) || t < 0 || t > MaxWaitSeconds) throw Fail($"until needs a limit from 0 to {MaxWaitSeconds.ToString(CultureInfo.InvariantCulture)} seconds, got '{rest[^1]}'");
            timeout = t;
            rest.RemoveAt(rest.Count - 1);
        }
        string target = string.Join(' ', rest);
        // The scene case also asks that no load is pending, so it does not succeed on the current
        // scene while another is about to replace it.
        Func<bool> cond = kind switch
        {
            "scene" => () => _rt.World.activeScene.name == target && !_rt.SceneLoadPending,
            "active" => () => _rt.World.Find(target) != null,
            _ => throw Fail("until needs 'scene' or 'active'"),
        };
        double start = _rt.TimeState.realtime;
        // The condition is tested before the limit, so one that comes true on the last frame still
        // passes, and one that already holds returns without running a frame.
        while (!cond())
        {
            if (_rt.QuitRequested) throw Fail("the game quit while waiting");
            if (_rt.TimeState.realtime - start >= timeout)
                throw Fail(kind == "scene"
                    ? $"scene '{target}' not reached within {timeout.ToString(CultureInfo.InvariantCulture)} s (now in '{_rt.World.activeScene.name}')"
                    : $"'{target}' not active within {timeout.ToString(CultureInfo.InvariantCulture)} s");
            _rt.Tick();
        }
        return new JsonObject { ["waited"] = Math.Round(_rt.TimeState.realtime - start, 4), ["frame"] = _rt.TimeState.frameCount };
    }

    JsonNode Objects(string path)
    {
        var arr = new JsonArray();
        if (path != null)
        {
            // A given path is replaced by the full path from the root, so listed paths have the
            // same form however the object was found.
            var go = _rt.World.Find(path) ?? throw Fail($"no active object at '{path}'");
            Describe(go, PathOf(go), arr);
        }
        else
        {
            foreach (var root in _rt.World.Roots())
                if (root.activeInHierarchy) Describe(root, root.name, arr);
        }
        return arr;
    }

    void Describe(GameObject go, string path, JsonArray into)
    {
        // An inactive object is left out with everything below it. Active ones are added parent
        // first, then their children in order, all into the same flat array.
        if (!go.activeInHierarchy) return;
        var o = new JsonObject { ["path"] = path };
        var comps = new JsonArray();
        // These are plain type names without a namespace, the form that "get PATH COMPONENT.FIELD"
        // compares with.
        foreach (var c in go.components) if (c is not Transform) comps.Add(c.GetType().Name);
        o["components"] = comps;
        var sel = go.GetComponent<Selectable>();
        if (sel != null)
        {
            o["kind"] = sel.GetType().Name;
            o["interactable"] = sel.IsInteractable();
        }
        string text = TextOf(go);
        if (text != null) o["text"] = text;
        into.Add(o);
        foreach (var child in go.transform.children) Describe(child.gameObject, path + "/" + child.name, into);
    }

    static string TextOf(GameObject go)
    {
        // Text on the object comes first, then text in its children, so a button shows its label.
        // An InputField's own text is used only when neither exists; null means there is no text
        // at all.
        var t = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        if (t != null) return t.text;
        var f = go.GetComponent<InputField>();
        return f?.text;
    }

    static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        // Climbs from the object to its root, collecting names leaf first, hence the reversal
        // afterwards.
        for (var t = go.transform; t != null; t = t.parent) parts.Add(t.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    GameObject Resolve(string path)
    {
        // Unlike Find, which the commands use for active objects, the result here may be hidden;
        // Control therefore tests for that itself.
        var go = _rt.World.FindAny(path) ?? throw Fail($"no object at '{path}'");
        return go;
    }

    /// <summary>
    /// Finds a control that a player could use now. The checks run from the object to its state, so
    /// the error names the first reason the control cannot be used: missing, hidden, wrong type,
    /// disabled or not interactable.
    /// </summary>
    T Control<T>(string path) where T : Selectable
    {
        var go = Resolve(path);
        if (!go.activeInHierarchy) throw Fail($"'{path}' is hidden");
        var c = go.GetComponent<T>() ?? throw Fail($"'{path}' is not a {typeof(T).Name}");
        if (!c.enabled) throw Fail($"'{path}' is disabled");
        if (!c.IsInteractable()) throw Fail($"'{path}' is not interactable");
        return c;
    }

    // ----- pointer commands, performed through injected input so the UI's own hit-testing decides -----

    // Runs a player's action frame by frame; a control that is covered, moves away or ends in the wrong state fails the command.
    void Perform(UiGesture g)
    {
        // Each MoveNext sets up one step and the Tick after it lets the game react, so the two
        // must alternate. The frame limit turns a gesture that never finishes into a failure.
        while (g.MoveNext())
        {
            if (_rt.QuitRequested) throw Fail($"the game quit during {g.Description}");
            _rt.Tick();
            if (g.Frames > 2000) throw Fail($"{g.Description} took more than 2000 frames");
        }
        // Whether the gesture worked is known only when it has no more steps.
        if (g.Error != null) throw Fail(g.Error);
    }

    JsonNode Click(string path)
    {
        var b = Control<Selectable>(path);
        Perform(UiAutomation.Click(b));
        return path;
    }

    JsonNode Slide(List<string> a)
    {
        Need(a, 3, "slide PATH V");
        float v = (float)FloatArg(a, a.Count - 1, "slide PATH V");
        string path = string.Join(' ', a.Skip(1).Take(a.Count - 2));
        var s = Control<Slider>(path);
        // The bounds are sorted first because a slider may have its minimum above its maximum.
        if (v < MathF.Min(s.minValue, s.maxValue) || v > MathF.Max(s.minValue, s.maxValue))
            throw Fail($"{v.ToString(CultureInfo.InvariantCulture)} lies outside the slider's range {s.minValue.ToString(CultureInfo.InvariantCulture)}..{s.maxValue.ToString(CultureInfo.InvariantCulture)}");
        Perform(UiAutomation.Slide(s, v));
        // Read back from the slider after the gesture, so the script sees the value actually
        // reached.
        return s.value;
    }

    // A press at one screen point, moved to another over the frames given and released: a look-around or a turntable spin.
    JsonNode Drag(List<string> a)
    {
        Need(a, 5, "drag X0 Y0 X1 Y1 [FRAMES]");
        NoMore(a, 6);
        double x0 = FloatArg(a, 1, "drag"), y0 = FloatArg(a, 2, "drag"), x1 = FloatArg(a, 3, "drag"), y1 = FloatArg(a, 4, "drag");
        // A fractional count is cut down, so 10.7 gives 10 frames; without the argument the drag
        // takes 10.
        int frames = a.Count > 5 ? (int)FloatArg(a, 5, "drag") : 10;
        if (frames < 1 || frames > 2000) throw Fail("a drag lasts 1 to 2000 frames");
        foreach (var v in new[] { x0, y0, x1, y1 })
            if (v < -100_000 || v > 100_000) throw Fail("a drag's points lie within 100000 pixels of the window");
        try
        {
            // Both ends are included, so the pointer is down for frames + 1 ticks. From x 0 to 100
            // in 4 frames it visits 0, 25, 50, 75 and 100.
            for (int i = 0; i <= frames && !_rt.QuitRequested; i++)
            {
                float t = (float)i / frames;
                _rt.Input.InjectPointer(new Vector2((float)(x0 + (x1 - x0) * t), (float)(y0 + (y1 - y0) * t)), true);
                _rt.Tick();
            }
        }
        finally
        {
            // Runs even if a tick throws, so the pointer is not left pressed for later commands.
            // The release needs a frame of its own before the injected pointer is given up, or the
            // game would not see it at the end point.
            _rt.Input.InjectPointer(new Vector2((float)x1, (float)y1), false);
            if (!_rt.QuitRequested) _rt.Tick();
            _rt.Input.ReleaseInjectedPointer();
        }
        return frames;
    }

    JsonNode ToggleCmd(string path)
    {
        var t = Control<Toggle>(path);
        Perform(UiAutomation.Toggle(t));
        return t.isOn;
    }

    // The field is clicked, cleared, typed into one character a frame and left with Return.
    JsonNode TypeCmd(List<string> a)
    {
        Need(a, 3, "type PATH TEXT");
        // The path is a single word, so quote it if it has blanks; the words after it are the
        // text. A pair of empty quotes counts as a word and clears the field.
        string path = a[1];
        string text = string.Join(' ', a.Skip(2));
        var f = Control<InputField>(path);
        Perform(UiAutomation.Type(f, text));
        return f.text;
    }

    // ----- state -----

    JsonNode Get(List<string> a)
    {
        Need(a, 2, "get PATH [active|text|interactable|value|COMPONENT.FIELD]");
        string path = a[1];
        // Without a property the command tells whether the object is active. Hidden objects can be
        // asked too, since Resolve finds them.
        string what = a.Count > 2 ? a[2] : "active";
        NoMore(a, 3);
        var go = Resolve(path);
        switch (what)
        {
            case "active": return go.activeInHierarchy;
            case "text": return TextOf(go) ?? throw Fail($"'{path}' shows no text");
            case "interactable": return (go.GetComponent<Selectable>() ?? throw Fail($"'{path}' is not a control")).IsInteractable();
            case "value":
                if (go.GetComponent<Slider>() is Slider s) return s.value;
                if (go.GetComponent<Toggle>() is Toggle t) return t.isOn;
                if (go.GetComponent<InputField>() is InputField f) return f.text;
                throw Fail($"'{path}' has no value (not a slider, toggle or text field)");
        }
        // Reached only when the word is none of the fixed properties. The first dot splits it:
        // "Slider.maxValue" reads maxValue from the component whose type is named Slider. A
        // missing or leading dot is refused.
        int dot = what.IndexOf('.');
        if (dot <= 0) throw Fail($"unknown property '{what}'");
        string typeName = what[..dot], member = what[(dot + 1)..];
        var comp = go.components.FirstOrDefault(c => c.GetType().Name == typeName) ?? throw Fail($"'{path}' has no {typeName}");
        return ToJson(ReadMember(comp, member));
    }

    static object ReadMember(object target, string member)
    {
        var t = target.GetType();
        // A field is looked for before a property, and only public ones. Indexers are passed over
        // because there is no index to give them.
        var f = t.GetField(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        if (f != null) return f.GetValue(f.IsStatic ? null : target);
        var p = t.GetProperty(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        if (p != null && p.GetIndexParameters().Length == 0) return p.GetValue(p.GetMethod!.IsStatic ? null : target);
        throw Fail($"{t.Name} has no public field or property '{member}'");
    }

    JsonNode Call(List<string> a)
    {
        Need(a, 2, "call COMPONENT.METHOD [ARGS]");
        string target = a[1];
        int dot = target.LastIndexOf('.');
        if (dot <= 0) throw Fail("call needs COMPONENT.METHOD");
        string typeName = target[..dot], method = target[(dot + 1)..];
        var args = a.Skip(2).ToArray();
        var types = FindTypes(typeName);
        if (types.Count == 0) throw Fail($"no component type '{typeName}'");
        // Several types may share a name across assemblies; the one with a live instance is meant.
        var type = types.FirstOrDefault(t => t.IsAbstract && t.IsSealed || _rt.World.FindObjectOfType<Component>(false, t) != null) ?? types[0];
        object instance = null;
        // Overloads are narrowed by name and number of arguments alone, so optional parameters
        // must be written out; the types are tried further down.
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == method && m.GetParameters().Length == args.Length).ToList();
        if (candidates.Count == 0) throw Fail($"{type.Name} has no public operation '{method}' taking {args.Length} argument(s)");
        // An active instance is required as soon as one candidate needs it. For a static class, or
        // when all candidates are static, none is looked for.
        if (candidates.Any(m => !m.IsStatic))
        {
            instance = _rt.World.FindObjectOfType<Component>(false, type) ?? throw Fail($"no active {type.Name} in the scene");
        }
        // The first overload whose parameters all accept the words is called. With both an int and
        // a float version, "1" fits either, and the order in which reflection lists them decides.
        foreach (var m in candidates)
        {
            if (!TryConvertArgs(m.GetParameters(), args, out var values)) continue;
            // A void method returns null here, so its result has a null value.
            var result = m.Invoke(m.IsStatic ? null : instance, values);
            return ToJson(result);
        }
        throw Fail($"the arguments do not fit {type.Name}.{method}");
    }

    // ----- static fields and properties of the engine's and the game's own types -----

    JsonNode Static(List<string> a)
    {
        Need(a, 2, "static TYPE.MEMBER [VALUE]");
        string target = a[1];
        int dot = target.LastIndexOf('.');
        if (dot <= 0 || dot == target.Length - 1) throw Fail("static needs TYPE.MEMBER");
        string typeName = target[..dot], member = target[(dot + 1)..];
        var type = FindOwnType(typeName);
        // FlattenHierarchy also finds public static members that a base class declares.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var field = type.GetField(member, flags);
        var prop = field == null ? type.GetProperty(member, flags) : null;
        // Both reading and writing end by returning the value, so a property without a public
        // getter is treated as missing.
        if (prop != null && (prop.GetIndexParameters().Length != 0 || prop.GetMethod is not { IsPublic: true })) prop = null;
        if (field == null && prop == null) throw Fail($"{type.Name} has no public static field or property '{member}'");
        Type valueType = field?.FieldType ?? prop.PropertyType;
        if (a.Count == 2) return ToJson(field != null ? field.GetValue(null) : prop.GetValue(null));

        string text = Rest(a, 2);
        // Covers readonly fields and constants, which can be read above but not set.
        if (field != null && (field.IsInitOnly || field.IsLiteral)) throw Fail($"{type.Name}.{member} is read-only");
        if (prop != null && prop.SetMethod is not { IsPublic: true }) throw Fail($"{type.Name}.{member} is read-only");
        if (!TryConvertValue(valueType, text, out object value))
            throw Fail($"'{text}' is not {Describe(valueType)} for {type.Name}.{member}");
        if (field != null) field.SetValue(null, value); else prop.SetValue(null, value);
        // Reads the member again rather than repeating the input, so a setter that adjusts the
        // value shows its effect.
        return ToJson(field != null ? field.GetValue(null) : prop.GetValue(null));
    }

    /// <summary>
    /// Completes the message "'x' is not ...". It lists the types that TryConvertValue accepts, so
    /// a type added there needs a line here. String is absent because its conversion cannot fail.
    /// </summary>
    static string Describe(Type t) =>
        t.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(t))}"
        : t == typeof(bool) ? "true or false"
        : t == typeof(int) ? "a whole number (int)"
        : t == typeof(long) ? "a whole number (long)"
        : t == typeof(float) || t == typeof(double) ? "a finite number"
        : $"settable from a script (its type is {t.Name})";

    /// <summary>
    /// Converts by the exact type of the member, with the invariant culture so that a decimal point
    /// means the same on any machine. Bools must be lower case, and NaN and infinity are refused.
    /// On false, value is null.
    /// </summary>
    static bool TryConvertValue(Type t, string s, out object value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) { value = s; return true; }
        if (t == typeof(bool) && (s is "true" or "false")) { value = s == "true"; return true; }
        if (t == typeof(int) && int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (t == typeof(long) && long.TryParse(s, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
        if (t == typeof(float) && float.TryParse(s, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) { value = f; return true; }
        if (t == typeof(double) && double.TryParse(s, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) { value = d; return true; }
        // Enumerations by value name only: a number could name no value at all.
        if (t.IsEnum && s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, false, out var e) && Enum.IsDefined(t, e!)) { value = e; return true; }
        return false;
    }

    /// <summary>A type of the engine or of an assembly built on it (the game, its packages); never System or other libraries.</summary>
    static Type FindOwnType(string name)
    {
        var engine = typeof(EngineRuntime).Assembly;
        string engineName = engine.GetName().Name;
        var found = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            // Only a direct reference to the engine counts; an assembly that reaches it through
            // another one is skipped.
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            Type[] types;
            // If some types of an assembly cannot be loaded, the exception still carries those
            // that could, with nulls in the gaps.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition || !IsVisible(t)) continue;
                // Reflection writes nested types with a plus sign. With a dot instead, a type
                // Inner inside N.Outer answers to "Inner" and to "N.Outer.Inner".
                string full = t.FullName?.Replace('+', '.');
                if (t.Name == name || full == name) found.Add(t);
            }
        }
        if (found.Count == 0) throw Fail($"no type '{name}' in the engine or the game");
        if (found.Count > 1)
        {
            // A short name shared by several types is settled only if exactly one has it as its
            // full name; otherwise the error lists the choices.
            var exact = found.Where(t => t.FullName?.Replace('+', '.') == name).ToList();
            if (exact.Count == 1) return exact[0];
            throw Fail($"'{name}' names several types ({string.Join(", ", found.Select(t => t.FullName))}); give the full name");
        }
        return found[0];
    }

    static bool IsVisible(Type t)
    {
        // Walks outward through the enclosing types, since a public type nested in a non-public
        // one cannot be reached from outside.
        for (; t != null; t = t.DeclaringType) if (!(t.IsPublic || t.IsNestedPublic)) return false;
        return true;
    }

    static bool TryConvertArgs(ParameterInfo[] ps, string[] args, out object[] values)
    {
        // The caller has already matched the number of arguments to the parameters. One word that
        // does not fit ends the attempt, and values is then only partly filled and must not be
        // used.
        values = new object[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var pt = ps[i].ParameterType;
            string s = args[i];
            if (pt == typeof(string)) values[i] = s;
            else if (pt == typeof(int) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv)) values[i] = iv;
            else if (pt == typeof(float) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv)) values[i] = fv;
            else if (pt == typeof(double) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var dv)) values[i] = dv;
            else if (pt == typeof(bool) && bool.TryParse(s, out var bv)) values[i] = bv;
            else if (pt.IsEnum && Enum.TryParse(pt, s, false, out var ev) && Enum.IsDefined(pt, ev!)) values[i] = ev;
            else return false;
        }
        return true;
    }

    /// <summary>
    /// Finds types by plain name, and only components and static classes; reflection shows the
    /// latter as both abstract and sealed. Several results are possible, and Call chooses among
    /// them.
    /// </summary>
    List<Type> FindTypes(string name)
    {
        var found = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsOwnAssembly(asm)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (t.Name == name && (typeof(Component).IsAssignableFrom(t) || (t.IsAbstract && t.IsSealed))) found.Add(t);
        }
        return found;
    }

    /// <summary>Lets `call` reach the types of one more assembly (a test's own components).</summary>
    public void AllowCallsInto(Assembly asm) => _alsoCallable.Add(asm);

    bool IsOwnAssembly(Assembly asm)
    {
        // Tested before the name, so an assembly allowed by hand may be called anything.
        if (_alsoCallable.Contains(asm)) return true;
        string name = asm.GetName().Name ?? "";
        return name == "Engine" || name.StartsWith("Engine.", StringComparison.Ordinal) || OwnAssemblyNames.Contains(name);
    }

    JsonNode Prefs()
    {
        var o = new JsonObject();
        foreach (var (k, type, v) in _rt.Prefs.Snapshot()) o[k] = new JsonObject { ["type"] = type, ["value"] = ToJson(v) };
        return o;
    }

    JsonNode SetPref(List<string> a)
    {
        Need(a, 4, "setpref KEY int|float|string VALUE");
        // Key and type are one word each; all that follows is the value, joined with single
        // blanks. An empty string has to be written as a pair of quotes to reach the four words
        // needed.
        string key = a[1], type = a[2], value = string.Join(' ', a.Skip(3));
        switch (type)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) throw Fail($"'{value}' is not an integer");
                _rt.Prefs.SetInt(key, i); return i;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) throw Fail($"'{value}' is not a number");
                // "NaN" and "Infinity" parse as floats, so they need this separate refusal.
                if (!float.IsFinite(f)) throw Fail($"'{value}' is not a finite number a setting can hold");
                _rt.Prefs.SetFloat(key, f); return f;
            case "string":
                _rt.Prefs.SetString(key, value); return value;
            default: throw Fail("setpref needs the type int, float or string");
        }
    }

    JsonNode Screenshot(string file)
    {
        if (_rt.Graphics.IsHeadless) throw Fail("screenshots need the window (this run is headless)");
        string full = Path.GetFullPath(file);
        // Stays false unless the callback reports success during the single frame below, so a
        // callback that has not come by then counts as a failure.
        bool ok = false; string error = null;
        _rt.RequestScreenshot(full, (k, e) => { ok = k; error = e; });
        _rt.Tick();
        if (!ok) throw Fail($"screenshot failed: {error}");
        return full;
    }

    // ----- argument helpers -----

    static JsonNode ToJson(object v) => v switch
    {
        null => null,
        bool b => b,
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        string s => s,
        Enum e => e.ToString(),
        Vector3 p => new JsonArray(p.x, p.y, p.z),
        Vector2 p => new JsonArray(p.x, p.y),
        Color c => new JsonArray(c.r, c.g, c.b, c.a),
        Object o => o == null ? null : o.name,
        System.Collections.IEnumerable list => new JsonArray(list.Cast<object>().Select(ToJson).ToArray()),
        _ => v.ToString(),
    };

    static void Need(List<string> a, int count, string usage)
    {
        if (a.Count < count) throw Fail($"usage: {usage}");
    }

    /// <summary>
    /// Refuses leftover words instead of ignoring them, so a mistyped command fails visibly. The
    /// count is the number allowed, which makes a[count] the first one too many.
    /// </summary>
    static void NoMore(List<string> a, int count)
    {
        if (a.Count > count) throw Fail($"unexpected argument '{a[count]}'");
    }

    /// <summary>
    /// Joins the words from the given position with single blanks. Blanks in a row survive only
    /// inside quotes, because Tokenize has already split the rest.
    /// </summary>
    static string Rest(List<string> a, int from, string usage = null)
    {
        if (a.Count <= from) throw Fail($"usage: {usage ?? a[0]}");
        return string.Join(' ', a.Skip(from));
    }

    static int IntArg(List<string> a, int i, string usage)
    {
        Need(a, i + 1, usage);
        // The number must be the last word, unlike in FloatArg, which leaves any words after it to
        // the caller.
        NoMore(a, i + 1);
        if (!int.TryParse(a[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) throw Fail($"'{a[i]}' is not a whole number");
        return v;
    }

    static double FloatArg(List<string> a, int i, string usage)
    {
        Need(a, i + 1, usage);
        // Not finite counts as not a number, so callers need only check the range.
        if (!double.TryParse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v)) throw Fail($"'{a[i]}' is not a number");
        return v;
    }

    /// <summary>Splits on blanks; double quotes group words ("GamePlay 3-New").</summary>
    public static List<string> Tokenize(string line)
    {
        var r = new List<string>();
        var cur = new System.Text.StringBuilder();
        // The second flag records that the current word had quotes, which lets an empty pair of
        // quotes produce an empty word.
        bool quoted = false, any = false;
        foreach (char ch in line)
        {
            // Quotes switch grouping on and off and are themselves dropped, even in mid-word: a"b
            // c"d is the one word "ab cd". An unclosed quote groups to the end of the line.
            if (ch == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(ch) && !quoted)
            {
                if (any || cur.Length > 0) { r.Add(cur.ToString()); cur.Clear(); any = false; }
                continue;
            }
            cur.Append(ch);
        }
        // The last word has no blank after it to end it, so it is added here.
        if (any || cur.Length > 0) r.Add(cur.ToString());
        return r;
    }
}
