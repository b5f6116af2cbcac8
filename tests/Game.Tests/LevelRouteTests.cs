using Game.World;
using ThirdPerson;

namespace Game.Tests;

/// <summary>The route of every level and of the mall, in the real gameplay scenes: the markers must be passed in order.</summary>
public class LevelRouteTests : GameFixture
{
    public LevelRouteTests() : base(fps: 30) { }

    public static IEnumerable<object[]> Routes()
    {
        for (int mode = 1; mode <= 2; mode++)
            for (int index = 0; index <= 9; index++)
                yield return new object[] { mode, index };
        yield return new object[] { 0, 0 };   // the mall
    }

    void Enter(int mode, int index)
    {
        if (mode == 0)
        {
            PlayerPrefs.SetInt(ProgressKeys.Mode, 1);
            PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 4);
            Rt.LoadSceneNow("GamePlay 3- ShoppingMall");
        }
        else
        {
            PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
            PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, index);
            PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(mode), index);
            Rt.LoadSceneNow("GamePlay 3-New");
        }
        Tick(3);
    }

    static Transform[] Markers() => Object.FindObjectOfType<MinimapData>().markers;

    static string[] Live(Transform[] markers) => markers.Where(m => m.gameObject.activeInHierarchy).Select(m => m.name).ToArray();

    /// <summary>Puts what the player controls on a spot, as if it had walked there, and lets the physics see it.</summary>
    void StandAt(Transform player, Vector3 at)
    {
        player.position = at + Vector3.up * 0.05f;
        Tick(4);
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Only_the_next_marker_is_live_and_the_goal_only_after_the_last_marker(int mode, int index)
    {
        Enter(mode, index);
        var markers = Markers();
        var hud = Object.FindObjectOfType<GamePlayHud>();
        var player = Object.FindObjectOfType<PlayerRig>().transform;
        Assert.True(markers.Length >= 2);
        Assert.Equal(new[] { markers[0].name }, Live(markers));

        // Straight to the goal first: it is not there yet, and walking through its place wins nothing.
        var goal = markers[^1];
        StandAt(player, goal.position);
        Tick(10);
        Assert.False(hud.LevelComplete.activeSelf);
        Assert.NotEqual(1000, PlayerPrefs.GetInt(ProgressKeys.Coins, 0));

        for (int k = 0; k < markers.Length - 1; k++)
        {
            // A marker further on is not live either.
            if (k + 2 < markers.Length) { StandAt(player, markers[k + 2].position); Assert.Equal(new[] { markers[k].name }, Live(markers)); }
            StandAt(player, markers[k].position);
            Assert.Equal(new[] { markers[k + 1].name }, Live(markers));
        }
        StandAt(player, goal.position);
        Tick(3);
        Assert.Equal(1000, PlayerPrefs.GetInt(ProgressKeys.Coins, 0));
    }
}
