/*
 * Drives AnalyticsService through its public calls and checks the result in its files, its log
 * lines and a loopback collector. Each test gets its own temporary folder, a clock that moves only
 * when the test sets it, and an offline switch; Open hands all three to the service. Writing and
 * uploading go on beside the test, so it calls Flush before reading the file and polls with
 * WaitUntil for uploads. After a change to the clock or the network, Nudge makes the service look
 * again. Dispose closes what Open and Collector registered before it removes the folder.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Analytics;
using TestSupport;

namespace Engine.Tests;

/// <summary>The analytics sink: what a line holds, what is refused, rotation, hostile files, a full disk, and uploads to a loopback collector.</summary>
public class AnalyticsServiceTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N"));
    readonly LogConsole _log = new();
    readonly List<LogEntry> _lines = new();
    /// <summary>
    /// Services and collectors in the order they were made, for Dispose to close. A test may
    /// already have disposed a service itself, so a second Dispose on one must do no harm.
    /// </summary>
    readonly List<IDisposable> _open = new();
    /// <summary>
    /// Set only after a mount succeeded; null tells Dispose that there is nothing to unmount.
    /// </summary>
    string _mounted;
    /// <summary>
    /// Seconds as the service sees them. Nothing advances this but the tests, so a retry or
    /// back-off never falls due by itself.
    /// </summary>
    double _clock;
    bool _offline;

    public AnalyticsServiceTests()
    {
        Directory.CreateDirectory(_dir);
        // Log lines can come from other threads while the test reads the list, so both sides take
        // the same lock.
        _log.AddSink(e => { lock (_lines) _lines.Add(e); });
    }

    public void Dispose()
    {
        // Closing in reverse ends a service before the collector it posts to, as the tests make
        // the collector first. Open files would also keep the unmount below from working, and the
        // mount must be gone before the folder can be deleted.
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        if (_mounted != null) Run("umount", _mounted);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string FilePath => Path.Combine(_dir, AnalyticsService.FileName);

    /// <summary>
    /// The tune callback runs after the defaults are set, so a test can override any of them. The
    /// clock and the offline switch are passed as delegates that read the fields at each call,
    /// which lets a test change them under a running service.
    /// </summary>
    AnalyticsService Open(Action<AnalyticsSettings> tune = null, string dir = null)
    {
        var s = new AnalyticsSettings { DataDir = dir ?? _dir, Clock = () => Volatile.Read(ref _clock), Seed = 7, Linger = 0 };
        tune?.Invoke(s);
        var svc = new AnalyticsService(s, _log, () => Volatile.Read(ref _offline));
        _open.Add(svc);
        return svc;
    }

    LoopbackCollector Collector()
    {
        var c = new LoopbackCollector();
        _open.Add(c);
        return c;
    }

    /// <summary>
    /// Measures real time, not the test clock, since it waits for other threads. The condition is
    /// tested at least once and again every 2 ms or so, so it may carry side effects that push the
    /// service on.
    /// </summary>
    static void WaitUntil(Func<bool> done, string what, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail("Timed out waiting for " + what);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The list is copied inside the lock, so the caller can go through it while new lines arrive.
    /// </summary>
    List<string> LogTexts(LogLevel level) { lock (_lines) return _lines.Where(l => l.Level == level).Select(l => l.Text).ToList(); }

    /// <summary>
    /// Parsing doubles as a check: a torn, blank or interleaved line throws here and fails the
    /// test. Clone frees the element from its document.
    /// </summary>
    static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Numbers the events 0 to count - 1 in "n" and insists that each is accepted, so later counts
    /// can rely on the full number.
    /// </summary>
    static void Send(AnalyticsService s, int count, string name = "Ads_Analysis")
    {
        for (int i = 0; i < count; i++)
            Assert.Equal(AnalyticsResult.Ok, s.CustomEvent(name, new Dictionary<string, object> { ["n"] = i }));
    }

    /// <summary>
    /// Gives false both when the tool reports failure and when it cannot be started at all, so a
    /// caller can treat a missing tool like a refusal.
    /// </summary>
    static bool Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    // ----- the file -----

    [Fact]
    public void An_event_is_one_json_line_with_id_run_sequence_utc_time_name_and_its_parameters()
    {
        var s = Open();
        // A second of slack on either side keeps rounding of the written time from failing the
        // range check.
        var before = DateTime.UtcNow.AddSeconds(-1);
        Assert.Equal(AnalyticsResult.Ok, s.CustomEvent("paid_ad_impressions", new Dictionary<string, object>
        {
            ["valueMicros"] = "1250", ["precision"] = "Precise", ["ok"] = true, ["count"] = 3, ["big"] = ulong.MaxValue,
            ["small"] = (sbyte)-4, ["ratio"] = 0.25f, ["d"] = 1e300, ["m"] = 12.5m, ["1.0.0"] = "BANNER", ["quote"] = "a \"b\"\n",
        }));
        Assert.Equal(AnalyticsResult.Ok, s.CustomEvent("Mini_Events", null));
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));

        var lines = ReadLines(FilePath);
        Assert.Equal(2, lines.Count);
        var e = lines[0];
        Assert.Equal(AnalyticsService.RunId, e.GetProperty("run").GetString());
        long seq = e.GetProperty("seq").GetInt64();
        Assert.Equal($"{AnalyticsService.RunId}-{seq}", e.GetProperty("id").GetString());
        // Sequence numbers are compared with each other and not with fixed values; the second
        // event must directly follow the first.
        Assert.Equal(seq + 1, lines[1].GetProperty("seq").GetInt64());
        string time = e.GetProperty("time").GetString();
        Assert.EndsWith("Z", time);
        // RoundtripKind keeps the "Z" as UTC; a plain parse would convert to local time and the
        // Kind check would fail.
        var t = DateTime.Parse(time, null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, t.Kind);
        Assert.InRange(t, before, DateTime.UtcNow.AddSeconds(1));
        Assert.Equal("paid_ad_impressions", e.GetProperty("name").GetString());
        var p = e.GetProperty("params");
        Assert.Equal("1250", p.GetProperty("valueMicros").GetString());
        Assert.True(p.GetProperty("ok").GetBoolean());
        Assert.Equal(3, p.GetProperty("count").GetInt32());
        Assert.Equal(ulong.MaxValue, p.GetProperty("big").GetUInt64());
        Assert.Equal(-4, p.GetProperty("small").GetInt32());
        Assert.Equal(0.25, p.GetProperty("ratio").GetDouble());
        Assert.Equal(1e300, p.GetProperty("d").GetDouble());
        Assert.Equal(12.5m, p.GetProperty("m").GetDecimal());
        Assert.Equal("BANNER", p.GetProperty("1.0.0").GetString());
        Assert.Equal("a \"b\"\n", p.GetProperty("quote").GetString());
        // Null parameters are accepted and written as an empty object, so a reader finds "params"
        // on this line too.
        Assert.Empty(lines[1].GetProperty("params").EnumerateObject());

        var recent = s.RecentEvents();
        Assert.Equal(new[] { "paid_ad_impressions", "Mini_Events" }, recent.Select(r => r.Name));
        Assert.Equal("BANNER", recent[0].Parameters["1.0.0"]);
        // The int 3 that went in is held in memory as a long.
        Assert.Equal(3L, recent[0].Parameters["count"]);
    }

    /// <summary>
    /// Limits are tested in pairs: a name of MaxNameLength passes and one character more is
    /// refused. Ten strings of MaxStringLength are each allowed alone but together exceed what one
    /// event may hold. A lone surrogate is accepted although it is not valid Unicode text. The
    /// parameters come from functions, so each case builds its own dictionary when it runs.
    /// </summary>
    public static TheoryData<string, Func<Dictionary<string, object>>, AnalyticsResult> Refusals => new()
    {
        { "", () => null, AnalyticsResult.InvalidData },
        { null, () => null, AnalyticsResult.InvalidData },
        { "bad\nname", () => null, AnalyticsResult.InvalidData },
        { new string('n', AnalyticsService.MaxNameLength + 1), () => null, AnalyticsResult.SizeLimitReached },
        { new string('n', AnalyticsService.MaxNameLength), () => null, AnalyticsResult.Ok },
        { "e", () => Enumerable.Range(0, AnalyticsService.MaxParameters + 1).ToDictionary(i => "k" + i, i => (object)i), AnalyticsResult.TooManyItems },
        { "e", () => Enumerable.Range(0, AnalyticsService.MaxParameters).ToDictionary(i => "k" + i, i => (object)i), AnalyticsResult.Ok },
        { "e", () => new() { ["nan"] = double.NaN }, AnalyticsResult.InvalidData },
        { "e", () => new() { ["inf"] = float.PositiveInfinity }, AnalyticsResult.InvalidData },
        { "e", () => new() { ["null"] = null }, AnalyticsResult.InvalidData },
        { "e", () => new() { ["nested"] = new Dictionary<string, object> { ["a"] = 1 } }, AnalyticsResult.InvalidData },
        { "e", () => new() { ["list"] = new List<int> { 1 } }, AnalyticsResult.InvalidData },
        { "e", () => new() { ["enum"] = LogLevel.Warning }, AnalyticsResult.InvalidData },
        { "e", () => new() { ["vector"] = new Vector3(1, 2, 3) }, AnalyticsResult.InvalidData },
        { "e", () => new() { [""] = 1 }, AnalyticsResult.InvalidData },
        { "e", () => new() { [new string('k', AnalyticsService.MaxKeyLength + 1)] = 1 }, AnalyticsResult.SizeLimitReached },
        { "e", () => new() { ["long"] = new string('v', AnalyticsService.MaxStringLength + 1) }, AnalyticsResult.SizeLimitReached },
        { "e", () => Enumerable.Range(0, 10).ToDictionary(i => "k" + i, i => (object)new string('v', AnalyticsService.MaxStringLength)), AnalyticsResult.SizeLimitReached },
        { "e", () => new() { ["lone"] = "\ud800" }, AnalyticsResult.Ok },
    };

    /// <summary>
    /// An event either adds one line and leaves Refused at 0, or adds no line and raises Refused to
    /// 1. The file may be missing after a refusal, which counts as no lines.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Events_outside_the_limits_are_refused_whole_and_nothing_of_them_is_written(string name, Func<Dictionary<string, object>> data, AnalyticsResult expected)
    {
        var s = Open();
        Assert.Equal(expected, s.CustomEvent(name, data()));
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        int lines = File.Exists(FilePath) ? File.ReadAllLines(FilePath).Length : 0;
        Assert.Equal(expected == AnalyticsResult.Ok ? 1 : 0, lines);
        Assert.Equal(expected == AnalyticsResult.Ok ? 0 : 1, s.Refused);
    }

    /// <summary>
    /// The static facade depends on a runtime being alive: it answers NotInitialized before one is
    /// created and again after it is disposed. The file must hold just the first event, so neither
    /// the disabled call nor the ones without a runtime left a line.
    /// </summary>
    [Fact]
    public void The_facade_reaches_the_running_runtime_and_says_when_there_is_none_or_it_is_switched_off()
    {
        Assert.Equal(AnalyticsResult.NotInitialized, Analytics.Analytics.CustomEvent("e", null));
        using (var rt = EngineRuntime.CreateHeadless(new RuntimeOptions { DataDir = _dir }))
        {
            Assert.Equal(AnalyticsResult.Ok, Analytics.Analytics.CustomEvent("Device_Settings", new Dictionary<string, object> { ["Type"] = "NONE" }));
            rt.Analytics.Enabled = false;
            Assert.Equal(AnalyticsResult.AnalyticsDisabled, Analytics.Analytics.CustomEvent("e", null));
        }
        // Quitting flushed the writer.
        var e = Assert.Single(ReadLines(FilePath));
        Assert.Equal("NONE", e.GetProperty("params").GetProperty("Type").GetString());
        Assert.Equal(AnalyticsResult.NotInitialized, Analytics.Analytics.CustomEvent("e", null));
    }

    [Fact]
    public void Events_from_many_threads_are_all_written_once_each_as_whole_lines()
    {
        // Eight senders of 500 events make 4000. The line count shows that none was lost, and the
        // distinct ids show that none was written twice in place of another.
        var s = Open();
        Parallel.For(0, 8, t => Send(s, 500, "thread" + t));
        Assert.True(s.Flush(TimeSpan.FromSeconds(20)));
        var lines = ReadLines(FilePath);
        Assert.Equal(4000, lines.Count);
        Assert.Equal(4000, lines.Select(l => l.GetProperty("id").GetString()).Distinct().Count());
    }

    [Fact]
    public void The_file_is_rotated_at_its_limit_keeping_the_newest_events_in_whole_lines()
    {
        // The live file and two kept ones, each at most 4000 bytes, bound the disk use to 12,000
        // bytes; a third kept file must not appear.
        var s = Open(o => { o.RotateBytes = 4000; o.KeptFiles = 2; });
        Send(s, 200);
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        string[] names = { FilePath, Path.Combine(_dir, "analytics.1.jsonl"), Path.Combine(_dir, "analytics.2.jsonl") };
        Assert.All(names, n => Assert.InRange(new FileInfo(n).Length, 1, 4000));
        Assert.False(File.Exists(Path.Combine(_dir, "analytics.3.jsonl")));
        // Oldest file first: the sequence runs on without a gap up to the last event.
        var seqs = names.Reverse().SelectMany(ReadLines).Select(l => l.GetProperty("seq").GetInt64()).ToList();
        // The first number is taken from the file, since rotation may have discarded older events.
        // From there each must be one higher, so starting at 120 the list has to read 120, 121,
        // 122 and so on.
        Assert.Equal(Enumerable.Range(0, seqs.Count).Select(i => seqs[0] + i), seqs);
        Assert.Equal(s.PersistedSequence, seqs[^1]);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link")]
    [InlineData("dev-null-link")]
    public void Something_other_than_a_regular_file_at_the_name_is_left_alone_and_the_game_plays_on(string what)
    {
        // The link case points here, so this text would change if the service wrote through the
        // link.
        string target = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(target, "not analytics");
        switch (what)
        {
            case "fifo": Assert.True(Run("mkfifo", FilePath)); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            case "link": File.CreateSymbolicLink(FilePath, target); break;
            case "dev-null-link": File.CreateSymbolicLink(FilePath, "/dev/null"); break;
        }
        var s = Open();
        // Opening a FIFO for writing normally waits for a reader, and there is none here; the time
        // limit would expose such a wait.
        var sw = Stopwatch.StartNew();
        Send(s, 3);
        // Flush succeeds although no file is in use, so a caller that waits on it is not held up
        // when events stay in memory only.
        Assert.True(s.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(sw.Elapsed.TotalSeconds < 5, "a FIFO must not block the writer");
        Assert.Equal("not analytics", File.ReadAllText(target));
        // Looking without following links shows the entry itself: it must still be the folder,
        // FIFO or link the test made, not a regular file put in its place.
        Assert.Equal(what == "folder" ? FileKind.Directory : what == "fifo" ? FileKind.Fifo : FileKind.Symlink, FileKinds.Of(FilePath, followLinks: false));
        // Three events bring one warning, not one each.
        Assert.Single(LogTexts(LogLevel.Warning), w => w.Contains("is not used because"));
        Assert.Equal(3, s.RecentEvents().Count);
    }

    [Fact]
    public void A_second_game_on_the_same_folder_keeps_its_events_in_memory()
    {
        var first = Open();
        var second = Open();
        // The first service holds the folder for as long as it is open. The second still answers
        // Ok, but its events are found only in RecentEvents.
        Assert.True(first.OnDisk);
        Assert.False(second.OnDisk);
        Assert.Equal(AnalyticsResult.Ok, second.CustomEvent("e", null));
        Assert.Single(second.RecentEvents());
        Assert.Contains(LogTexts(LogLevel.Warning), w => w.Contains("held by a second running game"));
    }

    // A real small file system, where the machine lets a test mount one (root).
    string MountTiny()
    {
        // Returns null when not run as root or when the mount fails, and the calling test then
        // ends early without checking anything. The 256 KB size lets the disk be filled quickly.
        string dir = Path.Combine(_dir, "tiny");
        Directory.CreateDirectory(dir);
        if (Environment.UserName != "root" || !Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", dir)) return null;
        _mounted = dir;
        return dir;
    }

    [Fact]
    public void A_full_disk_is_said_once_refuses_what_cannot_be_queued_and_loses_nothing_accepted_once_there_is_room()
    {
        string dir = MountTiny();
        if (dir == null) return;
        string filler = Path.Combine(dir, "filler");
        var s = Open(o => { o.MaxQueuedEvents = 30; o.RetryDelay = 5; }, dir);
        // Offline, nothing leaves the outbox, so its count can later be compared with the number
        // of accepted events.
        _offline = true;
        // The outbox is on the same disk: with an endpoint the events must reach both.
        s.Dispose();
        // The earlier service had to be disposed first, because a second one on the same folder
        // would stay in memory and never meet the full disk.
        s = Open(o => { o.MaxQueuedEvents = 30; o.RetryDelay = 5; o.Endpoint = "http://127.0.0.1:9/collect"; }, dir);
        Send(s, 5);
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        // Writes 4 KB blocks until the file system refuses; the filler stays there to hold the
        // space.
        using (var f = new FileStream(filler, FileMode.Create))
        {
            var block = new byte[4096];
            try { while (true) f.Write(block); } catch (IOException) { }
        }
        // Appends fill the last pages still free; then the disk refuses.
        int ok = 0, refused = 0;
        // Padded events use up what is left in pages already allocated. The loop ends at the first
        // logged error, and each event up to then must be accepted, because the queue still has
        // room.
        for (int i = 0; i < 1000 && LogTexts(LogLevel.Error).Count == 0; i++)
        {
            Assert.Equal(AnalyticsResult.Ok, s.CustomEvent("e", new Dictionary<string, object> { ["n"] = i, ["pad"] = new string('p', 200) }));
            ok++;
            s.Flush(TimeSpan.FromSeconds(1));
        }
        Assert.NotEmpty(LogTexts(LogLevel.Error));
        // A hundred more events cannot fit a queue of 30 while nothing can be written, so some
        // must come back as TooManyRequests. Only the accepted ones are counted in ok.
        for (int i = 0; i < 100; i++)
        {
            var r = s.CustomEvent("e", new Dictionary<string, object> { ["n"] = i });
            if (r == AnalyticsResult.Ok) ok++;
            else { Assert.Equal(AnalyticsResult.TooManyRequests, r); refused++; }
        }
        Assert.True(refused > 0);
        Assert.Single(LogTexts(LogLevel.Error));
        Assert.Single(LogTexts(LogLevel.Warning), w => w.Contains("events behind"));
        // Flush must admit that events are still waiting instead of reporting success.
        Assert.False(s.Flush(TimeSpan.FromMilliseconds(100)));

        File.Delete(filler);
        // Moves the clock by exactly RetryDelay, so the next write attempt is due when Nudge wakes
        // the service.
        _clock += 5;
        s.Nudge();
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        var lines = ReadLines(Path.Combine(dir, AnalyticsService.FileName));
        // The 5 early events and each later one answered with Ok must be in the file once; the
        // refused ones must not. The outbox has to hold the same number, as it shares the disk.
        Assert.Equal(5 + ok, lines.Count);
        Assert.Equal(lines.Count, lines.Select(l => l.GetProperty("id").GetString()).Distinct().Count());
        Assert.Equal(5 + ok, s.OutboxPending);
        Assert.Single(LogTexts(LogLevel.Error));
        Assert.Contains(LogTexts(LogLevel.Info), i => i.Contains("written to") && i.Contains("again"));
    }

    // ----- uploads -----

    [Fact]
    public void Events_are_posted_in_batches_as_json_arrays_and_the_outbox_empties()
    {
        var c = Collector();
        // 35 events in batches of at most 10 need 4 requests or more. Smaller batches are allowed,
        // since sending may start before all the events are in.
        var s = Open(o => { o.Endpoint = c.Url; o.BatchEvents = 10; });
        Send(s, 35);
        WaitUntil(() => c.Unique == 35, "all events at the collector");
        WaitUntil(() => s.OutboxPending == 0, "the outbox to empty");
        // The uploader counts a batch once its file is gone, a moment after the collector has it.
        WaitUntil(() => s.Uploaded == 35, "every upload counted");
        Assert.All(c.BatchSizes, n => Assert.InRange(n, 1, 10));
        Assert.True(c.BatchSizes.Count >= 4);
        Assert.All(c.ContentTypes, t => Assert.StartsWith("application/json", t));
        Assert.Equal(0, c.Duplicates);
        Assert.Empty(Directory.GetFiles(s.OutboxFolder));
    }

    [Fact]
    public void A_failing_collector_is_retried_with_doubling_jittered_back_off_and_gets_every_event_once_when_it_returns()
    {
        var c = Collector();
        int status = 503;
        // Read anew for each answer, so the test can turn the failing collector into a working one
        // midway.
        c.Answer = () => Volatile.Read(ref status);
        var s = Open(o => { o.Endpoint = c.Url; o.BackoffFirst = 1; o.BackoffMax = 8; });
        Send(s, 20);
        var delays = new List<double>();
        for (int attempt = 1; attempt <= 6; attempt++)
        {
            WaitUntil(() => s.UploadFailedAttempts == attempt, "failed attempt " + attempt);
            // The clock has stood still since the failure, so the difference is the whole delay
            // the service chose.
            double delay = s.NextUploadAttempt - _clock;
            delays.Add(delay);
            // The ceiling runs 1, 2, 4, 8, 8, 8 seconds, and jitter may shorten each delay to no
            // less than half. The third delay must therefore lie between 2 and 4.
            double full = Math.Min(8, Math.Pow(2, attempt - 1));
            Assert.InRange(delay, full / 2, full);
            // Just before the time nothing more is tried; at the time the next attempt goes.
            _clock = s.NextUploadAttempt - 0.01;
            s.Nudge();
            // An unchanged request count shows that the nudge a hundredth of a second early did
            // not cause another attempt.
            Assert.Equal(attempt, c.Requests);
            // The collector has to recover before the clock reaches the next attempt; otherwise a
            // seventh failure could be counted.
            if (attempt == 6) Volatile.Write(ref status, 200);
            _clock = s.NextUploadAttempt;
            s.Nudge();
        }
        Assert.Single(LogTexts(LogLevel.Warning), w => w.Contains("Analytics upload to"));
        Assert.DoesNotContain(LogTexts(LogLevel.Warning), w => w.Contains("secret"));
        WaitUntil(() => s.OutboxPending == 0 && LogTexts(LogLevel.Info).Any(i => i.Contains("works again")), "the events once the collector answers");
        // Success does not reset the count of failed attempts.
        Assert.Equal(6, s.UploadFailedAttempts);
        Assert.Equal(20, c.Unique);
        Assert.Equal(0, c.Duplicates);
        // Both delays have the same ceiling of 8, so only the jitter can make them differ.
        Assert.NotEqual(delays[4], delays[5]);
    }

    [Fact]
    public void Offline_nothing_is_sent_and_the_events_wait_until_the_network_is_back()
    {
        var c = Collector();
        _offline = true;
        var s = Open(o => o.Endpoint = c.Url);
        Send(s, 12);
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(12, s.OutboxPending);
        s.Nudge();
        // Being offline means that no request is tried at all, so it does not count as a failed
        // attempt or start a back-off.
        Assert.Equal(0, c.Requests);
        Assert.Equal(0, s.UploadFailedAttempts);
        _offline = false;
        s.Nudge();
        WaitUntil(() => c.Unique == 12 && s.OutboxPending == 0, "the events after the offline spell");
    }

    [Fact]
    public void The_outbox_survives_a_restart_and_a_torn_last_line_and_the_next_run_sends_each_event_once()
    {
        var c = Collector();
        c.Answer = () => 503;
        // With a first back-off of 1000 seconds and a clock that stands still, this run cannot
        // retry, so all 20 events are left for the next one.
        var first = Open(o => { o.Endpoint = c.Url; o.BackoffFirst = 1000; });
        Send(first, 20);
        Assert.True(first.Flush(TimeSpan.FromSeconds(10)));
        first.Dispose();
        var segment = Directory.GetFiles(Path.Combine(_dir, "analytics-outbox")).OrderBy(f => f).Last();
        // A crash in the middle of an append leaves half a line at the end.
        File.AppendAllText(segment, "{\"id\":\"torn-1\",\"ru");
        // The event file has the full set of ids to expect. The torn line was added only to the
        // outbox, so its id is not among them and must not reach the collector.
        var ids = ReadLines(FilePath).Select(l => l.GetProperty("id").GetString()).ToHashSet();

        c.Answer = () => 200;
        var second = Open(o => o.Endpoint = c.Url);
        WaitUntil(() => c.Unique == 20 && second.OutboxPending == 0, "the first run's events");
        Assert.Equal(ids, c.Seen.Keys.ToHashSet());
        Assert.Equal(0, c.Duplicates);
        Assert.Contains(LogTexts(LogLevel.Info), i => i.Contains("holds 20 events of earlier runs"));
    }

    [Fact]
    public void A_lost_acknowledgement_sends_that_batch_again_and_the_ids_let_the_collector_keep_one()
    {
        var c = Collector();
        int answers = 0;
        // Only the first request gets -1: the collector takes its events, yet the sender counts a
        // failure. That is why the same five ids arrive twice, giving 5 unique and 5 duplicates
        // from 2 requests.
        c.Answer = () => Interlocked.Increment(ref answers) == 1 ? -1 : 200;
        // Staying offline until all five events are flushed lets them go out as one batch; sent
        // sooner, they could be split and the request count would differ.
        _offline = true;
        var s = Open(o => { o.Endpoint = c.Url; o.RequestTimeoutSeconds = 1; o.BackoffFirst = 0.001; o.BackoffMax = 0.001; });
        Send(s, 5);
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        _offline = false;
        // Each poll also moves the clock a second, well past the tiny back-off, and nudges, so the
        // retry comes due while waiting.
        WaitUntil(() => { _clock += 1; s.Nudge(); return s.OutboxPending == 0 && s.Uploaded == 5; }, "the batch sent again after its answer was lost");
        Assert.Equal(1, s.UploadFailedAttempts);
        Assert.Equal(2, c.Requests);
        Assert.Equal(5, c.Unique);
        Assert.Equal(5, c.Duplicates);
    }

    [Fact]
    public void The_outbox_is_bounded_dropping_the_oldest_with_one_line_and_keeping_the_newest()
    {
        var c = Collector();
        _offline = true;
        var s = Open(o => { o.Endpoint = c.Url; o.BatchEvents = 10; o.MaxOutboxEvents = 50; });
        Send(s, 100);
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        // The limit is 50, and dropping may take up to a batch of 10 at once: 51 events less 10
        // leaves 41, the lowest count allowed.
        Assert.InRange(s.OutboxPending, 41, 50);
        Assert.Equal(100 - s.OutboxPending, s.OutboxDropped);
        Assert.Single(LogTexts(LogLevel.Warning), w => w.Contains("outbox is full"));
        // Both numbers are read while still offline, before uploading starts to empty the outbox.
        long last = s.PersistedSequence;
        int kept = s.OutboxPending;
        _offline = false;
        s.Nudge();
        WaitUntil(() => c.Unique == kept && s.OutboxPending == 0, "the kept events");
        // An id ends in its sequence number, so the part after the last dash is parsed; a dash
        // inside the run id does no harm.
        var seqs = c.Seen.Keys.Select(id => long.Parse(id[(id.LastIndexOf('-') + 1)..])).OrderBy(x => x).ToList();
        // The kept events must be the newest without a gap: with last = 99 and kept = 50 they run
        // from 50 to 99.
        Assert.Equal(Enumerable.Range(0, kept).Select(i => last - kept + 1 + i), seqs);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("link")]
    public void An_outbox_that_is_not_a_folder_of_ours_is_left_alone_and_the_file_is_still_written(string what)
    {
        // The name the service uses for its outbox is taken beforehand, by a plain file or by a
        // link to another folder. The event file must still get its three lines, and nothing may
        // be written through the link.
        string outbox = Path.Combine(_dir, "analytics-outbox");
        string elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        if (what == "file") File.WriteAllText(outbox, "x");
        else File.CreateSymbolicLink(outbox, elsewhere);
        var c = Collector();
        var s = Open(o => o.Endpoint = c.Url);
        Send(s, 3);
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(3, ReadLines(FilePath).Count);
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // Polled because the warning need not be in the log by the time Flush returns.
        WaitUntil(() => LogTexts(LogLevel.Warning).Any(w => w.Contains("not a folder")), "the warning");
    }
}
