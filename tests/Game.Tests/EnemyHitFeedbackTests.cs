/*
 * Lands real blows on the first enemy of a loaded level and checks what its feedback component
 * shows. Each test calls Enter first, because it fills the three shared fields, and then Blow,
 * which hits once and runs a frame. The clock runs at 30 frames a second, so 30 * 3 frames are
 * three seconds.
 */
using Engine.UI;
using ThirdPerson;

namespace Game.Tests;

/// <summary>What a player sees of a fight in a real level: sparks at each blow, a short health bar, and a knock-out announced.</summary>
public class EnemyHitFeedbackTests : GameFixture
{
    public EnemyHitFeedbackTests() : base(fps: 30) { }

    EnemyAI _enemy;
    EnemyHitFeedback _feedback;
    GameObject _player;

    void Enter()
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, 1);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 1);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
        // The search includes inactive objects, so the enemy found may be switched off and is
        // activated before it is hit.
        _enemy = Object.FindObjectsOfType<EnemyAI>(true).First();
        _enemy.gameObject.SetActive(true);
        _feedback = _enemy.GetComponent<EnemyHitFeedback>();
        _player = Object.FindObjectOfType<PlayerRig>().gameObject;
        Tick();
    }

    void Blow() { _enemy.TakeHit(Vector3.forward, 2f, 1, _player); Tick(); }

    [Theory]
    // blows landed, the bar's share left, whether it is down and announced
    [InlineData(1, 2f / 3f, false)]
    [InlineData(2, 1f / 3f, false)]
    [InlineData(3, 0f, true)]
    public void Every_blow_sparks_and_shows_the_health_left_and_the_last_is_announced(int blows, float fill, bool down)
    {
        Enter();
        Assert.False(_feedback.BarShown);
        // Each round runs 13 frames, about 0.43 s, short enough for the bar to be still up
        // afterwards.
        for (int k = 0; k < blows; k++) { Blow(); Tick(12); }
        Assert.Equal(blows, _feedback.SparkBursts);
        Assert.True(_feedback.BarShown);
        Assert.Equal(fill, _feedback.BarFill, 3);
        var pop = Rt.FindAny("ObjectiveHud/MarkerReached");
        Assert.Equal(down, pop.activeSelf && pop.GetComponent<Text>().text == EnemyHitFeedback.KnockOutText);
        Assert.Equal(down, _enemy.state == EnemyState.KnockedDown);
    }

    [Fact]
    public void The_bar_goes_after_a_moment_and_blows_on_an_enemy_down_change_nothing()
    {
        Enter();
        Blow();
        Tick(30 * 3);
        Assert.False(_feedback.BarShown);
        // With the first blow these make three, the number that knocks the enemy down.
        Blow(); Blow();
        Assert.Equal(3, _feedback.SparkBursts);
        Blow();   // already down
        Assert.Equal(3, _feedback.SparkBursts);
        Tick(30 * 2);
        Assert.False(_feedback.BarShown);
    }
}
