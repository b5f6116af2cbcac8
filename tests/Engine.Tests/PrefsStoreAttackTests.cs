/*
 * Exercises the settings store and the log console on a real file system under bad conditions:
 * foreign or broken content at the settings path, links at names they write to, full disks and a
 * second owner of the lock. An instance works in its own temporary folder, stores made by Open are
 * collected for Dispose, and log lines land in a list that the tests inspect. The pattern is to
 * prepare the folder, open a store, act, and then check what is on disk, often through a fresh
 * store. Tests that depend on time pass in a clock and advance it by hand before Tick.
 */
using System.Diagnostics;

namespace Engine.Tests;

/// <summary>The settings file under attack: things that are not a settings file, damaged values, a full disk, a second game.</summary>
public class PrefsStoreAttackTests : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps test cases that run in parallel out of each other's folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-attack-" + Guid.NewGuid().ToString("N"));
    readonly LogConsole _log = new();
    readonly List<LogEntry> _lines = new();
    /// <summary>
    /// Disposed in order of adding, before the folder is removed.
    /// </summary>
    readonly List<IDisposable> _open = new();
    string _mounted;
    string FilePath => Path.Combine(_dir, "settings.json");

    public PrefsStoreAttackTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_lines.Add);
    }

    public void Dispose()
    {
        // Order matters: open files would keep the small file system busy, so they are closed
        // before umount, and the unmount comes before the recursive delete. A delete that fails
        // with an IOException only leaves a temporary folder behind and doesn't fail the test.
        foreach (var d in _open) d.Dispose();
        if (_mounted != null) Run("umount", _mounted);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// True only when the program ran and returned 0. A program that can't be started raises
    /// Win32Exception, which counts as false, so callers can treat a missing tool like a failed
    /// one. Arguments go in as a list, so paths need no quoting.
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

    /// <summary>
    /// The lock is off by default, so a test can open several stores on the same path and read back
    /// what an earlier one saved.
    /// </summary>
    PrefsStore Open(Func<double> clock = null, bool takeLock = false)
    {
        var s = new PrefsStore(FilePath, _log, clock, takeLock);
        _open.Add(s);
        return s;
    }

    /// <summary>
    /// Evaluated anew at every use, so it reflects lines logged up to that moment.
    /// </summary>
    IEnumerable<string> Warnings => _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    // What stands at the settings path, made by the name given.
    void Plant(string what)
    {
        // The cases differ in how a naive read would go wrong: a fifo blocks until someone writes,
        // /dev/zero never ends, /dev/null is empty, a folder can't be opened as a file, and the
        // text copies aren't JSON.
        switch (what)
        {
            case "fifo": Assert.True(Run("mkfifo", FilePath)); break;
            case "dev-zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "dev-null": File.CreateSymbolicLink(FilePath, "/dev/null"); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            case "system-copy": File.WriteAllText(FilePath, "root:x:0:0:root:/root:/bin/bash\ndaemon:x:1:1:daemon:/usr/sbin:/usr/sbin/nologin\n"); break;
            case "link-to-system-copy":
                File.WriteAllText(Path.Combine(_dir, "passwd"), "root:x:0:0:root:/root:/bin/bash\n");
                File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "passwd"));
                break;
            case "50MB":
                using (var f = File.Create(FilePath))
                {
                    // The result is well-formed JSON with a plausible "int" section and 50 MiB of
                    // padding, so it is the size, not the syntax, that has to rule it out.
                    f.Write("{\"int\":{\"Coins\":5},\"pad\":\""u8);
                    var chunk = new byte[1 << 20];
                    Array.Fill(chunk, (byte)'a');
                    for (int i = 0; i < 50; i++) f.Write(chunk);
                    f.Write("\"}"u8);
                }
                break;
        }
    }

    /// <summary>
    /// Describes what stands at a path without following links, so two calls can show whether it
    /// was touched. A link is known by its target and a regular file by length and hash. Other
    /// kinds give just their kind, because reading a fifo or a device might never return.
    /// </summary>
    static string Fingerprint(string path) => FileKinds.Of(path, followLinks: false) switch
    {
        FileKind.Symlink => "link:" + File.ResolveLinkTarget(path, false)!.FullName,
        FileKind.Regular => "file:" + new FileInfo(path).Length + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path))),
        var k => k.ToString(),
    };

    [Theory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    [InlineData("dev-null")]
    [InlineData("folder")]
    [InlineData("system-copy")]
    [InlineData("link-to-system-copy")]
    [InlineData("50MB")]
    public void Something_that_is_not_our_settings_file_is_left_alone_and_the_session_keeps_its_settings_in_memory(string what)
    {
        Plant(what);
        string before = Fingerprint(FilePath);
        // Covers only the opening, where a fifo or an endless device would hang a store that reads
        // blindly.
        var sw = Stopwatch.StartNew();
        var s = Open();
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), "opening must not hang or read without end");
        Assert.True(s.InMemoryOnly);
        Assert.Single(Warnings);
        Assert.Contains(FilePath, Warnings.Single());
        // The session must go on working: the value can be set and read back, yet Save may not
        // change what stands at the path.
        s.SetInt("Coins", 7);
        s.Save();
        Assert.Equal(7, s.GetInt("Coins"));
        Assert.Equal(before, Fingerprint(FilePath));
        // No temporary file, lock or set-aside copy may appear either. "passwd" is left out
        // because Plant itself creates it as the link's target.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Where(n => n != "passwd"));
        Assert.DoesNotContain(_lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_damaged_file_of_ours_is_set_aside_and_two_in_one_second_keep_both()
    {
        // Cut off in mid-object, but it starts like a settings file, so it is moved aside and not
        // left in place like a foreign one.
        File.WriteAllText(FilePath, "{\"int\":{\"Coins\":1");
        Open();
        File.WriteAllText(FilePath, "{\"int\":");
        Open();
        // Both opens normally fall within the same second, so the second copy needs a name of its
        // own or it would overwrite the first. Sorting by text length makes the comparison
        // independent of those names.
        var aside = Directory.GetFiles(_dir, "settings.json.damaged-*").Select(File.ReadAllText).OrderBy(t => t.Length).ToArray();
        Assert.Equal(new[] { "{\"int\":", "{\"int\":{\"Coins\":1" }, aside);
        Assert.Equal(2, Warnings.Count());
    }

    /// <summary>
    /// JSON has no NaN or Infinity, so they arrive as strings; 1e39 is a valid number but exceeds
    /// the float maximum of about 3.4e38; the last two have the wrong type. In each row only
    /// MusicVolume may fall back to its default, while GameVolume keeps 0.5.
    /// </summary>
    [Theory]
    [InlineData("{\"float\":{\"MusicVolume\":\"NaN\",\"GameVolume\":0.5}}")]
    [InlineData("{\"float\":{\"MusicVolume\":\"Infinity\",\"GameVolume\":0.5}}")]
    [InlineData("{\"float\":{\"MusicVolume\":1e39,\"GameVolume\":0.5}}")]
    [InlineData("{\"float\":{\"MusicVolume\":\"loud\",\"GameVolume\":0.5}}")]
    [InlineData("{\"float\":{\"MusicVolume\":true,\"GameVolume\":0.5}}")]
    public void A_damaged_value_reads_as_its_default_with_one_warning_and_the_rest_of_the_file_is_kept(string json)
    {
        File.WriteAllText(FilePath, json);
        var s = Open();
        Assert.Equal(1f, s.GetFloat("MusicVolume", 1f));
        Assert.Equal(0.5f, s.GetFloat("GameVolume", 1f));
        Assert.Contains("MusicVolume", Assert.Single(Warnings));
        Assert.False(s.InMemoryOnly);
        s.Save();
        // The damaged entry is dropped on save, so the next start has nothing to warn about.
        Assert.DoesNotContain("MusicVolume", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// 3000000000 is above the int maximum of 2147483647, 2.5 is not whole, and "12" is a string,
    /// which is not converted even though it looks like a number. Mode, in the same section, must
    /// still read 2.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"Coins\":3000000000,\"Mode\":2}}", "Coins")]
    [InlineData("{\"int\":{\"Coins\":2.5,\"Mode\":2}}", "Coins")]
    [InlineData("{\"int\":{\"Coins\":\"12\",\"Mode\":2}}", "Coins")]
    [InlineData("{\"int\":{\"Coins\":\"lots\",\"Mode\":2}}", "Coins")]
    public void A_whole_number_that_does_not_fit_is_a_damaged_value(string json, string key)
    {
        File.WriteAllText(FilePath, json);
        var s = Open();
        Assert.Equal(2, s.GetInt("Mode"));
        Assert.Equal(0, s.GetInt(key));
        Assert.Contains(key, Assert.Single(Warnings));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_number_is_refused_and_nothing_is_stored(float value)
    {
        var s = Open();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("MusicVolume", value));
        // The refusal must come before the store changes, so the key is still absent after the
        // exception.
        Assert.False(s.HasKey("MusicVolume"));
    }

    [Fact]
    public void Sections_the_game_does_not_know_survive_a_save()
    {
        File.WriteAllText(FilePath, "{\"version\":2,\"int\":{\"Coins\":3},\"colour\":{\"x\":[1,2,{\"y\":null}]},\"note\":\"hi\"}");
        var s = Open();
        s.SetInt("Coins", 4);
        s.Save();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        // Compares raw text, so the unknown section has to come back exactly as it was, down to
        // its spacing and the nested null.
        Assert.Equal("[1,2,{\"y\":null}]", doc.RootElement.GetProperty("colour").GetProperty("x").GetRawText());
        Assert.Equal("hi", doc.RootElement.GetProperty("note").GetString());
        Assert.Equal(4, doc.RootElement.GetProperty("int").GetProperty("Coins").GetInt32());
    }

    [Fact]
    public void Temporary_files_of_killed_runs_are_removed_and_a_running_games_are_kept()
    {
        // The suffix is a process id. This one is near the int maximum and belongs to no running
        // process, the second is the test's own, and "notes" is not a number, so only the first
        // may be removed.
        string dead = FilePath + ".tmp-2147483646";
        string live = FilePath + ".tmp-" + Environment.ProcessId;
        string other = FilePath + ".tmp-notes";
        foreach (var f in new[] { dead, live, other }) File.WriteAllText(f, "{");
        Open();
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void A_planted_link_at_the_temporary_name_is_replaced_not_written_through()
    {
        string target = Path.Combine(_dir, "victim");
        File.WriteAllText(target, "precious");
        // The temporary name can be worked out from the process id, so a link can already be
        // waiting there. Opening it for writing would overwrite the file it points to; the store
        // has to replace the link itself.
        File.CreateSymbolicLink(FilePath + ".tmp-" + Environment.ProcessId, target);
        var s = Open();
        s.SetInt("Coins", 1);
        s.Save();
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(1, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_reader_holding_the_old_file_still_reads_the_old_content_after_a_save()
    {
        var s = Open();
        s.SetInt("Coins", 1);
        s.Save();
        // Sharing Delete permits the file to be replaced while this handle is open. The handle
        // keeps pointing at the old content, so it shows whether Save swapped in a new file or
        // wrote over the old one.
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        s.SetInt("Coins", 222222);
        s.Save();
        var old = new StreamReader(reader).ReadToEnd();
        Assert.Contains("\"Coins\": 1", old);          // a write over the old file would show the new value here
        Assert.DoesNotContain("222222", old);
        Assert.Equal(222222, Open().GetInt("Coins"));
    }

    // A layer that writes part of the file and then reports a full disk, as ENOSPC does.
    sealed class FullDiskStream : Stream
    {
        readonly FileStream _inner;
        /// <summary>
        /// CreateNew fails if the path already exists, so the store must have cleared away the
        /// partial file of an earlier try.
        /// </summary>
        public FullDiskStream(string path) { _inner = new FileStream(path, FileMode.CreateNew); }
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Up to 10 bytes really reach the disk before the exception, so there is a partial
            // file for the store to clean up.
            _inner.Write(buffer, offset, Math.Min(count, 10));
            throw new IOException("No space left on device");
        }
        /// <summary>
        /// Routed through the array overload, so a write by either path runs into the same failure.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
        protected override void Dispose(bool disposing) { _inner.Dispose(); base.Dispose(disposing); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _inner.Length;
        public override long Position { get => _inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => _inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_full_disk_fails_the_save_once_keeps_the_old_file_removes_the_partial_one_and_saving_resumes()
    {
        double now = 0;
        var s = Open(() => now);
        s.SetInt("Coins", 1);
        s.Save();
        var factory = s.CreateTempFile;
        s.CreateTempFile = p => new FullDiskStream(p);
        // Three changes, each followed by a 10 second step of the clock and a Tick, give the store
        // several occasions to save. However often it tries, only one error line may result.
        for (int i = 0; i < 3; i++)
        {
            s.SetInt("Coins", 10 + i);
            now += 10;
            s.Tick();
        }
        Assert.Single(_lines, l => l.Level == LogLevel.Error);
        Assert.True(s.InMemoryOnly);
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        // A separate store with no log reads the disk afresh; it must find 1, the last value that
        // was saved completely.
        Assert.Equal(1, new PrefsStore(FilePath, null).GetInt("Coins"));

        s.CreateTempFile = factory;                     // space again
        // Moves the clock past the retry delay, so the Tick below may try again. It must write 12,
        // the last of the values set while the disk was full, with no new SetInt needed.
        now += PrefsStore.RetryDelay;
        s.Tick();
        Assert.False(s.InMemoryOnly);
        Assert.Equal(12, new PrefsStore(FilePath, null).GetInt("Coins"));
        Assert.Contains(_lines, l => l.Level == LogLevel.Info && l.Text.Contains("again"));
    }

    // A real small file system, where the machine lets a test mount one (root); the layer above covers the rest.
    bool MountTiny()
    {
        string dir = Path.Combine(_dir, "tiny");
        Directory.CreateDirectory(dir);
        // Mounting needs root. If the user or the mount command won't do, the result is false and
        // the calling test returns early, counting as passed. The mount is recorded only after it
        // succeeds, so Dispose never unmounts something that isn't there.
        if (Environment.UserName != "root" || !Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir)) return false;
        _mounted = dir;
        return true;
    }

    [Fact]
    public void On_a_really_full_disk_neither_saving_nor_logging_throws_and_saving_resumes_when_space_returns()
    {
        if (!MountTiny()) return;
        string file = Path.Combine(_mounted, "settings.json");
        var log = new LogConsole();
        var lines = new List<LogEntry>();
        log.AddSink(lines.Add);
        log.OpenFile(Path.Combine(_mounted, "game.log"));
        double now = 0;
        var s = new PrefsStore(file, log, () => now);
        _open.Add(s);
        // Added after the store, so Dispose closes the store while its log is still open.
        _open.Add(log);
        s.SetInt("Coins", 1);
        s.Save();
        string filler = Path.Combine(_mounted, "filler");
        using (var f = new FileStream(filler, FileMode.Create))
        {
            var block = new byte[4096];
            // The endless loop is meant to end by exception: it writes 4 KiB blocks until the 64
            // KiB file system is full.
            try { while (true) { f.Write(block); f.Flush(); } }
            catch (IOException) { }
        }
        // 20000 characters can't fit in whatever space is left now, but will fit once the filler
        // is gone.
        s.SetString("Big", new string('x', 20000));
        now += 10;
        s.Tick();
        // About 11 KB of log lines go to the same full disk; the test passes only if none of these
        // calls throws.
        for (int i = 0; i < 50; i++) log.Write(LogLevel.Info, "a line that does not fit " + new string('y', 200));
        Assert.True(s.InMemoryOnly);
        Assert.Equal(1, new PrefsStore(file, null).GetInt("Coins"));
        Assert.DoesNotContain(Directory.GetFiles(_mounted), f => f.Contains(".tmp-"));

        File.Delete(filler);
        now += PrefsStore.RetryDelay;
        s.Tick();
        Assert.False(s.InMemoryOnly);
        Assert.Equal(20000, new PrefsStore(file, null).GetString("Big").Length);
        // The log file has to recover too, not just the settings, so a line written after space
        // returns must reach it.
        log.Write(LogLevel.Info, "room again");
        Assert.Contains("room again", File.ReadAllText(Path.Combine(_mounted, "game.log")));
    }

    [Fact]
    public void A_second_game_on_the_same_file_says_so_once_and_writes_nothing()
    {
        var first = Open(takeLock: true);
        first.SetInt("Coins", 5);
        first.Save();
        // Opened while the first store still holds the lock. It may read the saved 5, but its own
        // 99 must never reach the file.
        var second = Open(takeLock: true);
        Assert.True(second.HeldByAnother);
        Assert.Equal(5, second.GetInt("Coins"));          // it still starts from the stored progress
        Assert.Contains("Another copy", Assert.Single(Warnings));
        second.SetInt("Coins", 99);
        second.Save();
        Assert.Equal(5, new PrefsStore(FilePath, null).GetInt("Coins"));
        // Disposing the owner frees the lock. The second store is still open at this point, so the
        // third getting the lock also shows that the second never held it.
        first.Dispose();
        var third = Open(takeLock: true);
        Assert.False(third.HeldByAnother);
    }

    [Fact]
    public void The_log_file_does_not_follow_a_link_planted_at_its_name()
    {
        string target = Path.Combine(_dir, "victim");
        File.WriteAllText(target, "precious");
        string logPath = Path.Combine(_dir, "game.log");
        // The log's name is already taken by a link to another file. Opening must put a regular
        // file in its place, so "hello" lands there and the target keeps its text.
        File.CreateSymbolicLink(logPath, target);
        using var log = new LogConsole();
        log.OpenFile(logPath);
        log.Write(LogLevel.Info, "hello");
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(FileKind.Regular, FileKinds.Of(logPath, followLinks: false));
        Assert.Contains("hello", File.ReadAllText(logPath));
    }

    [Fact]
    public void A_sink_that_throws_does_not_stop_the_others_or_the_caller()
    {
        using var log = new LogConsole();
        var seen = new List<string>();
        // Added first, so the second sink is reached only if the console carries on after the
        // exception.
        log.AddSink(_ => throw new IOException("pipe closed"));
        log.AddSink(e => seen.Add(e.Text));
        log.Write(LogLevel.Error, "still heard");
        Assert.Equal(new[] { "still heard" }, seen);
    }
}
