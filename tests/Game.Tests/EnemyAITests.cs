/*
 * Drives an enemy against a real player character and checks its state changes, blows, health and
 * score. Build lays the ground, puts the player at the origin and the enemy where the test asks,
 * then collects each reported state in _states, so tests can check both the order of states and
 * the current one. RunUntil waits for events whose exact frame is not fixed, while RunSeconds
 * covers fixed times. The score is read from the enemykill entry in PlayerPrefs.
 */
using ThirdPerson;

namespace Game.Tests;

public class EnemyAITests : ThirdPersonFixture
{
    PlayerRig _player;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty and
    /// holds one enemy's history.
    /// </summary>
    readonly List<EnemyState> _states = new();

    /// <summary>
    /// Tune and extra run while the scene is being built, so their settings and objects are there
    /// before the first frame. The listener is attached after that but before the two ticks, so a
    /// state reached in those ticks is recorded. With withPlayer false, _player stays null.
    /// </summary>
    EnemyAI Build(Vector3 enemyAt, float enemyYaw, Action<EnemyAI> tune = null, Action extra = null, bool withPlayer = true)
    {
        EnemyAI enemy = null;
        Scene(() =>
        {
            Ground();
            if (withPlayer) _player = PlayerRig.Create(0, Vector3.zero, 0f, CameraObject());
            enemy = EnemyCharacter.Create(enemyAt, enemyYaw);
            tune?.Invoke(enemy);
            extra?.Invoke();
        });
        enemy.StateChanged += (_, s) => _states.Add(s);
        Tick(2);
        return enemy;
    }

    /// <summary>Runs until the condition holds; fails after the given seconds.</summary>
    void RunUntil(Func<bool> done, float seconds, string what)
    {
        // The condition is tested before the first tick and again after each one, so it may also
        // carry assertions that must hold on all frames of the wait.
        double end = Now + seconds;
        while (!done())
        {
            if (Now > end) Assert.Fail($"{what} did not happen within {seconds} s");
            Tick();
        }
    }

    /// <summary>
    /// Takes away the patrol radius so that the distance and facing a test chose are not upset by
    /// wandering; returns the same enemy so calls can be chained.
    /// </summary>
    static EnemyAI Still(EnemyAI e)
    {
        e.patrolRadius = 0f;
        return e;
    }

    [Fact]
    public void It_walks_its_waypoints_in_turn_and_starts_over()
    {
        Transform a = null, b = null;
        var enemy = Build(new Vector3(0f, 0f, 0f), 0f, extra: () =>
        {
            a = new GameObject("WP0").transform; a.position = new Vector3(4f, 0f, 0f);
            b = new GameObject("WP1").transform; b.position = new Vector3(4f, 0f, 4f);
        }, withPlayer: false);
        enemy.waypoints = new[] { a, b };
        var visits = new List<string>();
        for (int i = 0; i < 60 * 20 && visits.Count < 3; i++)
        {
            Tick();
            var p = Flat(enemy.transform.position);
            string near = (p - Flat(a.position)).magnitude < 0.5f ? "WP0" : (p - Flat(b.position)).magnitude < 0.5f ? "WP1" : null;
            // A waypoint is noted only when it differs from the last one noted, so lingering there
            // counts once. The waypoints are 4 apart, so the two 0.5 circles cannot overlap.
            if (near != null && (visits.Count == 0 || visits[^1] != near)) visits.Add(near);
        }
        Assert.Equal(new[] { "WP0", "WP1", "WP0" }, visits);
        Assert.Equal(EnemyState.Patrol, enemy.state);
        Assert.True(enemy.GetComponent<CharacterController>().isGrounded);
    }

    /// <summary>
    /// The player stands at the origin, so an enemy at positive z faces it with yaw 180 and turns
    /// its back with yaw 0. The last two values are whether there is a wall, placed at z = 3
    /// between the two, and whether the enemy should notice.
    /// </summary>
    public static IEnumerable<object[]> SightCases() => new[]
    {
        new object[] { "facing the player in the open", new Vector3(0f, 0f, 6f), 180f, false, true },
        new object[] { "facing away, the player far behind", new Vector3(0f, 0f, 6f), 0f, false, false },
        new object[] { "facing away, the player close behind (heard)", new Vector3(0f, 0f, 1.8f), 0f, false, true },
        new object[] { "facing the player beyond sight range", new Vector3(0f, 0f, 12f), 180f, false, false },
        new object[] { "facing the player behind a wall", new Vector3(0f, 0f, 6f), 180f, true, false },
    };

    [Theory]
    [MemberData(nameof(SightCases))]
    public void It_notices_the_player_only_when_it_can_see_or_hear_it(string what, Vector3 at, float yaw, bool wall, bool notices)
    {
        var enemy = Build(at, yaw, e => Still(e), () => { if (wall) Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(6f, 3f, 0.4f)); });
        RunSeconds(2f);
        // Comparing the two flags for equality checks both kinds of row: a missed notice and an
        // unwanted one both fail.
        Assert.True(notices == _states.Contains(EnemyState.Notice), what);
        if (!notices) Assert.Equal(EnemyState.Patrol, enemy.state);
    }

    [Fact]
    public void It_chases_winds_up_in_plain_view_and_its_punch_knocks_the_player_down()
    {
        var enemy = Build(new Vector3(0f, 0f, 7f), 180f, e => Still(e));
        double windUpStart = -1;
        RunUntil(() =>
        {
            // Keeps the first frame of the wind-up. The assertion beside it makes sure the player
            // is not knocked down before the punch is thrown.
            if (enemy.isWindingUp && windUpStart < 0) windUpStart = Now;
            Assert.Equal(PlayerState.Normal, _player.controller.state);
            return enemy.state == EnemyState.Attack && !enemy.isWindingUp;
        }, 8f, "the punch");
        Assert.Equal(new[] { EnemyState.Notice, EnemyState.Chase, EnemyState.Attack }, _states);
        // The 0.02 s allowance is a little more than one 60th of a second, the length of a frame.
        Assert.True(Now - windUpStart >= enemy.windUpTime - 0.02, "the wind-up lasts its time before the punch is thrown");
        Assert.True(Flat(enemy.transform.position).magnitude <= enemy.attackRange + 0.1f, "it came up close to punch");
        RunSeconds(0.3f);
        Assert.Equal(PlayerState.KnockedDown, _player.controller.state);
        // The enemy came from positive z, so being pushed away means moving to negative z.
        Assert.True(_player.transform.position.z < -0.3f, "the punch pushed the player away from the enemy");
    }

    [Fact]
    public void A_player_who_steps_away_during_the_wind_up_is_missed()
    {
        var enemy = Build(new Vector3(0f, 0f, 5f), 180f, e => Still(e));
        RunUntil(() => enemy.isWindingUp, 8f, "the wind-up");
        // Out of reach of the fist, but still close enough to be chased again.
        _player.transform.position = new Vector3(3f, 0f, _player.transform.position.z - 1f);
        RunSeconds(enemy.windUpTime + 0.4f);
        Assert.Equal(PlayerState.Normal, _player.controller.state);
        // The state alone could be Normal again after a recovery; the counter shows that no
        // knockdown happened at all.
        Assert.Equal(0, _player.controller.timesKnockedDown);
        RunUntil(() => enemy.state == EnemyState.Chase, 3f, "the chase after the miss");
    }

    [Fact]
    public void It_gives_up_the_chase_when_the_player_gets_away()
    {
        var enemy = Build(new Vector3(0f, 0f, 6f), 180f, e => Still(e));
        RunUntil(() => enemy.state == EnemyState.Chase, 3f, "the chase");
        _player.transform.position = new Vector3(0f, 0f, -30f);
        RunUntil(() => enemy.state == EnemyState.Patrol, 6f, "the return to patrol");
    }

    [Fact]
    public void It_ignores_the_player_folded_into_its_car()
    {
        var enemy = Build(new Vector3(0f, 0f, 6f), 180f, e => Still(e));
        _player.controller.TransformToCar();
        RunSeconds(2f);
        Assert.True(_player.controller.isCarMode);
        // Notice is not ruled out here; what matters is that no attack came and that the enemy
        // ends up on patrol.
        Assert.DoesNotContain(EnemyState.Attack, _states);
        Assert.Equal(EnemyState.Patrol, enemy.state);
    }

    [Fact]
    public void Beaten_by_a_kick_and_a_punch_it_goes_down_is_cleared_and_scores_100_once()
    {
        PlayerPrefs.SetInt("enemykill", 300);
        // Harmless: it never finishes a wind-up, so the player keeps its feet.
        var enemy = Build(new Vector3(0f, 0f, 1.5f), 180f, e => { Still(e); e.sightRange = 0f; e.hearingRange = 0f; e.windUpTime = 1000f; });
        // Kept because the object must still be compared with null after the enemy has been
        // destroyed.
        var go = enemy.gameObject;
        Tap(KeyCode.K);
        RunSeconds(0.7f);
        Assert.Equal(1, enemy.health);
        RunUntil(() => enemy.state == EnemyState.Attack, 4f, "the enemy coming back for more");
        Tap(KeyCode.J);
        RunSeconds(0.4f);
        Assert.Equal(0, enemy.health);
        Assert.Equal(EnemyState.KnockedDown, enemy.state);
        Assert.Equal(2, _player.controller.hitsLanded);

        Assert.False(enemy.TakeHit(Vector3.forward, 5f, 3, _player.gameObject), "a beaten enemy takes no more hits");
        // Going down does not score yet: the total stays at 300 until the enemy is cleared, then
        // becomes 400 and stays there after the object is removed.
        Assert.Equal(300, PlayerPrefs.GetInt("enemykill"));
        RunUntil(() => enemy.state == EnemyState.Cleared, 4f, "the clearing");
        Assert.Equal(400, PlayerPrefs.GetInt("enemykill"));
        Assert.False(enemy.GetComponent<CharacterController>().enabled, "a cleared enemy stands in nobody's way");
        RunSeconds(enemy.clearTime + 0.2f);
        Assert.True(go == null, "the cleared enemy is gone from the scene");
        Assert.Equal(400, PlayerPrefs.GetInt("enemykill"));
        // There is no Notice because both senses are set to zero; being hurt is what sends the
        // enemy into the chase.
        Assert.Equal(new[] { EnemyState.Hurt, EnemyState.Chase, EnemyState.Attack, EnemyState.KnockedDown, EnemyState.Cleared }, _states);
    }

    [Fact]
    public void Every_enemy_cleared_adds_its_own_100()
    {
        EnemyAI second = null;
        var first = Build(new Vector3(3f, 0f, 0f), 0f, e => Still(e), () => second = Still(EnemyCharacter.Create(new Vector3(-3f, 0f, 0f), 0f)));
        first.downTime = second.downTime = 0.2f;
        Assert.Equal(0, PlayerPrefs.GetInt("enemykill"));
        // The blast in the middle reports three hits, the player and an enemy on each side, so
        // taking one away leaves the two enemies.
        Assert.Equal(2, Explosion.Apply(new Vector3(0f, 0.5f, 0f), 4f, 6f) - 1);   // both enemies and the player
        RunSeconds(1f);
        Assert.Equal(EnemyState.Cleared, first.state);
        Assert.Equal(EnemyState.Cleared, second.state);
        Assert.Equal(200, PlayerPrefs.GetInt("enemykill"));
        // The extra three seconds would reveal a second award for the same enemies.
        RunSeconds(3f);
        Assert.Equal(200, PlayerPrefs.GetInt("enemykill"));
    }

    [Fact]
    public void Knocked_off_the_level_it_is_taken_away_without_a_score()
    {
        var enemy = Build(new Vector3(0f, 0f, 30f), 0f, e => Still(e));
        var go = enemy.gameObject;
        enemy.transform.position = new Vector3(60f, 0f, 0f);   // past the ground's edge
        RunSeconds(3f);
        Assert.True(go == null, "the fallen enemy is gone");
        Assert.Equal(0, PlayerPrefs.GetInt("enemykill"));
    }
}
