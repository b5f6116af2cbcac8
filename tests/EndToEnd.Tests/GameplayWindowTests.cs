namespace EndToEnd.Tests;

/// <summary>
/// The gameplay scenes in the real game's window under a display: a day level of mode 1, a night and a desert
/// level of mode 2, the shopping mall, and the pause, level-failed and level-complete dialogs, each taken as a
/// screenshot and checked for what a player would see.
/// </summary>
public class GameplayWindowTests
{
    const string ShotsVariable = "ROBOT_CITY_RUSH_SHOTS";

    static readonly (string name, string[] setup)[] Scenes =
    {
        ("day", new[] { "setpref Mode int 1", "setpref selectedLevel int 4", "load \"GamePlay 3-New\"" }),
        ("night", new[] { "setpref Mode int 2", "setpref selectedLevel int 1", "load \"GamePlay 3-New\"" }),
        ("desert", new[] { "setpref Mode int 2", "setpref selectedLevel int 6", "load \"GamePlay 3-New\"" }),
        ("mall", new[] { "load \"GamePlay 3- ShoppingMall\"" }),
    };

    [Fact]
    public void The_levels_and_dialogs_are_drawn_as_a_player_sees_them()
    {
        using var display = VirtualDisplay.Open();
        using var dir = new TempDir();
        string shots = Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } keep ? keep : Path.Combine(dir.Path, "shots");
        Directory.CreateDirectory(shots);
        string Shot(string name) => Path.Combine(shots, "gameplay-" + name + ".png");

        var lines = new List<string>();
        foreach (var (name, setup) in Scenes)
        {
            lines.AddRange(setup);
            lines.Add("frames 150");
            lines.Add($"screenshot {Shot(name)}");
        }
        lines.AddRange(new[]
        {
            "click GamePlayHud/OnPausePressed", "wait 0.6", $"screenshot {Shot("pause")}",
            "click GamePlayHud/PauseDialog/card/body/OnResumePressed", "frames 20",
            "call GamePlayHud.ShowFailedDialog", "wait 2.8", $"screenshot {Shot("fail")}",
            "setpref Mode int 1", "setpref selectedLevel int 2", "load \"GamePlay 3-New\"", "frames 60",
            "call GamePlayHud.ShowLevelCompleteDialog", "wait 2.5", $"screenshot {Shot("complete")}",
        });
        var run = GameProcess.Run(string.Join('\n', lines) + "\n", TimeSpan.FromMinutes(3),
            new Dictionary<string, string> { ["DISPLAY"] = display.Name }, "--script", "-", "--data-dir", dir.Path);
        for (int i = 0; i < lines.Count; i++)
            Assert.True(run.Result(i).GetProperty("ok").GetBoolean(), $"'{lines[i]}': {run.Result(i)}\n{run.StdErr}");
        Assert.DoesNotContain(run.LogLines, l => l.GetProperty("log").GetString() == "error");

        var day = PngPicture.Load(Shot("day"));
        var night = PngPicture.Load(Shot("night"));
        var desert = PngPicture.Load(Shot("desert"));
        var mall = PngPicture.Load(Shot("mall"));
        foreach (var (name, p) in new[] { ("day", day), ("night", night), ("desert", desert), ("mall", mall) })
        {
            Assert.Equal((1280, 720), (p.Width, p.Height));
            // Lit, shaded scenery has many tones; a flat or debug frame has few.
            Assert.True(p.DistinctColours() > 2000, $"{name}: only {p.DistinctColours()} colours");
            // The pause button's white face in the top left corner and the minimap's frame in the top right.
            Assert.True(p.Count(40, 36, 104, 100, c => c.r > 200 && c.g > 200 && c.b > 200) > 600, $"{name}: no pause button");
            Assert.True(p.Count(1040, 26, 1252, 34, c => c.r > 220 && c.g > 220 && c.b > 220) > 300, $"{name}: no minimap frame");
        }
        // The night is darker than the day and the desert is warm: its ground and walls lean to red.
        Assert.True(Brightness(night) < Brightness(day) - 30, $"night {Brightness(night):F0} against day {Brightness(day):F0}");
        Assert.True(Warmth(desert) > Warmth(day) + 20, $"desert warmth {Warmth(desert):F0} against day {Warmth(day):F0}");

        var pause = PngPicture.Load(Shot("pause"));
        var fail = PngPicture.Load(Shot("fail"));
        var complete = PngPicture.Load(Shot("complete"));
        // Each dialog's telling colour in the middle of the screen: the green resume button, the red badge, the gold stars.
        Assert.True(pause.Count(440, 220, 840, 330, c => c.g > 150 && c.r < 120 && c.b < 140) > 8000, "no green resume button");
        Assert.True(fail.Count(560, 220, 720, 370, c => c.r > 200 && c.g < 120 && c.b < 130) > 6000, "no red badge");
        Assert.True(complete.Count(460, 210, 820, 340, c => c.r > 220 && c.g > 170 && c.b < 110) > 6000, "no gold stars");
    }

    static double Brightness(PngPicture p)
    {
        double sum = 0; int n = 0;
        for (int y = 160; y < 720; y += 4)
            for (int x = 320; x < 960; x += 4) { var c = p[x, y]; sum += (c.r + c.g + c.b) / 3.0; n++; }
        return sum / n;
    }

    static double Warmth(PngPicture p)
    {
        double sum = 0; int n = 0;
        for (int y = 160; y < 720; y += 4)
            for (int x = 320; x < 960; x += 4) { var c = p[x, y]; sum += c.r - c.b; n++; }
        return sum / n;
    }
}
