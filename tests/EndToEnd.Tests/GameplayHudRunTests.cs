/*
 * Plays one level's pause, resume, win and next steps in a real game process, then starts a second
 * process to check what was saved. Both runs use the same data folder, which is how progress
 * passes from one to the other.
 */
namespace EndToEnd.Tests;

public class GameplayHudRunTests
{
    [Fact]
    public void A_player_pauses_resumes_wins_and_goes_on_to_the_next_level_and_it_is_kept_for_the_next_run()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run(string.Join('\n',
            "until scene MainMenu 40",
            "pref Coins",
            "load GamePlay 3-New",
            "frames 10",
            "click GamePlayHud/OnPausePressed",
            "time",
            "click PauseDialog/card/body/OnResumePressed",
            "time",
            "call GamePlayHud.ShowLevelCompleteDialog",
            "frames 3",
            "click LevelComplete/card/body/OnNextPressed",
            "until scene GamePlay 3-New 30",
            "quit", ""), "--headless", "--script", "-", "--data-dir", dir.Path);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        // Pausing slows time to 0.0001 rather than stopping it, and six decimals are enough to
        // tell that from zero.
        Assert.Equal(0.0001, run.Result(5).GetProperty("value").GetProperty("timeScale").GetDouble(), 6);
        Assert.Equal(1.0, run.Result(7).GetProperty("value").GetProperty("timeScale").GetDouble());
        Assert.DoesNotContain(run.LogLines, l => l.GetProperty("log").GetString() == "error");

        var next = GameProcess.Run("pref selectedLevel\npref Coins\npref clearLevelsMode01\n", "--headless", "--script", "-", "--data-dir", dir.Path);
        int coinsBefore = run.Result(1).GetProperty("value").GetProperty("value").GetInt32();
        // The win is worth 1000 coins on top of the balance read before the level.
        Assert.Equal(new[] { 1, coinsBefore + 1000, 1 }, Enumerable.Range(0, 3).Select(i => next.Result(i).GetProperty("value").GetProperty("value").GetInt32()));
    }
}
