/*
 * Loads the real gameplay scene for two levels, puts the player on the cut-scene cue and records
 * when each of the two women starts her fall clip. The mode and level are stored in PlayerPrefs
 * before the load.
 */
using Game.World;
using ThirdPerson;

namespace Game.Tests;

/// <summary>The falling cut-scene as it stands in its levels: who falls, and when.</summary>
public class CutsceneLevelTests : GameFixture
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(1, 9)]
    public void The_second_worker_falls_on_her_ten_second_timer_and_the_first_at_the_edge(int mode, int index)
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, index);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
        var cue = GameObject.Find("CutsceneCue");
        Assert.NotNull(cue);
        var player = Object.FindObjectOfType<PlayerRig>().transform;
        player.position = cue.transform.position + Vector3.up * 0.05f;
        Tick(2);
        var second = GameObject.Find("Lady2");
        Assert.NotNull(second);
        // The first woman is found by elimination: an animated object with the lady tag that is
        // not Lady2. If there is not exactly one WomanFalling, the result is null and the next
        // assertion fails.
        var first = Object.FindObjectsOfType<WomanFalling>().Length == 1
            ? Object.FindObjectsOfType<Animation>().First(a => a.gameObject.CompareTag(LadyModel.Tag) && a.gameObject != second).gameObject
            : null;
        Assert.NotNull(first);
        double start = Now;
        double? secondFell = null, firstFell = null;
        // Twelve seconds leave room for the ten-second timer, and the null checks keep only the
        // first frame on which each clip plays.
        while (Now - start < 12)
        {
            Tick();
            if (secondFell == null && second.GetComponent<Animation>().IsPlaying(LadyModel.FallClip)) secondFell = Now - start;
            if (firstFell == null && first.GetComponent<Animation>().IsPlaying(LadyModel.FallClip)) firstFell = Now - start;
        }
        Assert.NotNull(secondFell);
        Assert.InRange(secondFell.Value, 9.9, 10.2);
        Assert.NotNull(firstFell);
        Assert.InRange(firstFell.Value, 1.0, 5.0);
    }
}
