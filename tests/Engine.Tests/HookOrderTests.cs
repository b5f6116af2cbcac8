/*
 * Pins down the order in which lifecycle hooks run: after a scene is built, within a frame, on
 * activation, and on destruction. Recorder components write "label.hook" into one list shared by
 * the test, so the order between objects is visible as well as the order within one. Tests build a
 * scene with Make, clear the list once the set-up hooks are past, then compare it whole, which
 * also catches extra or repeated hooks.
 */
namespace Engine.Tests;

/// <summary>Records every hook it hears, with its own name, into a shared list.</summary>
public sealed class Recorder : MonoBehaviour
{
    /// <summary>
    /// Null until the creator assigns it; hooks that run before that are dropped by Add without an
    /// error.
    /// </summary>
    public List<string> log;
    public string label = "";
    /// <summary>
    /// Runs inside Update after the hook is recorded, so a test can spawn, destroy or throw in the
    /// middle of a frame.
    /// </summary>
    public Action onUpdate;
    void Add(string hook) => log?.Add(label == "" ? hook : $"{label}.{hook}");
    public override void Awake() => Add("Awake");
    public override void OnEnable() => Add("OnEnable");
    public override void Start() => Add("Start");
    public override void Update() { Add("Update"); onUpdate?.Invoke(); }
    public override void LateUpdate() => Add("LateUpdate");
    public override void OnDisable() => Add("OnDisable");
    public override void OnDestroy() => Add("OnDestroy");
}

public class HookOrderTests : EngineFixture
{
    readonly List<string> _log = new();

    /// <summary>
    /// Sets the active state before adding the component, so an inactive object never has an active
    /// Recorder. The list and label are assigned after AddComponent returns, so a hook running
    /// inside that call would not be recorded.
    /// </summary>
    Recorder Make(string label, bool active = true, GameObject parent = null)
    {
        var go = new GameObject(label);
        if (parent != null) go.transform.SetParent(parent.transform);
        go.SetActive(active);
        var r = go.AddComponent<Recorder>();
        r.log = _log;
        r.label = label;
        return r;
    }

    [Fact]
    public void Scene_objects_get_created_and_enabled_after_the_builder_then_start_before_the_first_frame()
    {
        Recorder a = null;
        Scene(() =>
        {
            a = Make("a");
            _log.Add("builder done");
        });
        // "builder done" comes first, so Awake waits for the whole builder and not just for
        // AddComponent.
        Assert.Equal(new[] { "builder done", "a.Awake", "a.OnEnable" }, _log);
        _log.Clear();
        Tick(2);
        // Start shows up once in two frames, ahead of the first Update.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, _log);
    }

    sealed class ReadsInAwake : MonoBehaviour
    {
        public string value;
        public string seenInAwake;
        public override void Awake() => seenInAwake = value;
    }

    [Fact]
    public void Fields_set_by_the_builder_are_in_place_when_awake_runs()
    {
        ReadsInAwake r = null;
        Scene(() =>
        {
            r = new GameObject("x").AddComponent<ReadsInAwake>();
            // Assigned after AddComponent; had Awake run inside that call, seenInAwake would be
            // null.
            r.value = "filled in the scene";
        });
        Assert.Equal("filled in the scene", r.seenInAwake);
    }

    [Fact]
    public void An_object_made_during_a_frame_hook_starts_on_the_next_frame()
    {
        Scene(() =>
        {
            var spawner = Make("spawner");
            bool made = false;
            // The flag limits this to one child; without it each Update would add another and the
            // expected list would not hold.
            spawner.onUpdate = () => { if (!made) { made = true; Make("child"); } };
        });
        Tick();
        _log.Clear();
        Tick();
        // The child's Start comes before even the older spawner's Update, so waiting Starts run
        // ahead of the Update round. Hooks then go round by round: both Updates, then both
        // LateUpdates.
        Assert.Equal(new[] { "child.Start", "spawner.Update", "child.Update", "spawner.LateUpdate", "child.LateUpdate" }, _log);
    }

    [Fact]
    public void Inactive_objects_wait_for_activation_before_awake()
    {
        Recorder r = null;
        Scene(() => r = Make("late", active: false));
        Tick();
        // Nothing at all is recorded while inactive, not even Awake.
        Assert.Empty(_log);
        r.gameObject.SetActive(true);
        Tick();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, _log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_does_not_awake_twice()
    {
        Recorder parent = null, child = null;
        Scene(() =>
        {
            parent = Make("p");
            child = Make("c", parent: parent.gameObject);
        });
        Tick();
        _log.Clear();
        parent.gameObject.SetActive(false);
        // No Tick is needed: SetActive calls the hooks at once, parent before child.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, _log);
        Assert.False(child.gameObject.activeInHierarchy);
        // The child's own flag is untouched by its parent, which is why reactivating the parent
        // enables it again.
        Assert.True(child.gameObject.activeSelf);
        _log.Clear();
        parent.gameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, _log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        Recorder victim = null, killer = null;
        Scene(() =>
        {
            victim = Make("victim");
            killer = Make("killer");
        });
        Tick();
        bool aliveDuringFrame = false;
        // Destroy is called in the middle of the Update round, and the victim is compared with
        // null right after it to show that it still counts as alive.
        killer.onUpdate = () => { Object.Destroy(victim.gameObject); aliveDuringFrame = victim != null; };
        _log.Clear();
        Tick();
        Assert.True(aliveDuringFrame);
        // The variable still holds its reference; the engine's own comparison makes a destroyed
        // object equal to null.
        Assert.True(victim == null);
        // The victim still gets LateUpdate in the frame that destroys it; OnDisable and OnDestroy
        // follow once the LateUpdate round is over.
        Assert.Equal(new[] { "victim.Update", "killer.Update", "victim.LateUpdate", "killer.LateUpdate", "victim.OnDisable", "victim.OnDestroy" }, _log);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        // Without this the fixture's Dispose would fail the test for the logged exception.
        ExpectedErrors = 1;
        Scene(() =>
        {
            Make("bad").onUpdate = () => throw new InvalidOperationException("boom");
            Make("good");
        });
        Tick();
        Assert.Contains("good.Update", _log);
        // The entry must carry both the exception's message and the name of the object that threw.
        Assert.Contains(Errors, e => e.Contains("boom") && e.Contains("bad"));
    }
}
