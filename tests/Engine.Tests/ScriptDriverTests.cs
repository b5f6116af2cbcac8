/*
 * Runs script text through a ScriptDriver on a small built scene and checks the JSON replies it
 * writes. Run feeds in a whole script and returns the replies, meaning the output objects with an
 * "op" property, together with the exit code; One is the short form for a script of a single
 * command. Driver, output and scene last for one test case, so successive One calls act on the
 * same game state and their effects add up. The static members of Switches outlast a case and are
 * therefore reset in the constructor.
 */
using System.Text.Json;
using Engine.Automation;
using Engine.UI;

namespace Engine.Tests;

public class ScriptDriverTests : EngineFixture
{
    /// <summary>
    /// Target of the call command. Its public methods take no, one or two arguments, and Twice
    /// returns a value, so that finding a method, converting arguments and replying with a result
    /// can each be checked.
    /// </summary>
    public sealed class Counter : MonoBehaviour
    {
        public int hits;
        public string lastName;
        public void Hit() => hits++;
        public void Add(int n) => hits += n;
        /// <summary>
        /// Overwrites hits instead of adding to it, and the cast cuts off the fraction: 2.5 leaves
        /// 2.
        /// </summary>
        public void Named(string n, float f) { lastName = n; hits = (int)f; }
        public int Twice(int n) => n * 2;
    }

    public enum AdMode { Off, Test, Live }

    /// <summary>
    /// Target of the static command: writable fields of several types and a property to convert
    /// into, beside a readonly field, a constant and a getter-only property that must refuse a
    /// write.
    /// </summary>
    public static class Switches
    {
        public static bool showAds;
        public static int shown;
        public static long micros;
        public static float ratio;
        public static double seconds;
        public static string unitId;
        public static AdMode mode;
        public static readonly int fixedOne = 1;
        public const int Limit = 3;
        public static int Level { get; set; }
        public static int Frames => Time.frameCount;
        /// <summary>
        /// showAds starts as true so that the case writing false makes a visible change, and so
        /// that a refused write can be told from a field reset to its default.
        /// </summary>
        public static void Reset() { showAds = true; shown = 0; micros = 0; ratio = 0; seconds = 0; unitId = null; mode = AdMode.Off; Level = 0; }
    }

    readonly StringWriter _out = new();
    ScriptDriver _driver;

    public ScriptDriverTests()
    {
        // Only registered here, not loaded; it is the target for the load command.
        Rt.AddScene("Other", () => new GameObject("other"));
        Scene(() =>
        {
            new GameObject("counter").AddComponent<Counter>();
            var panel = new GameObject("mainPnl");
            new GameObject("label").transform.SetParent(panel.transform);
        });
        _driver = new ScriptDriver(Rt, _out);
        Switches.Reset();
        // Lets call reach the types of this test assembly. Runtime types such as File or Process
        // live elsewhere and stay unknown to the command, as the cases below check.
        _driver.AllowCallsInto(typeof(Counter).Assembly);
    }

    List<JsonElement> Run(string script, out int exit)
    {
        // The writer is shared by all runs of a test, so without this a second Run would return
        // the first one's replies again.
        _out.GetStringBuilder().Clear();
        exit = _driver.Run(new StringReader(script));
        // The output holds one JSON object per line. Objects without "op" are dropped, so other
        // output, such as streamed log lines, does not upset the count of replies.
        return _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.TryGetProperty("op", out _)).ToList();
    }

    JsonElement One(string command)
    {
        var r = Run(command, out _);
        // Single also fails when the command gave no reply or more than one, so each use of One
        // checks that too.
        return Assert.Single(r);
    }

    /// <summary>
    /// Each case pairs a command with its exact error text. NaN needs cases of its own because
    /// every ordered comparison with it is false, so a range check that only asks "too small or too
    /// large?" lets it through. 1e39 is a valid double but lies beyond the largest float, about
    /// 3.4e38. The two until cases with valid limits, 0.5 and 0.2, fail only once that much time
    /// has passed in the game.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("frames", "usage: frames N")]
    [InlineData("frames two", "'two' is not a whole number")]
    [InlineData("frames -1", "frames needs a count from 0 to 216000")]
    [InlineData("frames 2147483647", "frames needs a count from 0 to 216000")]
    [InlineData("wait 1e308", "wait needs seconds from 0 to 3600")]
    [InlineData("wait NaN", "'NaN' is not a number")]
    [InlineData("wait Infinity", "'Infinity' is not a number")]
    [InlineData("until scene Nowhere NaN", "until needs a limit from 0 to 3600 seconds, got 'NaN'")]
    [InlineData("until active ghost 1e308", "until needs a limit from 0 to 3600 seconds, got '1e308'")]
    [InlineData("until active ghost -Infinity", "until needs a limit from 0 to 3600 seconds, got '-Infinity'")]
    [InlineData("key 200 down", "unknown key '200'")]
    [InlineData("key -5 up", "unknown key '-5'")]
    [InlineData("key Count down", "unknown key 'Count'")]
    [InlineData("setpref MusicVolume float NaN", "'NaN' is not a finite number a setting can hold")]
    [InlineData("setpref MusicVolume float 1e39", "'1e39' is not a finite number a setting can hold")]
    [InlineData("setpref MusicVolume float -Infinity", "'-Infinity' is not a finite number a setting can hold")]
    [InlineData("call File.Delete /etc/hostname", "no component type 'File'")]
    [InlineData("call Environment.Exit 3", "no component type 'Environment'")]
    [InlineData("call Process.Start sh", "no component type 'Process'")]
    [InlineData("call Marshal.ReadByte 0", "no component type 'Marshal'")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("until scene Nowhere 0.5", "scene 'Nowhere' not reached within 0.5 s (now in 'Built')")]
    [InlineData("until active ghost 0.2", "'ghost' not active within 0.2 s")]
    [InlineData("until weather sunny", "until needs 'scene' or 'active'")]
    [InlineData("load Atlantis", "no scene named 'Atlantis' in the build")]
    [InlineData("click nothing/here", "no object at 'nothing/here'")]
    [InlineData("click counter", "'counter' is not a Selectable")]
    [InlineData("get ghost", "no object at 'ghost'")]
    [InlineData("get counter Counter.missing", "Counter has no public field or property 'missing'")]
    [InlineData("get counter value", "'counter' has no value (not a slider, toggle or text field)")]
    [InlineData("call Counter.Fly", "Counter has no public operation 'Fly' taking 0 argument(s)")]
    [InlineData("call Counter.Add many", "the arguments do not fit Counter.Add")]
    [InlineData("call Nobody.Hit", "no component type 'Nobody'")]
    [InlineData("setpref Coins int lots", "'lots' is not an integer")]
    [InlineData("setpref Coins double 1", "setpref needs the type int, float or string")]
    [InlineData("key Hyper down", "unknown key 'Hyper'")]
    [InlineData("key Space sideways", "key needs down or up")]
    [InlineData("axis Horizontal 3", "an axis value lies between -1 and 1")]
    [InlineData("focus maybe", "focus needs true or false")]
    [InlineData("screenshot shot.png", "screenshots need the window (this run is headless)")]
    [InlineData("scene extra", "unexpected argument 'extra'")]
    public void A_bad_command_fails_with_a_one_line_error_and_the_script_goes_on(string command, string error)
    {
        // A good command follows the bad one: its reply proves that the script went on, and the
        // exit code of 1 proves that a later success does not wipe out the failure.
        var r = Run(command + "\nframes 1\n", out int exit);
        Assert.Equal(2, r.Count);
        Assert.False(r[0].GetProperty("ok").GetBoolean());
        Assert.Equal(error, r[0].GetProperty("error").GetString());
        Assert.True(r[1].GetProperty("ok").GetBoolean());
        Assert.Equal(1, exit);
    }

    [Fact]
    public void A_line_too_long_to_be_a_script_ends_the_script_with_one_failure()
    {
        // Ten characters over the limit. Unlike an ordinary bad command this stops the script: the
        // last line gets no reply, which leaves two instead of three.
        var r = Run("frames 1\n" + new string('\0', ScriptDriver.MaxLineLength + 10) + "\nframes 1\n", out int exit);
        Assert.Equal(2, r.Count);
        Assert.True(r[0].GetProperty("ok").GetBoolean());
        Assert.False(r[1].GetProperty("ok").GetBoolean());
        Assert.Equal(1, exit);
    }

    [Fact]
    public void A_non_finite_float_is_not_stored_and_prefs_keeps_working()
    {
        Run("setpref MusicVolume float NaN\nsetpref MusicVolume float 1e39\n", out _);
        Assert.False(Rt.Prefs.HasKey("MusicVolume"));
        // JSON has no number for NaN or infinity, so a single stored one could spoil the listing
        // of all settings. The listing must still work after both refusals.
        Assert.True(One("prefs").GetProperty("ok").GetBoolean());
    }

    [Fact]
    public void A_script_that_passes_exits_0_and_comments_and_blank_lines_are_skipped()
    {
        // Four lines give two replies: the comment line and the blank line give none, and the text
        // after # on the third is cut off before its arguments are read.
        var r = Run("# setup\n\nframes 2   # two frames\ntime\n", out int exit);
        Assert.Equal(0, exit);
        Assert.Equal(2, r.Count);
        var t = r[1].GetProperty("value");
        // Setting up the scene ran no counted frame, so the 2 comes from the frames command alone.
        Assert.Equal(2, t.GetProperty("frame").GetInt32());
        Assert.Equal(1.0, t.GetProperty("timeScale").GetDouble());
    }

    [Fact]
    public void Wait_runs_frames_for_that_many_seconds_of_the_clock()
    {
        var before = Rt.TimeState.realtime;
        One("wait 2");
        // Time moves in whole frames, so the wait may end up to one frame late, between 2 and
        // about 2.0167 seconds. The 1e-6 allows for rounding in the sum of the steps.
        Assert.InRange(Rt.TimeState.realtime - before, 2.0 - 1e-6, 2.0 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void Scene_load_and_until_follow_the_build()
    {
        Assert.Equal("Built", One("scene").GetProperty("value").GetString());
        Assert.Equal("Other", One("load Other").GetProperty("value").GetString());
        // Only the builder of "Other" makes this object, so finding it active shows that the scene
        // was really built. The 1 is the limit in seconds.
        Assert.True(One("until active other 1").GetProperty("ok").GetBoolean());
    }

    [Fact]
    public void Call_runs_a_public_operation_on_the_active_component_with_converted_arguments()
    {
        One("call Counter.Hit");
        One("call Counter.Add 5");
        Assert.Equal(6, Object.FindObjectOfType<Counter>().hits);
        // The quotes keep the blank inside the first argument; 2.5 is converted to the float
        // parameter.
        One("call Counter.Named \"GamePlay 3-New\" 2.5");
        Assert.Equal("GamePlay 3-New", Object.FindObjectOfType<Counter>().lastName);
        Assert.Equal(14, One("call Counter.Twice 7").GetProperty("value").GetInt32());
        // Not 6 any more: Named replaced the total with 2, and Twice does not touch it.
        Assert.Equal(2, One("get counter Counter.hits").GetProperty("value").GetInt32());
    }

    [Fact]
    public void Stored_settings_are_read_and_written()
    {
        One("setpref Coins int 1200");
        One("setpref MusicVolume float 0.25");
        // The value is not quoted, yet both words are stored: what follows the type is joined into
        // one text.
        One("setpref USER_NAME string Robo Driver");
        var all = One("prefs").GetProperty("value");
        Assert.Equal(1200, all.GetProperty("Coins").GetProperty("value").GetInt32());
        Assert.Equal("float", all.GetProperty("MusicVolume").GetProperty("type").GetString());
        // The reply's value is itself an object holding the type and the value, hence the two
        // steps.
        Assert.Equal("Robo Driver", One("pref USER_NAME").GetProperty("value").GetProperty("value").GetString());
        // Asking for an absent key gives a null value, which sets it apart from a stored zero or
        // empty text.
        Assert.Equal(JsonValueKind.Null, One("pref Absent").GetProperty("value").ValueKind);
    }

    [Fact]
    public void Objects_lists_the_active_tree_with_paths()
    {
        var list = One("objects mainPnl").GetProperty("value").EnumerateArray().Select(e => e.GetProperty("path").GetString()).ToList();
        // A parent is listed before its children, and the comparison depends on that order.
        Assert.Equal(new[] { "mainPnl", "mainPnl/label" }, list);
        Rt.FindAny("mainPnl/label").SetActive(false);
        Assert.Single(One("objects mainPnl").GetProperty("value").EnumerateArray());
    }

    [Fact]
    public void Log_returns_the_lines_since_the_last_log_and_they_also_stream_as_json()
    {
        Debug.Log("<color=red>first</color>");
        Debug.LogWarning("second");
        var lines = One("log").GetProperty("value").EnumerateArray().ToList();
        // The colour tags are stripped from the text. Exact equality also shows that the setup
        // logged nothing before these two lines.
        Assert.Equal(new[] { "first", "second" }, lines.Select(l => l.GetProperty("text").GetString()));
        Assert.Equal("warning", lines[1].GetProperty("level").GetString());
        // Reading the log moves its starting point, so a second read with nothing logged in
        // between is empty.
        Assert.Empty(One("log").GetProperty("value").EnumerateArray());
    }

    [Fact]
    public void Keys_and_axes_reach_the_game_input()
    {
        One("key Space down");
        // A frame is run before the key is read, so the test covers the path from the command
        // through the frame's input update.
        Tick();
        Assert.True(Input.GetKey(KeyCode.Space));
        One("key Space up");
        Tick();
        Assert.False(Input.GetKey(KeyCode.Space));
        One("axis Horizontal -0.5");
        Tick();
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"));
        // The axis name contains a blank and is not quoted: the last word is the value and the
        // words before it form the name.
        One("axis Mouse X 0.3");
        Assert.Equal(0.3f, Input.GetAxis("Mouse X"), 3);
    }

    [Fact]
    public void Quit_ends_the_script()
    {
        var r = Run("quit\nframes 5\n", out int exit);
        Assert.Single(r);
        Assert.Equal(0, exit);
        // quit only raises a flag and ends the script. The process lives on, and the frames line
        // after it gets no reply.
        Assert.True(Rt.QuitRequested);
    }

    /// <summary>
    /// Two blanks in a row make no empty token, but a pair of quotes with nothing between them
    /// does, which is how a setting can be given an empty text.
    /// </summary>
    [Theory]
    [InlineData("a b  c", new[] { "a", "b", "c" })]
    [InlineData("load \"GamePlay 3- ShoppingMall\"", new[] { "load", "GamePlay 3- ShoppingMall" })]
    [InlineData("setpref K string \"\"", new[] { "setpref", "K", "string", "" })]
    public void Tokens_split_on_blanks_and_quotes_group(string line, string[] tokens)
        => Assert.Equal(tokens, ScriptDriver.Tokenize(line));

    /// <summary>
    /// 9000000000 is above the int maximum of 2147483647, so it needs the long path. The last case
    /// gives the type with its namespace and outer class, joined by dots, where reflection would
    /// put a plus sign before a nested type.
    /// </summary>
    [Theory]
    [InlineData("static Switches.showAds false", "showAds", "False")]
    [InlineData("static Switches.shown 42", "shown", "42")]
    [InlineData("static Switches.micros 9000000000", "micros", "9000000000")]
    [InlineData("static Switches.ratio 0.25", "ratio", "0.25")]
    [InlineData("static Switches.seconds 7.5", "seconds", "7.5")]
    [InlineData("static Switches.unitId \"demo unit/1\"", "unitId", "demo unit/1")]
    [InlineData("static Switches.mode Live", "mode", "Live")]
    [InlineData("static Engine.Tests.ScriptDriverTests.Switches.Level 5", "Level", "5")]
    public void Static_writes_a_public_static_member_and_reads_it_back(string command, string member, string expected)
    {
        var r = One(command);
        Assert.True(r.GetProperty("ok").GetBoolean(), r.ToString());
        // The member may be a field or a property: GetField finds nothing for Level, so the
        // property is read instead.
        var m = typeof(Switches).GetField(member) is { } f ? f.GetValue(null) : typeof(Switches).GetProperty(member)!.GetValue(null);
        // The invariant culture keeps 0.25 from turning into "0,25" on a machine with other
        // regional settings.
        Assert.Equal(expected, Convert.ToString(m, System.Globalization.CultureInfo.InvariantCulture));
        var read = One($"static Switches.{member}").GetProperty("value");
        // Brings the reply into the form of expected: a string loses its quotes, a boolean ends up
        // as True or False, and a number is compared as its text. An enum has to come back by
        // name, since "Live" would not match 2.
        Assert.Equal(expected, read.ValueKind == JsonValueKind.String ? read.GetString() : read.ToString() is var t && (t == "true" || t == "false") ? (t == "true" ? "True" : "False") : t);
    }

    [Fact]
    public void Static_reads_constants_read_only_fields_and_properties()
    {
        // Moves the frame count off zero, so that the Frames check below cannot pass on a default
        // value.
        Tick(3);
        Assert.Equal(3, One("static Switches.Limit").GetProperty("value").GetInt32());
        Assert.Equal(1, One("static Switches.fixedOne").GetProperty("value").GetInt32());
        // The expected count is read before the command runs, so the check also shows that static
        // does not advance a frame.
        Assert.Equal(Time.frameCount, One("static Switches.Frames").GetProperty("value").GetInt32());
        Assert.Equal(JsonValueKind.Null, One("static Switches.unitId").GetProperty("value").ValueKind);
        // An engine type is found by its short name as well, not only the types of this assembly.
        Assert.Equal(60, One("static Application.targetFrameRate").GetProperty("value").GetInt32());
    }

    /// <summary>
    /// Among the cases: 99999999999 does not fit an int, Reset is a method and so not a member to
    /// read, and mode 2 is refused although Live has that value, because an enum is accepted by
    /// name only. Types of the runtime are reported as unknown, with or without their namespace.
    /// </summary>
    [Theory]
    [InlineData("static", "usage: static TYPE.MEMBER [VALUE]")]
    [InlineData("static Switches", "static needs TYPE.MEMBER")]
    [InlineData("static Switches.", "static needs TYPE.MEMBER")]
    [InlineData("static Nowhere.thing", "no type 'Nowhere' in the engine or the game")]
    [InlineData("static System.Environment.ExitCode 3", "no type 'System.Environment' in the engine or the game")]
    [InlineData("static Environment.ExitCode 3", "no type 'Environment' in the engine or the game")]
    [InlineData("static GC.MaxGeneration", "no type 'GC' in the engine or the game")]
    [InlineData("static Switches.secret", "Switches has no public static field or property 'secret'")]
    [InlineData("static Switches.Reset", "Switches has no public static field or property 'Reset'")]
    [InlineData("static Switches.shown many", "'many' is not a whole number (int) for Switches.shown")]
    [InlineData("static Switches.shown 99999999999", "'99999999999' is not a whole number (int) for Switches.shown")]
    [InlineData("static Switches.ratio NaN", "'NaN' is not a finite number for Switches.ratio")]
    [InlineData("static Switches.showAds yes", "'yes' is not true or false for Switches.showAds")]
    [InlineData("static Switches.mode Purple", "'Purple' is not one of Off, Test, Live for Switches.mode")]
    [InlineData("static Switches.mode 2", "'2' is not one of Off, Test, Live for Switches.mode")]
    [InlineData("static Switches.fixedOne 2", "Switches.fixedOne is read-only")]
    [InlineData("static Switches.Limit 9", "Switches.Limit is read-only")]
    [InlineData("static Switches.Frames 9", "Switches.Frames is read-only")]
    public void Static_refuses_what_it_cannot_reach_or_convert(string command, string error)
    {
        var r = One(command);
        Assert.False(r.GetProperty("ok").GetBoolean());
        Assert.Equal(error, r.GetProperty("error").GetString());
        // These are the values Reset left in the constructor; a refused command must not have
        // written any part of its change.
        Assert.True(Switches.showAds);
        Assert.Equal((0, AdMode.Off), (Switches.shown, Switches.mode));
    }
}
