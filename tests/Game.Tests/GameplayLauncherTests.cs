/*
 * Fires rockets from a launcher in a small test scene and follows them from the press to the
 * burst. Launcher registers a rocket template, builds the scene and returns the wired handler; a
 * test adds walls, players or enemies through its callback. A press launches after half a second,
 * so tests wait that long, take the one flying rocket and keep the reference to read its state
 * after it has burst. Distances and waits are worked out from a speed of 18 m/s and frames of a
 * sixtieth of a second.
 */
namespace Game.Tests;

public class GameplayLauncherTests : GameplayFixture
{
    /// <summary>A launcher firing from (0, 1, 0) with the rocket template turned by <paramref name="heading"/>.</summary>
    LauncherMechanics_Handler Launcher(Action more = null, float heading = 0f)
    {
        LauncherMechanics_Handler launcher = null;
        // The template has to be registered before the scene is built, because the scene callback
        // fetches it by the same name through Resources.Load.
        Rt.AddTemplate("Rocket", () =>
        {
            var go = new GameObject("Rocket");
            // A turn about the vertical axis: 0 points the nose along +z, 90 along +x.
            go.transform.rotation = Quaternion.Euler(0f, heading, 0f);
            go.AddComponent<Rocket>();
            return go;
        });
        Scene(() =>
        {
            var template = Resources.Load("Rocket");
            var spawn = new GameObject("RocketSpawnPoint");
            spawn.transform.position = new Vector3(0f, 1f, 0f);
            launcher = new GameObject("Launcher").AddComponent<LauncherMechanics_Handler>();
            launcher.rocket = template;
            launcher.rocketSpawn_Point = spawn;
            launcher.fireRocket = launcher.gameObject.AddComponent<AudioSource>();
            // Keeps the source silent until a press, so that the voices counted afterwards come
            // from launches.
            launcher.fireRocket.playOnAwake = false;
            launcher.fireRocket.clip = ClipLibrary.Get(ClipLibrary.RocketLaunch);
            // Extra objects are made inside the same scene build, so they are in place before the
            // first frame runs.
            more?.Invoke();
        }, "Launch");
        Tick();
        return launcher;
    }

    /// <summary>
    /// Finds active rockets only, so one that has burst and been removed no longer counts.
    /// </summary>
    static Rocket[] Flying() => Object.FindObjectsOfType<Rocket>();

    [Fact]
    public void Each_press_plays_the_launch_sound_and_fires_a_rocket_half_a_second_later()
    {
        var launcher = Launcher();
        var backend = (SilentAudioBackend)Rt.Audio.Backend;
        int started = backend.StartedVoiceCount;
        var pressed = new List<double>();
        // The presses are six frames, or 0.1 seconds, apart, so all three fall within the first
        // rocket's half-second delay. Each must keep its own timer: a press that restarted or
        // blocked another would lose a rocket.
        for (int i = 0; i < 3; i++) { launcher.rocketLauncher_Clicked(); pressed.Add(Now); Tick(6); }
        Assert.Equal(3, backend.StartedVoiceCount - started);     // three launch sounds
        Assert.True(launcher.fireRocket.isPlaying);
        Assert.True(launcher.wasFired && launcher.onceCall);

        var fired = new List<double>();
        int seen = 0;
        // The last rocket is due about 0.7 seconds after the first press, so 1.5 leaves room to
        // notice a surplus one.
        while (Now < pressed[0] + 1.5)
        {
            Tick();
            int n = Object.FindObjectsOfType<Rocket>().Length;
            // Stamps the time once for each newly seen rocket. This relies on none of them
            // vanishing during the loop, as a falling count would hide a new arrival.
            for (; seen < n; seen++) fired.Add(Now);
        }
        Assert.Equal(3, fired.Count);
        // One decimal of precision accepts delays that round to 0.5, roughly 0.45 to 0.55, which
        // absorbs the frame step.
        for (int i = 0; i < 3; i++) Assert.Equal(0.5, fired[i] - pressed[i], 1);
    }

    [Fact]
    public void A_rocket_starts_at_the_spawn_point_with_the_templates_rotation_and_flies_along_its_nose()
    {
        var launcher = Launcher(heading: 90f);
        launcher.rocketLauncher_Clicked();
        RunSeconds(0.5);
        var rocket = Assert.Single(Flying());
        Assert.True(rocket.gameObject.activeSelf);
        Assert.Equal(1f, rocket.transform.position.y, 3);
        // At 18 m/s a rocket covers 0.3 m a frame, so up to 1 m allows for a few frames of flight
        // since launch.
        Assert.InRange(rocket.transform.position.x, 0f, 1f);
        RunSeconds(0.5);
        // Half a second at 18 m/s is 9 m; the range adds 2 m either way for the start frame.
        Assert.InRange(rocket.transform.position.x, 7f, 11f);      // 18 m/s along +x
        Assert.Equal(0f, rocket.transform.position.z, 3);
    }

    [Fact]
    public void A_rocket_bursts_on_a_wall_and_throws_the_loose_bodies_near_it()
    {
        Rigidbody crate = null;
        var launcher = Launcher(() =>
        {
            // The wall's near face is at z = 11.75, about 0.65 seconds of flight away, which is
            // why the burst is expected between 11 and 12.
            Box("Wall", new Vector3(0f, 1f, 12f), new Vector3(6f, 4f, 0.5f), trigger: false);
            // The crate's nearest side is at x = 1, beside the flight line at x = 0, so it is
            // moved by the blast and not by a direct hit. With gravity off, falling cannot add to
            // the speed measured below.
            var box = Box("Crate", new Vector3(1.5f, 0.5f, 11f), Vector3.one, trigger: false);
            crate = box.gameObject.AddComponent<Rigidbody>();
            crate.useGravity = false;
        });
        launcher.rocketLauncher_Clicked();
        RunSeconds(0.5);
        var rocket = Assert.Single(Flying());
        RunSeconds(1.2);
        Assert.Empty(Flying());
        Assert.True(rocket.exploded);
        Assert.InRange(rocket.explosionPoint.z, 11f, 12f);
        Assert.NotNull(GameObject.Find("RocketExplosion"));
        Assert.Equal(1, ((SilentAudioBackend)Rt.Audio.Backend).CountVoices(ClipLibrary.Get(ClipLibrary.Explosion)));
        Assert.True(crate.velocity.magnitude > 0.5f);
        Assert.True(crate.velocity.x > 0f);                          // away from the blast
        RunSeconds(3);
        Assert.Null(GameObject.Find("RocketExplosion"));             // the burst cleans itself up
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("PlayerT")]
    [InlineData("PlayerC")]
    public void A_rocket_flies_through_the_player(string tag)
    {
        // The box spans z = 4 to 6, so a rocket beyond 6 has gone right through it. About 0.4
        // seconds of flight gives some 7 m.
        var launcher = Launcher(() => Box("PlayerPart", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 2f), trigger: false).gameObject.tag = tag);
        launcher.rocketLauncher_Clicked();
        RunSeconds(0.9);
        var rocket = Assert.Single(Flying());
        Assert.False(rocket.exploded);
        Assert.True(rocket.transform.position.z > 6f);
    }

    [Fact]
    public void A_rocket_turns_towards_an_enemy_ahead_and_knocks_it_down()
    {
        ThirdPerson.EnemyAI enemy = null;
        var launcher = Launcher(() =>
        {
            Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), trigger: false);
            // The enemy stands about 17 degrees off the nose. A rocket flying straight would pass
            // more than 5 m from it, so a burst within 3 m proves that it turned.
            enemy = ThirdPerson.EnemyCharacter.Create(new Vector3(6f, 0f, 20f), 180f);
        });
        launcher.rocketLauncher_Clicked();
        RunSeconds(0.5);
        var rocket = Assert.Single(Flying());
        // Noted before the hit, because the enemy may have moved by the time the burst is compared
        // with it.
        var target = enemy.transform.position + Vector3.up;
        bool downed = false;
        // Looks at every frame for up to 2.5 seconds and stops at the first knocked-down one, so a
        // later recovery cannot hide the hit.
        for (int f = 0; f < 150 && !downed; f++) { Tick(); downed = enemy.state == ThirdPerson.EnemyState.KnockedDown; }
        Assert.True(downed, $"exploded {rocket.exploded} at {rocket.explosionPoint}, age {rocket.age}, enemy {enemy.state} h{enemy.health} at {enemy.transform.position}, target {target}");
        Assert.True(rocket.exploded);
        Assert.True(Vector3.Distance(rocket.explosionPoint, target) < 3f, $"burst at {rocket.explosionPoint}, enemy was at {target}");
    }

    [Fact]
    public void An_enemy_behind_the_launcher_does_not_draw_the_rocket()
    {
        // Its script is switched off, so the enemy cannot walk round to the front and spoil the
        // case.
        var launcher = Launcher(() => ThirdPerson.EnemyCharacter.Create(new Vector3(0f, 0f, -10f), 0f).enabled = false);
        launcher.rocketLauncher_Clicked();
        RunSeconds(1);
        var rocket = Assert.Single(Flying());
        Assert.Equal(0f, rocket.transform.position.x, 2);
        Assert.True(rocket.transform.position.z > 5f);
    }

    [Fact]
    public void A_rocket_that_meets_nothing_bursts_when_its_fuel_runs_out()
    {
        var launcher = Launcher();
        launcher.rocketLauncher_Clicked();
        RunSeconds(0.5);
        var rocket = Assert.Single(Flying());
        // Brackets the fuel time: still whole 3.9 seconds after launch and burst at 4.1, so it
        // lasts about four seconds.
        RunSeconds(3.9);
        Assert.False(rocket.exploded);
        RunSeconds(0.2);
        Assert.True(rocket.exploded);
        Assert.Empty(Flying());
    }
}
