using TestSupport;

namespace EndToEnd.Tests;

/// <summary>
/// The scene behind the pause dialog stays as the player last saw it: in the real window, with the ad layer online so
/// the banners and the pause's native banner are up, the last played frame and the paused one are compared where
/// neither the dialog nor a banner covers them, at several window sizes, after a resize and in the car. The
/// dialog's backdrop only darkens the picture, so each colour channel of the paused frame is a straight-line
/// function of the played one; a re-framed or zoomed view is not. Resuming shows the played frame again.
/// </summary>
public class PauseBackdropWindowTests
{
    const string ShotsVariable = "ROBOT_CITY_RUSH_SHOTS";

    // Each case: its name, the window size it is played at, and what the player did before pausing.
    static readonly (string name, int w, int h, string[] before)[] Cases =
    {
        ("1280x720", 1280, 720, new string[0]),
        ("800x600", 800, 600, new[] { "resize 800 600", "frames 30" }),
        ("1920x1080", 1920, 1080, new[] { "resize 1920 1080", "frames 30" }),
        ("resized", 1000, 700, new[] { "resize 1400 800", "frames 10", "resize 1000 700", "frames 30" }),
        ("car", 1280, 720, new[] { "resize 1280 720", "key E down", "frames 3", "key E up", "frames 90" }),
    };

    [Fact]
    public void The_scene_behind_the_pause_dialog_is_the_last_played_frame_darkened_and_comes_back_on_resume()
    {
        using var display = VirtualDisplay.Open(1920, 1080);
        using var dir = new TempDir();
        using var endpoint = new LoopbackEndpoint(204);
        string shots = Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } keep ? keep : Path.Combine(dir.Path, "shots");
        Directory.CreateDirectory(shots);
        string Shot(string name, string step) => Path.Combine(shots, $"pause-{name}-{step}.png");

        var lines = new List<string>
        {
            "until scene MainMenu 60", "setpref Mode int 1", "setpref selectedLevel int 2", "load \"GamePlay 3-New\"", "frames 200",
        };
        var mustPass = new HashSet<int>();
        foreach (var (name, _, _, before) in Cases)
        {
            lines.AddRange(before);
            lines.Add("frames 20");
            mustPass.Add(lines.Count); lines.Add($"screenshot {Shot(name, "played")}");
            mustPass.Add(lines.Count); lines.Add("click GamePlayHud/OnPausePressed");
            // The pause asks for an interstitial first: it is closed as soon as it offers its close control (not
            // every pause has one ready, so that click may find nothing to close).
            lines.Add("wait 3.5");
            lines.Add("click closeAd()");
            lines.Add("frames 30");
            mustPass.Add(lines.Count); lines.Add($"screenshot {Shot(name, "paused")}");
            mustPass.Add(lines.Count); lines.Add("click GamePlayHud/PauseDialog/card/body/OnResumePressed");
            lines.Add("frames 1");
            mustPass.Add(lines.Count); lines.Add($"screenshot {Shot(name, "resumed")}");
        }
        var run = GameProcess.Run(string.Join('\n', lines) + "\n", TimeSpan.FromMinutes(4),
            new Dictionary<string, string> { ["DISPLAY"] = display.Name },
            "--script", "-", "--data-dir", dir.Path, "--connectivity-endpoint", endpoint.Url, "--seed", "3");
        foreach (int i in mustPass)
            Assert.True(run.Ok(i), $"'{lines[i]}': {run.Result(i)}\n{run.StdErr}");

        foreach (var (name, w, h, _) in Cases)
        {
            var played = PngPicture.Load(Shot(name, "played"));
            var paused = PngPicture.Load(Shot(name, "paused"));
            var resumed = PngPicture.Load(Shot(name, "resumed"));
            Assert.Equal((w, h), (played.Width, played.Height));
            Assert.Equal((w, h), (paused.Width, paused.Height));
            foreach (var (x0, y0, x1, y1) in Uncovered(w, h))
            {
                var dimmed = Fit(played, paused, x0, y0, x1, y1);
                Assert.True(dimmed.gain is > 0.15 and < 0.95, $"{name}: the backdrop at ({x0},{y0})-({x1},{y1}) is not a darkened copy (gain {dimmed.gain:F2})");
                Assert.True(dimmed.error < 6, $"{name}: the backdrop at ({x0},{y0})-({x1},{y1}) differs from the played frame by {dimmed.error:F1} levels after darkening");
                var back = Fit(played, resumed, x0, y0, x1, y1);
                Assert.True(Math.Abs(back.gain - 1) < 0.05 && back.error < 6, $"{name}: resuming at ({x0},{y0})-({x1},{y1}) does not show the played frame (gain {back.gain:F2}, {back.error:F1} levels)");
            }
        }
    }

    /// <summary>
    /// Parts of the window that neither the dialog card (middle), the bottom banner (bottom middle), the pause's
    /// native banner (left, bottom half) nor the radio line (top; it may end while the game is paused) covers:
    /// right of them, across the scenery, the minimap and the controls.
    /// </summary>
    static IEnumerable<(int, int, int, int)> Uncovered(int w, int h)
    {
        int cardRight = w / 2 + (int)(330 * h / 720f);
        int x0 = Math.Min(w - 40, Math.Max(cardRight + 10, (int)(w * 0.81f)));
        yield return (x0, (int)(h * 0.06), w - 4, (int)(h * 0.45));
        yield return (x0, (int)(h * 0.45), w - 4, (int)(h * 0.85));
    }

    /// <summary>
    /// The straight line b ≈ gain·a + offset that best maps one picture's channels onto the other's over a rectangle,
    /// and the mean distance left (in 0..255 levels) once it is applied.
    /// </summary>
    static (double gain, double error) Fit(PngPicture a, PngPicture b, int x0, int y0, int x1, int y1)
    {
        double sa = 0, sb = 0, saa = 0, sab = 0;
        long n = 0;
        foreach (var (va, vb) in Samples(a, b, x0, y0, x1, y1))
        {
            sa += va; sb += vb; saa += va * va; sab += va * vb; n++;
        }
        double var = saa - sa * sa / n;
        double gain = var < 1e-6 ? 1 : (sab - sa * sb / n) / var;
        double offset = (sb - gain * sa) / n;
        double err = 0;
        foreach (var (va, vb) in Samples(a, b, x0, y0, x1, y1)) err += Math.Abs(gain * va + offset - vb);
        return (gain, err / n);
    }

    static IEnumerable<(double, double)> Samples(PngPicture a, PngPicture b, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var pa = a[x, y];
                var pb = b[x, y];
                yield return (pa.r, pb.r);
                yield return (pa.g, pb.g);
                yield return (pa.b, pb.b);
            }
    }
}
