/*
 * Tests the tutorial prompts, the hint label, the typewriter and the two scripts that make the
 * woman fall. Each test builds a small scene in code through a helper, runs frames or seconds of
 * game time, and reads the state of the components. Progress in `PlayerPrefs` carries from one
 * scene to the next within a test, and the test of the finished tutorial depends on that. The
 * times are chosen to fall just before and just after the moment a script should act.
 */
using Engine.Events;
using Engine.UI;

namespace Game.Tests;

public class GameplayTutorialTests : GameplayFixture
{
    /// <summary>
    /// The animator starts disabled, so finding it enabled later means that a tutorial script
    /// switched the prompt on.
    /// </summary>
    static Animator Prompt(string name)
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.enabled = false;
        return animator;
    }

    sealed class FightScene
    {
        public Fight_Tutorial fight;
        public Tutorial_Show_Enabler car;
        public Animator kick, punch, transform;
        public Rigidbody carBody;
    }

    /// <summary>The two prompts on trigger volumes in front of a walker; the walker is made by the caller.</summary>
    int _scenes;

    /// <summary>
    /// Puts the fight trigger at x = 0 and the car trigger at x = 10, so a walker meets just the
    /// one in its lane. Both are centred on z = 3 with a depth of 1, which puts the near face at z
    /// = 2.5; a body going 4 m/s from z = 0 gets there in about 0.6 s.
    /// </summary>
    FightScene Prompts(Action<FightScene> more = null)
    {
        var s = new FightScene();
        Scene(() =>
        {
            s.kick = Prompt("KickPrompt");
            s.punch = Prompt("PunchPrompt");
            s.fight = Box("FightTutorial", new Vector3(0f, 1f, 3f), new Vector3(3f, 2f, 1f), trigger: true).gameObject.AddComponent<Fight_Tutorial>();
            s.fight.kick = s.kick.gameObject;
            s.fight.puch = s.punch.gameObject;
            s.transform = Prompt("TransformButton");
            s.carBody = new GameObject("Car").AddComponent<Rigidbody>();
            s.carBody.useGravity = false;
            s.car = Box("CarTutorial", new Vector3(10f, 1f, 3f), new Vector3(3f, 2f, 1f), trigger: true).gameObject.AddComponent<Tutorial_Show_Enabler>();
            s.car.transformButton = s.transform.gameObject;
            s.car.car = s.carBody.gameObject;
            // Runs inside the scene builder, so what the caller adds belongs to the same scene.
            // The counter then gives each scene a name of its own, which lets one test build a
            // second scene after the first.
            more?.Invoke(s);
        }, "Tutorial" + ++_scenes);
        return s;
    }

    [Fact]
    public void The_fight_prompt_plays_for_two_seconds_and_is_gone_from_the_next_scene_on()
    {
        var s = Prompts(_ => Character("Player", "Player", Vector3.zero, new Vector3(0f, 0f, 4f)));
        Tick();
        Assert.True(s.fight.gameObject.activeSelf && s.car.gameObject.activeSelf);
        RunSeconds(0.6);
        Assert.True(s.kick.enabled && s.punch.enabled);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Tutorial_Done));   // stored only at the end of the prompt
        // The prompt began within the first 0.6 s, so two more seconds are enough to take it past
        // its end.
        RunSeconds(2);
        Assert.False(s.kick.enabled || s.punch.enabled);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.Tutorial_Done));
        Assert.True(s.fight.gameObject.activeSelf);                         // this scene keeps it

        // No walker is added this time. The stored flag alone has to switch off both triggers, the
        // car's included, although the car prompt never played.
        var again = Prompts();
        Tick();
        Assert.False(again.fight.gameObject.activeSelf);
        Assert.False(again.car.gameObject.activeSelf);
    }

    [Fact]
    public void A_child_collider_of_the_player_counts_by_the_tag_of_its_root()
    {
        var s = Prompts(_ =>
        {
            // The moving collider is given `PlayerT` and just its root has the `Player` tag, so
            // the prompt can start only if the script looks at the root. `SetParent` with true
            // keeps the body where it was placed in the world.
            var root = new GameObject("Player") { tag = "Player" };
            Body("HitVolume", "PlayerT", Vector3.zero, new Vector3(0f, 0f, 4f)).transform.SetParent(root.transform, true);
        });
        RunSeconds(1);
        Assert.True(s.kick.enabled);
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("PlayerCar")]
    public void The_fight_prompt_ignores_everything_but_the_player(string tag)
    {
        var s = Prompts(_ => Character("Walker", tag, Vector3.zero, new Vector3(0f, 0f, 4f)));
        // Three seconds take the walker right through the trigger and would leave time for a whole
        // prompt, so a late start would be noticed as well.
        RunSeconds(3);
        Assert.False(s.kick.enabled);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Tutorial_Done));
    }

    [Theory]
    [InlineData("PlayerCar", true)]
    [InlineData("Player", false)]
    public void The_car_prompt_holds_the_car_and_plays_the_transform_prompt_for_the_players_car_only(string rootTag, bool shown)
    {
        var s = Prompts(_ =>
        {
            var root = new GameObject("Driver") { tag = rootTag };
            Body("CarBody", "PlayerC", new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 4f)).transform.SetParent(root.transform, true);
        });
        RunSeconds(1.5);
        // A kinematic body no longer answers to forces, which is how the car is held. For the
        // wrong root tag both the body and the prompt must stay as the scene made them.
        Assert.Equal(shown, s.carBody.isKinematic);
        Assert.Equal(shown, s.transform.enabled);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Tutorial_Done));   // only the fight prompt writes it
    }

    Text HintLabel(string[] hints, string sceneText = "Collect the coins")
    {
        Text label = null;
        Scene(() =>
        {
            var go = new GameObject("HintText");
            label = go.AddComponent<Text>();
            label.text = sceneText;
            go.AddComponent<Hint_Populate_Data>().hint_data = hints;
        });
        return label;
    }

    /// <summary>
    /// Five entries of which four may appear: the last one is there to be caught if the script ever
    /// picks it.
    /// </summary>
    static readonly string[] Five = { "Jump over the gap", "Punch the robots", "Find the car", "Follow the arrows", "Never shown" };

    [Fact]
    public void With_hints_off_the_label_keeps_its_scene_text()
    {
        var label = HintLabel(Five);
        RunSeconds(10);
        Assert.Equal("Collect the coins", label.text);
    }

    [Fact]
    public void With_hints_on_the_label_changes_every_two_seconds_never_repeating_and_never_the_last_entry()
    {
        Hint_Populate_Data.enableHints = true;
        var label = HintLabel(Five);
        var seen = new List<(double at, string text)>();
        string last = label.text;
        // At 60 frames a second this is 41 s, enough for changes at 0, 2, 4 and so on up to 40 s,
        // which makes 21. A change is noticed by comparing texts, so a hint that followed itself
        // would go uncounted and bring the total below 21.
        for (int frame = 0; frame < 60 * 41; frame++)
        {
            Tick();
            if (label.text != last) seen.Add((Now, last = label.text));
        }
        Assert.Equal(21, seen.Count);                                   // at 0, 2, 4 ... 40 s
        for (int i = 0; i < seen.Count; i++)
        {
            Assert.Equal(2.0 * i, seen[i].at - seen[0].at, 1);
            Assert.StartsWith("Hint: ", seen[i].text);
            // Cuts off the six characters of "Hint: " and looks the rest up among the first four
            // entries.
            Assert.Contains(seen[i].text.Substring(6), Five.Take(4));
            if (i > 0) Assert.NotEqual(seen[i - 1].text, seen[i].text);
        }
        // Two hints taking turns would pass all the checks above; this rules them out.
        Assert.True(seen.Select(x => x.text).Distinct().Count() >= 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_short_hint_list_shows_its_first_hint_and_keeps_it(int count)
    {
        // With the last entry left out, a list of two has one hint to offer, and a list of one
        // still shows its single entry. There is nothing to change to, so after three periods of
        // two seconds the text is the same and no sequence is left running.
        Hint_Populate_Data.enableHints = true;
        var label = HintLabel(Five.Take(count).ToArray());
        RunSeconds(6);
        Assert.Equal("Hint: " + Five[0], label.text);
        Assert.Equal(0, Rt.RunningSequences);
    }

    [Fact]
    public void Hints_are_off_again_after_the_game_resets_its_statics()
    {
        // The switch is static, so without the reset it would stay on for whatever runs next in
        // the same process.
        Hint_Populate_Data.enableHints = true;
        GameBuild.ResetStatics();
        Assert.False(Hint_Populate_Data.enableHints);
    }

    (Text label, Typewriter writer, AudioSource voice, List<double> ends) Writer(string sentence, float speed, int clip = 0)
    {
        Text label = null;
        Typewriter writer = null;
        AudioSource voice = null;
        var ends = new List<double>();
        Scene(() =>
        {
            var go = new GameObject("DialogueText");
            label = go.AddComponent<Text>();
            label.text = sentence;
            voice = go.AddComponent<AudioSource>();
            // With play on awake switched off, a playing voice could come only from a script.
            voice.playOnAwake = false;
            writer = go.AddComponent<Typewriter>();
            writer.typingSpeed = speed;
            writer.audioClips = new[] { AudioClip.Create("voiceA", 4410, 1, 44100), AudioClip.Create("voiceB", 4410, 1, 44100) };
            writer.i = clip;
            // Stores the time of each raise, so a test can check both how often the event came and
            // when.
            writer.EndEvent.AddPersistentListener(() => ends.Add(Now), "Next");
        });
        return (label, writer, voice, ends);
    }

    [Fact]
    public void The_typewriter_types_one_character_per_step_then_raises_its_end_event()
    {
        var (label, writer, voice, ends) = Writer("Hi", 0.1f, clip: 1);
        // The sentence has been taken over from the label before the first frame runs.
        Assert.Equal("Hi", writer.sentence);
        Tick();
        double start = Now;
        Assert.Equal("H", label.text);
        Assert.Same(writer.audioClips[1], voice.clip);
        Assert.False(voice.isPlaying);                   // assigned, never played by the typewriter
        // With a step of 0.1 s, "H" shows in the first frame, "Hi" 0.1 s later, and the event
        // follows at 0.2 s. The last character is thus given its full step before the end is
        // announced.
        RunSeconds(0.1);
        Assert.Equal("Hi", label.text);
        Assert.Empty(ends);
        RunSeconds(0.2);
        Assert.Single(ends);
        Assert.Equal(0.2, ends[0] - start, 1);
        // Switching the object off and on must neither clear the text nor raise the event a second
        // time.
        writer.gameObject.SetActive(false);
        writer.gameObject.SetActive(true);
        RunSeconds(1);
        Assert.Equal(("Hi", 1), (label.text, ends.Count));   // types once per object
    }

    [Fact]
    public void An_empty_sentence_ends_at_once_in_the_first_frame()
    {
        var (label, _, _, ends) = Writer("", 0.1f);
        Tick();
        Assert.Equal("", label.text);
        Assert.Single(ends);
    }

    [Fact]
    public void Characters_are_typed_as_text_units_in_order()
    {
        var (label, _, _, ends) = Writer("Nö!", 0.05f);
        var shown = new List<string>();
        // Notes the label each time it differs from the last text noted. A step of 0.05 s lasts
        // about three frames, so no stage can slip by between two looks, and 30 frames (0.5 s) far
        // outlast the 0.15 s the three characters need.
        for (int f = 0; f < 30; f++) { Tick(); if (shown.Count == 0 || shown[^1] != label.text) shown.Add(label.text); }
        Assert.Equal(new[] { "N", "Nö", "Nö!" }, shown);
        Assert.Single(ends);
    }

    /// <summary>
    /// Gives the woman a walk that loops and a fall of 3 s. Nothing plays by itself, so the fall
    /// can be started only by the script under test.
    /// </summary>
    static Animation Lady(string name, string tag = "lady")
    {
        var go = new GameObject(name) { tag = tag };
        var clips = go.AddComponent<Animation>();
        clips.AddClip(new AnimationClip("walk") { length = 60f, wrapMode = WrapMode.Loop });
        clips.AddClip(new AnimationClip("falling") { length = 3f });
        clips.playAutomatically = false;
        return clips;
    }

    [Fact]
    public void The_woman_starts_falling_ten_seconds_in()
    {
        Animation clips = null;
        Scene(() => { clips = Lady("Woman"); clips.gameObject.AddComponent<WomanFalling>(); });
        clips.Play("walk");
        // Looks at 9.9 s and again at 10.1 s, so the fall has to start between the two.
        RunSeconds(9.9);
        Assert.False(clips.IsPlaying("falling"));
        RunSeconds(0.2);
        Assert.True(clips.IsPlaying("falling"));
    }

    [Fact]
    public void Each_entry_of_the_lady_into_the_cut_scene_trigger_fades_her_into_the_fall_a_second_later()
    {
        GameObject lady = null;
        Scene(() =>
        {
            Box("CutScene", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 1f), trigger: true).gameObject.AddComponent<CutSceneCollision>();
            lady = Lady("Lady").gameObject;
            var body = lady.AddComponent<Rigidbody>();
            body.isKinematic = true;
            lady.AddComponent<SphereCollider>().radius = 0.3f;
            // Starts her outside: the trigger reaches from z = -0.5 to 0.5, and at z = -2 her
            // sphere of radius 0.3 is well clear of it.
            lady.transform.position = new Vector3(0f, 1f, -2f);
        });
        Tick();
        lady.transform.position = new Vector3(0f, 1f, 0f);      // in
        RunSeconds(0.25);
        lady.transform.position = new Vector3(0f, 1f, -2f);     // out
        RunSeconds(0.25);
        lady.transform.position = new Vector3(0f, 1f, 0f);      // in again half a second after the first
        RunSeconds(0.1);
        // About 0.6 s after the first entry and 0.1 s after the second, both waits are running:
        // the second entry neither replaces the first nor is dropped. By 1.1 s the first has ended
        // and the fall has begun, and by 1.7 s the second has ended too.
        Assert.Equal(2, Rt.RunningSequences);
        Assert.False(lady.GetComponent<Animation>().IsPlaying("falling"));
        RunSeconds(0.5);
        Assert.Equal(1, Rt.RunningSequences);
        Assert.True(lady.GetComponent<Animation>().IsPlaying("falling"));
        RunSeconds(0.6);
        Assert.Equal(0, Rt.RunningSequences);
    }

    [Fact]
    public void Others_walking_into_the_cut_scene_trigger_start_nothing()
    {
        Scene(() =>
        {
            Box("CutScene", new Vector3(0f, 1f, 3f), new Vector3(3f, 2f, 1f), trigger: true).gameObject.AddComponent<CutSceneCollision>();
            Character("Player", "Player", Vector3.zero, new Vector3(0f, 0f, 4f));
        });
        // Long enough for the player to reach the trigger, at about 0.6 s, and short enough that a
        // wait of one second would still be counted.
        RunSeconds(1.5);
        Assert.Equal(0, Rt.RunningSequences);
    }
}
