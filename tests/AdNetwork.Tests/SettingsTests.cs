/*
 * Checks how network settings are read from a JSON file and from option texts. File tests write
 * into a temporary directory, load through a callback that collects warnings, and then compare
 * settings and warnings: a refused file gives the defaults and one warning, a missing one gives
 * the defaults silently. Parser tests call the TryParse methods directly and check the result with
 * its value or error text. The test framework makes a new instance for each case, so directory and
 * warnings are not shared between cases.
 */
using System.Diagnostics;

namespace AdNetwork.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "adnet-settings-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _warnings = new();

    public SettingsTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// Recursive, because tests leave files, a pipe or a subdirectory inside.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Text is written as UTF-8 without an added byte order mark, so a mark in the file comes from
    /// the test's own text.
    /// </summary>
    string Write(string text)
    {
        string path = Path.Combine(_dir, AdNetworkSettings.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    AdNetworkSettings Load(string path) => AdNetworkSettings.FromFile(path, _warnings.Add);

    /// <summary>
    /// Timeout and event delivery are compared with a fresh instance, but fill, latency and error
    /// rate with literal numbers, so a changed default for these has to be changed here too.
    /// </summary>
    static void AssertDefaults(AdNetworkSettings s)
    {
        var d = new AdNetworkSettings();
        Assert.Equal(d.LoadTimeout, s.LoadTimeout);
        Assert.Equal(d.Events, s.Events);
        foreach (AdKind k in Enum.GetValues<AdKind>())
        {
            Assert.Equal(1.0, s.For(k).Fill);
            Assert.Equal((0.8, 1.2), (s.For(k).LatencyMin, s.For(k).LatencyMax));
            Assert.Equal(0.0, s.For(k).ErrorRate);
        }
    }

    /// <summary>
    /// One bad value refuses the whole file, not just its key: a banner latency of [2, 1] has its
    /// minimum above its maximum, and the other kinds keep their defaults too. The rows cover wrong
    /// types, values out of range, numbers too large for a double such as 1e999, unknown names,
    /// deep nesting and a text cut off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"fill\": \"NaN\"}", "fill")]
    [InlineData("{\"fill\": 2}", "fill")]
    [InlineData("{\"fill\": -0.5}", "fill")]
    [InlineData("{\"latency\": [3, 1]}", "latency")]
    [InlineData("{\"latency\": [-1, 1]}", "latency")]
    [InlineData("{\"latency\": 1e308}", "latency")]
    [InlineData("{\"latency\": \"abc\"}", "latency")]
    [InlineData("{\"loadTimeout\": 0}", "loadTimeout")]
    [InlineData("{\"loadTimeout\": 1e999}", "loadTimeout")]
    [InlineData("{\"events\": \"both\"}", "events")]
    [InlineData("{\"errorCodes\": [7]}", "errorCodes")]
    [InlineData("{\"errorCodes\": []}", "errorCodes")]
    [InlineData("{\"fil\": 0.5}", "unknown key")]
    [InlineData("{\"kinds\": {\"popup\": {}}}", "unknown ad kind")]
    [InlineData("{\"kinds\": {\"banner\": {\"latency\": [2, 1]}}}", "latency")]
    [InlineData("{\"kinds\": {\"banner\": 5}}", "must be an object")]
    [InlineData("{\"kinds\": {\"banner\": {\"x\":{\"y\":{\"z\":{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":1}}}}}}}}}}", "")]
    [InlineData("\uFEFF{\"fill\": 0.5", "")]
    public void A_damaged_or_hostile_file_gives_one_warning_and_the_defaults(string text, string mentions)
    {
        var s = Load(Write(text));
        AssertDefaults(s);
        var w = Assert.Single(_warnings);
        Assert.Contains(AdNetworkSettings.FileName, w);
        Assert.Contains(mentions, w);
        // A warning has to stay on one line, even when it reports a parse error.
        Assert.DoesNotContain('\n', w);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_without_parsing()
    {
        // The filler alone is as long as the limit, so the JSON around it takes the file over. The
        // text is well formed, so the defaults show that its fill of 0.5 was not applied.
        var s = Load(Write("{\"fill\": 0.5, \"x\": \"" + new string('a', AdNetworkSettings.MaxFileBytes) + "\"}"));
        AssertDefaults(s);
        Assert.Contains("larger than", Assert.Single(_warnings));
    }

    [Fact]
    public void A_fifo_or_a_directory_where_the_file_should_be_is_refused_without_blocking()
    {
        string fifo = Path.Combine(_dir, "fifo.json");
        // Waits until the pipe exists; otherwise the path would count as missing and give no
        // warning. Opening a pipe that has no writer normally blocks the reader, which is the hang
        // this test guards against.
        using (var p = Process.Start("mkfifo", fifo)) p.WaitForExit();
        var sw = Stopwatch.StartNew();
        AssertDefaults(Load(fifo));
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5));
        Assert.Contains("not a regular file", _warnings[0]);
        string dir = Path.Combine(_dir, "dir.json");
        Directory.CreateDirectory(dir);
        AssertDefaults(Load(dir));
        Assert.Contains("directory", _warnings[1]);
        // A device that yields zeros without end, so reading it to the end would never finish.
        AssertDefaults(Load("/dev/zero"));
        // Warnings gather over the three loads in call order, which is why the checks above use
        // indexes 0 and 1.
        Assert.Equal(3, _warnings.Count);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        AssertDefaults(Load(Path.Combine(_dir, "none.json")));
        // A null path is treated like a missing file.
        AssertDefaults(Load(null));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_good_file_sets_every_kind_and_a_kinds_block_overrides_the_common_keys_in_any_order()
    {
        // The kinds block stands before the common keys on purpose: fill 0.25 comes later in the
        // text and still must not replace the banner's 1. The comment and the trailing comma have
        // to be accepted as well.
        var s = Load(Write("""
            {
              // comments are allowed
              "kinds": { "banner": { "fill": 1, "latency": "0.1-0.2" }, "rewarded": { "errorCodes": [3] } },
              "fill": 0.25,
              "latency": [0, 3],
              "errorRate": 0.1,
              "errorCodes": [0, 2],
              "loadTimeout": 5,
              "initializationLatency": 0,
              "events": "main",
            }
            """));
        Assert.Empty(_warnings);
        Assert.Equal(5, s.LoadTimeout);
        Assert.Equal(0, s.InitializationLatency);
        Assert.Equal(AdEventDelivery.Main, s.Events);
        Assert.Equal(0.25, s.For(AdKind.Interstitial).Fill);
        Assert.Equal((0.0, 3.0), (s.For(AdKind.AppOpen).LatencyMin, s.For(AdKind.AppOpen).LatencyMax));
        Assert.Equal(1.0, s.For(AdKind.Banner).Fill);
        // Here the range is given as text, 0.1-0.2, while the common key uses an array; both forms
        // are read.
        Assert.Equal((0.1, 0.2), (s.For(AdKind.Banner).LatencyMin, s.For(AdKind.Banner).LatencyMax));
        // A kind's codes replace the common list and are not merged with it: 3 alone, not 0, 2 and
        // 3.
        Assert.Equal(new[] { 3 }, s.For(AdKind.Rewarded).ErrorCodes);
        Assert.Equal(new[] { 0, 2 }, s.For(AdKind.RewardedInterstitial).ErrorCodes);
        // The banner block has no error rate, so the common value still applies to it.
        Assert.Equal(0.1, s.For(AdKind.Banner).ErrorRate);
    }

    /// <summary>
    /// A single number sets both ends, so 1 gives 1 to 1. Spaces are ignored, 600 is the highest
    /// value accepted, and 1e400 is refused because it exceeds a double's range. A leading minus is
    /// refused too, so -1-2 is not read as a range.
    /// </summary>
    [Theory]
    [InlineData("1", true, 1.0, 1.0)]
    [InlineData("0", true, 0.0, 0.0)]
    [InlineData("0.5-3", true, 0.5, 3.0)]
    [InlineData(" 2 - 2 ", true, 2.0, 2.0)]
    [InlineData("600", true, 600.0, 600.0)]
    [InlineData("601", false, 0, 0)]
    [InlineData("3-1", false, 0, 0)]
    [InlineData("-1", false, 0, 0)]
    [InlineData("-1-2", false, 0, 0)]
    [InlineData("NaN", false, 0, 0)]
    [InlineData("Infinity", false, 0, 0)]
    [InlineData("1e400", false, 0, 0)]
    [InlineData("1-", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    [InlineData("fast", false, 0, 0)]
    public void Latency_values_are_finite_and_ordered_within_the_cap(string text, bool ok, double min, double max)
    {
        Assert.Equal(ok, AdNetworkSettings.TryParseLatency(text, out double a, out double b, out string error));
        if (ok) Assert.Equal((min, max), (a, b));
        else
        {
            // The message starts with the option's name, so a user can see which argument was
            // wrong.
            Assert.StartsWith("--ad-latency", error);
            Assert.DoesNotContain('\n', error);
        }
    }

    /// <summary>
    /// Both ends are included: 0 and 1 pass, 1.01 and -0.1 do not.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("1", true)]
    [InlineData("0.5", true)]
    [InlineData("1.01", false)]
    [InlineData("-0.1", false)]
    [InlineData("NaN", false)]
    [InlineData("1e999", false)]
    [InlineData("half", false)]
    public void Fill_values_are_from_zero_to_one(string text, bool ok)
    {
        Assert.Equal(ok, AdNetworkSettings.TryParseFill(text, out _, out string error));
        if (!ok) Assert.StartsWith("--ad-fill", error);
    }

    /// <summary>
    /// Case is ignored. A failed parse leaves Worker in the output, which is also a valid result,
    /// so only the return value tells success from failure.
    /// </summary>
    [Theory]
    [InlineData("worker", true, AdEventDelivery.Worker)]
    [InlineData("MAIN", true, AdEventDelivery.Main)]
    [InlineData("both", false, AdEventDelivery.Worker)]
    [InlineData(null, false, AdEventDelivery.Worker)]
    public void Event_delivery_is_worker_or_main(string text, bool ok, AdEventDelivery expected)
    {
        Assert.Equal(ok, AdNetworkSettings.TryParseEvents(text, out var d, out _));
        Assert.Equal(expected, d);
    }
}
