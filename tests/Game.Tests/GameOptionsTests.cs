namespace Game.Tests;

public class GameOptionsTests
{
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
    public void A_bad_option_or_value_gives_one_clear_line(string[] args, string expected)
    {
        var o = GameOptions.Parse(args, out string error, out bool help);
        Assert.Null(o);
        Assert.False(help);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error.Trim());
        if (expected != null) Assert.Equal(expected, error);
    }

    [Fact]
    public void Good_options_are_taken()
    {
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
    public void Defaults_open_the_main_route_at_1280_by_720()
    {
        var o = GameOptions.Parse(Array.Empty<string>(), out _, out _);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(MenuRoute.Main, o.Route);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Help_is_printed_and_reported()
    {
        var sw = new StringWriter();
        Assert.Null(GameOptions.Parse(new[] { "--help" }, out _, out bool help, sw));
        Assert.True(help);
        Assert.Contains("--second-menu", sw.ToString());
    }

    [Theory]
    [InlineData("/opt/d", null, null, "/home/u", "/opt/d")]
    [InlineData(null, "/env/d", "/xdg", "/home/u", "/env/d")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/robot-city-rush")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/robot-city-rush")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/robot-city-rush")]
    public void The_data_folder_comes_from_the_option_then_the_variable_then_xdg(string option, string envDir, string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string> { [GameInfo.DataDirVariable] = envDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, GameInfo.ResolveDataDir(option, k => env.GetValueOrDefault(k)));
    }
}
