/*
 * Checks scene loading, object lookup and templates through the engine's public calls. The
 * constructor registers scenes A and B, which differ in their first object and both contain a
 * Survivor, so going from one to the other creates a second copy that has to remove itself.
 * LoadSceneNow switches at once, while SceneManager.LoadScene only files a request that the next
 * Tick carries out. Survivor.instance is static and would leak from one test into the next, so it
 * is cleared before and after each.
 */
using System.Collections;
using Engine.SceneManagement;

namespace Engine.Tests;

public class SceneTests : EngineFixture
{
    /// <summary>Keeps one copy alive across scene loads; later copies remove themselves.</summary>
    sealed class Survivor : MonoBehaviour
    {
        public static Survivor instance;
        public int ticks;
        public override void Awake()
        {
            // The static reference decides which copy stays. Destroy is given the whole game
            // object, so the duplicate's object goes as well, not just this component.
            if (instance == null) { instance = this; DontDestroyOnLoad(gameObject); }
            else Destroy(gameObject);
        }
        /// <summary>
        /// The check matters for duplicates: without it, the destruction of a second copy would
        /// clear the reference to the first.
        /// </summary>
        public override void OnDestroy() { if (instance == this) instance = null; }
        /// <summary>
        /// Counts before it yields, so ticks is already 1 when StartCoroutine returns.
        /// </summary>
        public IEnumerator Count() { while (true) { ticks++; yield return null; } }
    }

    sealed class Marker : MonoBehaviour { public string tag2; }

    public SceneTests()
    {
        Survivor.instance = null;
        // The order of registration gives the build index: A becomes 1 and B becomes 2, behind the
        // one scene registered before them.
        Rt.AddScene("A", () => { new GameObject("a-object").AddComponent<Marker>(); new GameObject("keeper").AddComponent<Survivor>(); });
        Rt.AddScene("B", () => { new GameObject("b-object").AddComponent<Marker>(); new GameObject("keeper").AddComponent<Survivor>(); });
    }

    public override void Dispose()
    {
        Survivor.instance = null;
        base.Dispose();
    }

    [Fact]
    public void A_load_requested_during_a_frame_happens_at_the_start_of_the_next()
    {
        Rt.LoadSceneNow("A");
        Tick();
        SceneManager.LoadScene("B");
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("a-object"));
        Tick();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("a-object"));
        Assert.NotNull(GameObject.Find("b-object"));
    }

    [Theory]
    [InlineData("A", 1)]
    [InlineData("B", 2)]
    public void Scenes_load_by_name_and_by_build_index(string name, int index)
    {
        SceneManager.LoadScene(index);
        Tick();
        Assert.Equal(name, SceneManager.GetActiveScene().name);
        Assert.Equal(index, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("a")]
    public void Loading_an_unknown_scene_logs_an_error_and_stays(string name)
    {
        ExpectedErrors = 1;
        Rt.LoadSceneNow("A");
        // Names match by case, so "a" fails although "A" exists. The request logs an error instead
        // of throwing, and the Tick must not switch anything.
        SceneManager.LoadScene(name);
        Tick();
        Assert.Equal("A", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_surviving_object_keeps_its_sequences_and_a_second_copy_destroys_itself()
    {
        Rt.LoadSceneNow("A");
        var first = Survivor.instance;
        first.StartCoroutine(first.Count());
        Tick(3);
        SceneManager.LoadScene("B");
        Tick(3);
        Assert.Same(first, Survivor.instance);
        Assert.True(first != null);
        // The 6 is three frames in A plus three from the load of B onward; the frame that changes
        // the scene counts like the others, so the coroutine misses none.
        Assert.Equal(1 + 6, first.ticks);   // its first step ran when it was started
        Assert.Single(Object.FindObjectsOfType<Survivor>());
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);
    }

    [Fact]
    public void Find_by_type_sees_active_objects_only_unless_asked()
    {
        Rt.LoadSceneNow("A");
        var m = Object.FindObjectOfType<Marker>();
        Assert.NotNull(m);
        m.gameObject.SetActive(false);
        Assert.Null(Object.FindObjectOfType<Marker>());
        Assert.Same(m, Object.FindObjectOfType<Marker>(true));
    }

    [Fact]
    public void Templates_by_path_make_fresh_copies_that_wake_after_their_builder()
    {
        int built = 0;
        Rt.AddTemplate("Props/Crate", () =>
        {
            built++;
            var root = new GameObject("Crate");
            new GameObject("Lid").transform.SetParent(root.transform);
            root.AddComponent<Marker>().tag2 = "set in template";
            return root;
        });
        Rt.LoadSceneNow("A");
        var asset = Resources.Load<GameObject>("Props/Crate");
        Assert.NotNull(asset);
        Assert.Null(GameObject.Find("Crate"));                      // the stored template is not in the scene
        var a = Object.Instantiate(asset, new Vector3(1, 2, 3), Quaternion.identity);
        var b = Object.Instantiate(asset);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        Assert.Equal("set in template", b.GetComponent<Marker>().tag2);
        Assert.NotNull(b.transform.Find("Lid"));
        Assert.Null(Resources.Load<GameObject>("Props/Missing"));
        // One successful Load and two Instantiate calls account for the three runs of the builder;
        // the missing path adds none.
        Assert.Equal(3, built);
    }

    [Fact]
    public void Children_follow_their_parent_and_paths_find_them()
    {
        Scene(() =>
        {
            var panel = new GameObject("mainPnl");
            var button = new GameObject("gotoVahicleSelection");
            button.transform.SetParent(panel.transform);
            panel.transform.position = new Vector3(10, 0, 0);
            button.transform.localPosition = new Vector3(1, 0, 0);
        });
        var found = GameObject.Find("mainPnl/gotoVahicleSelection");
        Assert.NotNull(found);
        // Parent x of 10 plus local x of 1.
        Assert.Equal(11f, found.transform.position.x, 4);
        GameObject.Find("mainPnl").SetActive(false);
        // The button itself was never switched off; its inactive parent is enough to hide it from
        // Find, while Rt.FindAny looks past the active state.
        Assert.Null(GameObject.Find("mainPnl/gotoVahicleSelection"));
        Assert.NotNull(Rt.FindAny("mainPnl/gotoVahicleSelection"));
    }
}
