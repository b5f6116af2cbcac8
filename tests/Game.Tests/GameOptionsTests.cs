/*
 * Checks how command-line arguments become run options, and how those options combine with the ad
 * settings file and the environment. Parse gives back either an options object with a null error,
 * or null with one line of error text; a help request also gives null but raises its own flag. The
 * later tests call the data folder lookup and the package name check directly. Only the ad
 * settings test touches the disk, in a temporary folder that it deletes.
 */
namespace Game.Tests;

public class GameOptionsTests
{
    /// <summary>
    /// A null expectation means the exact wording is left open; the row then checks only that
    /// parsing fails with a single line of text. The rows cover malformed text, values out of
    /// range, unknown options and options whose value is missing. Where an option is repeated, a
    /// good first value does not excuse a bad second one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "1280" }, "--size expects WxH, for example 1280x720; got '1280'.")]
    [InlineData(new[] { "--size", "axb" }, "--size expects WxH, for example 1280x720; got 'axb'.")]
    [InlineData(new[] { "--size", "10x10" }, "--size 10x10 is outside 320x240 .. 7680x4320.")]
    [InlineData(new[] { "--size", "-5x300" }, "--size expects WxH, for example 1280x720; got '-5x300'.")]
    [InlineData(new[] { "--fps", "fast" }, "--fps expects a whole number, got 'fast'.")]
    [InlineData(new[] { "--seed", "abc" }, "--seed expects a whole number, got 'abc'.")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed expects a whole number, got '99999999999'.")]
    [InlineData(new[] { "--prefs", "" }, "--prefs needs a path, got ''.")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a path, got ''.")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir needs a path, got '  '.")]
    [InlineData(new[] { "--script", "" }, "--script needs a path, got ''.")]
    [InlineData(new[] { "--fps", "5000" }, "--fps must be between 0 and 1000, got 5000.")]
    [InlineData(new[] { "--headless", "--fps", "0" }, "--fps 0 (uncapped) needs the window; a headless run needs a rate of at least 1.")]
    [InlineData(new[] { "--seed", "x" }, null)]
    [InlineData(new[] { "--bogus" }, null)]
    [InlineData(new[] { "--script" }, null)]
    [InlineData(new[] { "--ad-fill", "1.5" }, "--ad-fill expects a number from 0 to 1, got '1.5'.")]
    [InlineData(new[] { "--ad-fill", "NaN" }, "--ad-fill expects a number from 0 to 1, got 'NaN'.")]
    [InlineData(new[] { "--ad-latency", "3-1" }, "--ad-latency 3-1 must satisfy 0 <= min <= max <= 600 seconds.")]
    [InlineData(new[] { "--ad-latency", "1e400" }, "--ad-latency expects SECONDS or MIN-MAX, for example 1 or 0.5-3; got '1e400'.")]
    [InlineData(new[] { "--ad-latency", "-2" }, "--ad-latency -2 must satisfy 0 <= min <= max <= 600 seconds.")]
    [InlineData(new[] { "--ad-events", "both" }, "--ad-events expects worker or main, got 'both'.")]
    [InlineData(new[] { "--device-ram", "0" }, "--device-ram must be between 1 and 16777216 MB, got 0.")]
    [InlineData(new[] { "--device-ram", "-2048" }, "--device-ram must be between 1 and 16777216 MB, got -2048.")]
    [InlineData(new[] { "--device-ram", "lots" }, null)]
    [InlineData(new[] { "--device-vram", "0" }, "--device-vram must be between 1 and 16777216 MB (or -1 for unknown), got 0.")]
    [InlineData(new[] { "--device-vram", "99999999" }, "--device-vram must be between 1 and 16777216 MB (or -1 for unknown), got 99999999.")]
    [InlineData(new[] { "--device-battery", "1.5" }, "--device-battery must be between 0 and 1 (or -1 for unreadable), got 1.5.")]
    [InlineData(new[] { "--device-battery", "-0.1" }, "--device-battery must be between 0 and 1 (or -1 for unreadable), got -0.1.")]
    [InlineData(new[] { "--device-battery", "NaN" }, "--device-battery must be between 0 and 1 (or -1 for unreadable), got NaN.")]
    [InlineData(new[] { "--device-battery", "Infinity" }, "--device-battery must be between 0 and 1 (or -1 for unreadable), got Infinity.")]
    [InlineData(new[] { "--device-battery", "full" }, null)]
    [InlineData(new[] { "--device-os", "  " }, "--device-os needs a text of 1 to 256 printable characters.")]
    [InlineData(new[] { "--device-os", "Android\nOS" }, null)]
    [InlineData(new[] { "--installed-package", "not a package" }, "--installed-package expects a package name such as com.studio.game; got 'not a package'.")]
    [InlineData(new[] { "--installed-package", "nodots" }, "--installed-package expects a package name such as com.studio.game; got 'nodots'.")]
    [InlineData(new[] { "--installed-package", "com.ok.game", "--installed-package", "../etc" }, "--installed-package expects a package name such as com.studio.game; got '../etc'.")]
    [InlineData(new[] { "--connectivity-endpoint", "example.com" }, "--connectivity-endpoint expects an absolute http or https address; got 'example.com'.")]
    [InlineData(new[] { "--connectivity-endpoint", "ftp://127.0.0.1/" }, "--connectivity-endpoint expects an absolute http or https address; got 'ftp://127.0.0.1/'.")]
    [InlineData(new[] { "--connectivity-endpoint", "http://127.0.0.1:1/", "--connectivity-endpoint", "file:///etc/passwd" }, "--connectivity-endpoint expects an absolute http or https address; got 'file:///etc/passwd'.")]
    [InlineData(new[] { "--connectivity-endpoint" }, null)]
    [InlineData(new[] { "--analytics-endpoint", "collector.example.com/events" }, "--analytics-endpoint expects an absolute http or https address; got 'collector.example.com/events'.")]
    [InlineData(new[] { "--analytics-endpoint", "file:///tmp/events" }, "--analytics-endpoint expects an absolute http or https address; got 'file:///tmp/events'.")]
    [InlineData(new[] { "--analytics-endpoint" }, null)]
    [InlineData(new[] { "--offline", "yes" }, null)]
    public void A_bad_option_or_value_gives_one_clear_line(string[] args, string expected)
    {
        // Bad input is reported through the null result and the error text, not by an exception.
        // The help flag has to stay false, or a caller could not tell a mistake from a request for
        // help.
        var o = GameOptions.Parse(args, out string error, out bool help);
        Assert.Null(o);
        Assert.False(help);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // Trimming allows a line break at the end of the message but none inside it.
        Assert.DoesNotContain('\n', error.Trim());
        if (expected != null) Assert.Equal(expected, error);
    }

    [Fact]
    public void Good_options_are_taken()
    {
        // The script value "-" begins with a dash but must be taken as a value, not as the next
        // option. The switches --headless and --second-menu take no value, so the argument after
        // each is read as a new option.
        var o = GameOptions.Parse(new[] { "--headless", "--script", "-", "--data-dir", "/tmp/x", "--size", "1920x1080", "--seed", "7", "--fps", "30", "--second-menu", "--prefs", "p.json" }, out var error, out _);
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.Equal("-", o.Script);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal(7, o.Seed);
        Assert.Equal(30, o.Fps);
        Assert.Equal(MenuRoute.Second, o.Route);
        Assert.Equal("p.json", o.PrefsFile);
    }

    [Fact]
    public void Ad_network_options_override_the_settings_file_and_take_the_seed()
    {
        // A new GUID in the folder name keeps this run's settings file apart from other runs.
        string dir = Path.Combine(Path.GetTempPath(), "adopts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The file sets fill and loadTimeout, while the options below set latency, events and
            // seed. Each result can therefore be traced to one source.
            File.WriteAllText(Path.Combine(dir, AdNetwork.AdNetworkSettings.FileName), "{\"fill\": 0.2, \"loadTimeout\": 4}");
            var o = GameOptions.Parse(new[] { "--ad-latency", "0-3", "--ad-events", "main", "--seed", "9" }, out var error, out _);
            Assert.Null(error);
            var warnings = new List<string>();
            var s = o.AdNetworkSettings(dir, warnings.Add);
            // Checked before the second read of the same folder, so it covers the file together
            // with the first set of options.
            Assert.Empty(warnings);
            Assert.Equal(4, s.LoadTimeout);
            // The file gives one fill for the whole network, and it must reach a single ad kind
            // when that kind is looked up.
            Assert.Equal(0.2, s.For(AdNetwork.AdKind.Banner).Fill);
            // The range "0-3" becomes a minimum of 0 and a maximum of 3 seconds, again read
            // through one ad kind.
            Assert.Equal((0.0, 3.0), (s.For(AdNetwork.AdKind.Rewarded).LatencyMin, s.For(AdNetwork.AdKind.Rewarded).LatencyMax));
            Assert.Equal(AdNetwork.AdEventDelivery.Main, s.Events);
            Assert.Equal(9, s.Seed);
            // The same file is read with other options. A fill of 0 must win over the file's 0.2,
            // so zero counts as a given value and not as unset. No --ad-events is passed and the
            // file names none, so delivery falls back to Worker.
            var filled = GameOptions.Parse(new[] { "--ad-fill", "0" }, out _, out _).AdNetworkSettings(dir, warnings.Add);
            Assert.Equal(0.0, filled.For(AdNetwork.AdKind.Interstitial).Fill);
            Assert.Equal(AdNetwork.AdEventDelivery.Worker, filled.Events);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Device_network_and_bridge_options_are_taken()
    {
        // --installed-package and --connectivity-endpoint may be repeated. Their values gather in
        // a list in the order given, while the other options here hold a single value.
        var o = GameOptions.Parse(new[]
        {
            "--device-os", "Android OS 8.1.0 / API-27", "--device-ram", "2048", "--device-vram", "512", "--device-battery", "0.15",
            "--installed-package", "com.studio.rush", "--installed-package", "com.other.game_2", "--offline",
            "--connectivity-endpoint", "http://127.0.0.1:8080/ok", "--connectivity-endpoint", "https://example.org/generate_204",
            "--analytics-endpoint", "http://127.0.0.1:9090/collect",
        }, out var error, out _);
        Assert.Null(error);
        Assert.Equal(("Android OS 8.1.0 / API-27", 2048, 512, 0.15f), (o.DeviceOs, o.DeviceRamMb, o.DeviceVramMb, o.DeviceBattery));
        Assert.Equal(new[] { "com.studio.rush", "com.other.game_2" }, o.InstalledPackages);
        Assert.True(o.Offline);
        Assert.Equal(new[] { "http://127.0.0.1:8080/ok", "https://example.org/generate_204" }, o.ConnectivityEndpoints);
        Assert.Equal("http://127.0.0.1:9090/collect", o.AnalyticsEndpoint);
    }

    /// <summary>
    /// For memory and battery, -1 stands for a value the device cannot report, although other
    /// negative numbers are refused. The battery bounds 0 and 1 are themselves allowed.
    /// </summary>
    [Theory]
    [InlineData("--device-vram", "-1")]
    [InlineData("--device-battery", "-1")]
    [InlineData("--device-battery", "0")]
    [InlineData("--device-battery", "1")]
    public void Unknown_and_edge_device_values_are_accepted(string option, string value)
    {
        Assert.NotNull(GameOptions.Parse(new[] { option, value }, out var error, out _));
        Assert.Null(error);
    }

    [Fact]
    public void Defaults_open_the_main_route_at_1280_by_720()
    {
        var o = GameOptions.Parse(Array.Empty<string>(), out _, out _);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(MenuRoute.Main, o.Route);
        Assert.False(o.Headless);
        Assert.False(o.Offline);
        // Null means that no endpoint was given, which differs from an empty list. Installed
        // packages start as an empty list instead, so they can be read without a null check.
        Assert.Null(o.ConnectivityEndpoints);
        Assert.Empty(o.InstalledPackages);
        // Device values that were not given stay null, so they cannot be confused with a given 0
        // or with -1 for unknown.
        Assert.Equal((null, null, null, (float?)null), (o.DeviceOs, o.DeviceRamMb, o.DeviceVramMb, o.DeviceBattery));
    }

    [Fact]
    public void Help_is_printed_and_reported()
    {
        // The help text goes to the writer passed in, which lets the test read it without
        // capturing the console.
        var sw = new StringWriter();
        Assert.Null(GameOptions.Parse(new[] { "--help" }, out _, out bool help, sw));
        Assert.True(help);
        Assert.Contains("--second-menu", sw.ToString());
    }

    /// <summary>
    /// The first usable source wins: the option, then the game's own variable, then XDG_DATA_HOME,
    /// then .local/share under the home folder. The first two are used as they stand, while the
    /// last two get the game's folder name appended. A relative XDG path is passed over, so
    /// "relative/xdg" ends at the home folder.
    /// </summary>
    [Theory]
    [InlineData("/opt/d", null, null, "/home/u", "/opt/d")]
    [InlineData(null, "/env/d", "/xdg", "/home/u", "/env/d")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/robot-city-rush")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/robot-city-rush")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/robot-city-rush")]
    public void The_data_folder_comes_from_the_option_then_the_variable_then_xdg(string option, string envDir, string xdg, string home, string expected)
    {
        // The environment is passed in as a lookup, so the test never changes the variables of the
        // process. A null entry reads the same as a missing one.
        var env = new Dictionary<string, string> { [GameInfo.DataDirVariable] = envDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, GameInfo.ResolveDataDir(option, k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData("com.studio.game")]
    [InlineData("a.b")]
    [InlineData("com.other.game_2")]
    [InlineData("A9_.z_")]
    [InlineData("com")]
    [InlineData(".com.game")]
    [InlineData("com.game.")]
    [InlineData("com..game")]
    [InlineData("com.2game")]
    [InlineData("com._game")]
    [InlineData("com.ga-me")]
    [InlineData("com.gäme")]
    [InlineData("com.game\n")]
    [InlineData("com. game")]
    [InlineData("")]
    [InlineData(".")]
    public void A_package_name_is_taken_exactly_where_the_dotted_name_pattern_takes_it(string id)
    {
        // The pattern serves as the reference answer. It wants at least two parts joined by dots,
        // each starting with an ASCII letter: "a.b" passes, while "com" has no second part and
        // "com.2game" starts one with a digit. The ending \z matters, because $ would also match
        // before a final line break and so accept "com.game\n".
        bool expected = System.Text.RegularExpressions.Regex.IsMatch(id, @"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z");
        Assert.Equal(expected, GameOptions.IsPackageName(id));
    }
}
