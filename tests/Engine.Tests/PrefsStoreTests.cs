/*
 * Exercises PrefsStore against a real file in a temporary folder: typed round trips, damaged and
 * newer files, saving, and places where the write fails. xunit builds a new instance of the class
 * for each test case, so the constructor gives each case its own folder and a LogConsole whose
 * entries land in _lines. Open makes a new store on the same path, so a second Open plays the next
 * run of the game and sees only what reached the disk. Several tests also check _lines, because
 * how many entries are logged, and at which level, is part of the behaviour.
 */
namespace Engine.Tests;

public class PrefsStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    readonly LogConsole _log = new();
    readonly List<LogEntry> _lines = new();
    string FilePath => Path.Combine(_dir, "settings.json");

    public PrefsStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // Attached before a test creates its store, so an entry logged as early as the store's
        // construction is captured too.
        _log.AddSink(_lines.Add);
    }

    public void Dispose()
    {
        // Write permission has to come back first: one test leaves the folder read-only, and its
        // entries could not be deleted then.
        try { MakeWritable(_dir); Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static void MakeWritable(string dir)
    {
        if (!OperatingSystem.IsWindows() && Directory.Exists(dir))
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// A null clock leaves the time source to PrefsStore; a test that must steer time passes a
    /// delegate over a local variable.
    /// </summary>
    PrefsStore Open(Func<double> clock = null) => new(FilePath, _log, clock);

    [Fact]
    public void Values_written_in_one_run_are_read_back_in_the_next()
    {
        var a = Open();
        a.SetInt("Coins", 1500);
        a.SetFloat("MusicVolume", 0f);
        a.SetFloat("GameVolume", 0.4f);
        a.SetString("USER_NAME", "Zoë \"the\" driver\n");
        a.SetInt("clearLevelsMode01", -3);
        a.Save();

        var b = Open();
        Assert.Equal(1500, b.GetInt("Coins"));
        Assert.Equal(0f, b.GetFloat("MusicVolume", 1f));       // a stored zero volume is a value, not an absence
        Assert.Equal(0.4f, b.GetFloat("GameVolume", 1f));
        Assert.Equal("Zoë \"the\" driver\n", b.GetString("USER_NAME"));
        Assert.Equal(-3, b.GetInt("clearLevelsMode01"));
        // The first Open found no file at all, and that must not be logged as a problem.
        Assert.Empty(_lines);
    }

    [Theory]
    [InlineData("int", "Coins")]
    [InlineData("float", "Coins")]
    [InlineData("string", "Coins")]
    public void A_key_read_with_another_type_gives_the_default(string storedAs, string key)
    {
        var s = Open();
        switch (storedAs)
        {
            case "int": s.SetInt(key, 7); break;
            case "float": s.SetFloat(key, 7f); break;
            default: s.SetString(key, "7"); break;
        }
        // The key is stored as one type and read as all three. With "int" the reads give 7, 4.2
        // and "dflt": the number is not converted to a float or to text.
        Assert.Equal(storedAs == "int" ? 7 : 42, s.GetInt(key, 42));
        Assert.Equal(storedAs == "float" ? 7f : 4.2f, s.GetFloat(key, 4.2f));
        Assert.Equal(storedAs == "string" ? "7" : "dflt", s.GetString(key, "dflt"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":[]}")]
    [InlineData("\u0000\u0001\u0002")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = Open();
        Assert.Equal(0, s.GetInt("Coins"));
        var warning = Assert.Single(_lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("set aside", warning.Text);
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        // The bad file is moved, not deleted: its content survives under the new name, and the old
        // path is free for the next save.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));

        s.SetInt("Coins", 5);
        s.Save();
        Assert.Equal(5, Open().GetInt("Coins"));
    }

    [Fact]
    public void Unknown_sections_of_a_newer_file_are_ignored()
    {
        File.WriteAllText(FilePath, "{\"version\":2,\"int\":{\"Coins\":3},\"colour\":{\"x\":1}}");
        Assert.Equal(3, Open().GetInt("Coins"));
        Assert.Empty(_lines);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var s = Open();
        // Saved once up front so that there is a file for the reader to open.
        s.SetInt("k0", 0);
        s.Save();
        // A reader that opened the file before a save keeps reading the old file: the save put a new one in its place.
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        for (int i = 1; i < 20; i++) { s.SetInt("k" + i, i); s.Save(); }
        // The reader reads only now, after all the saves. Had they rewritten the file in place,
        // k19 would show up here.
        Assert.DoesNotContain("k19", new StreamReader(reader).ReadToEnd());
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName).ToArray());
        Assert.Equal(19, Open().GetInt("k19"));
    }

    [Fact]
    public void A_write_is_saved_within_the_flush_delay_without_an_explicit_save()
    {
        double now = 0;
        var s = Open(() => now);
        s.SetInt("Coins", 10);
        s.Tick();
        Assert.False(File.Exists(FilePath));
        // At time 0 the write was too recent to flush; at 0.6 seconds the delay has passed, so
        // this Tick saves.
        now = 0.6;
        s.Tick();
        Assert.True(File.Exists(FilePath));
        Assert.Equal(10, Open().GetInt("Coins"));
        int saves = s.SaveCount;
        now = 5;
        s.Tick();
        Assert.Equal(saves, s.SaveCount);              // nothing new, nothing written
    }

    [Fact]
    public void An_unwritable_folder_logs_one_clear_error_and_keeps_the_values_in_memory()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;   // root writes anywhere
        var s = Open();
        // Read and execute without write: the folder can be entered and listed, but no file can be
        // created in it.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        s.SetInt("Coins", 9);
        s.Save();
        s.SetInt("Coins", 10);
        s.Save();
        Assert.Equal(10, s.GetInt("Coins"));
        Assert.True(s.InMemoryOnly);
        // Both saves failed, yet only the first may log, or a game that saves often would flood
        // the console.
        var error = Assert.Single(_lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("memory", error.Text);
    }

    [Fact]
    public void A_settings_path_under_a_file_cannot_be_saved_and_says_so_once()
    {
        // A plain file stands where the path needs a folder, so the save fails on Windows and for
        // root too, where permission bits would not stop it.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "x");
        var s = new PrefsStore(Path.Combine(_dir, "blocker", "settings.json"), _log);
        s.SetInt("a", 1);
        s.Save();
        s.SetInt("a", 2);
        s.Save();
        Assert.Equal(2, s.GetInt("a"));
        Assert.Single(_lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Deleting_keys_gives_defaults_again()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetString("b", "x");
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.Equal(-1, s.GetInt("a", -1));
        s.DeleteAll();
        Assert.Equal("", s.GetString("b"));
    }
}
