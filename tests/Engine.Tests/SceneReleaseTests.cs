using System.Collections;
using System.Runtime.CompilerServices;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// A scene that was left can be collected as soon as the next one is loaded: nothing the engine keeps between
/// frames (pooled contacts, ended sequences and delayed calls, the UI's canvas order, physics scratch arrays) may
/// still lead to its objects, or its meshes and their GPU copies stay while the next scene is built on top.
/// </summary>
public class SceneReleaseTests : EngineFixture
{
    sealed class Forever : MonoBehaviour
    {
        public IEnumerator Tick() { while (true) yield return null; }
        public void Later() { }
    }

    /// <summary>What the old scene holds beside its plain objects: each one something the engine used to keep.</summary>
    public static TheoryData<string> Holders => new() { "touching colliders", "running sequence", "delayed call", "canvas", "everything" };

    static void Build(string holder, Transform root)
    {
        bool all = holder == "everything";
        if (all || holder == "touching colliders")
        {
            var zone = new GameObject("zone");
            zone.transform.SetParent(root, false);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 2f, 2f);
            box.isTrigger = true;
            var mover = new GameObject("mover");
            mover.transform.SetParent(root, false);
            mover.AddComponent<Rigidbody>().isKinematic = true;
            mover.AddComponent<SphereCollider>().radius = 0.5f;
        }
        if (all || holder == "running sequence")
        {
            var f = new GameObject("sequence");
            f.transform.SetParent(root, false);
            var b = f.AddComponent<Forever>();
            b.StartCoroutine(b.Tick());
        }
        if (all || holder == "delayed call")
        {
            var f = new GameObject("delayed");
            f.transform.SetParent(root, false);
            f.AddComponent<Forever>().Invoke(nameof(Forever.Later), 100f);
        }
        if (all || holder == "canvas")
        {
            var c = new GameObject("canvas");
            c.transform.SetParent(root, false);
            c.AddComponent<Canvas>();
        }
    }

    // Kept out of line, so no local of the test method itself holds the old scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference PlayOldScene(string holder)
    {
        WeakReference root = null;
        Rt.AddScene("Old", () =>
        {
            var go = new GameObject("old root");
            Build(holder, go.transform);
            root = new WeakReference(go);
        });
        Rt.LoadSceneNow("Old");
        Tick(5);
        return root;
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void The_left_scene_is_collectable_once_the_next_is_loaded(string holder)
    {
        var root = PlayOldScene(holder);
        Assert.True(root.IsAlive);
        Rt.LoadSceneNow("Test");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(root.IsAlive, $"the left scene ({holder}) is still reachable after the next one was loaded");
    }

    [Fact]
    public void A_contact_that_ended_with_the_scene_still_tells_a_survivor_it_ended()
    {
        var log = new List<string>();
        Rt.AddScene("Old", () =>
        {
            var zone = new GameObject("zone");
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 2f, 2f);
            box.isTrigger = true;
            var keeper = new GameObject("keeper");
            keeper.AddComponent<Rigidbody>().isKinematic = true;
            keeper.AddComponent<SphereCollider>().radius = 0.5f;
            var rec = keeper.AddComponent<PhysicsHookRecorder>();
            rec.log = log;
            rec.label = "K";
            Object.DontDestroyOnLoad(keeper);
        });
        Rt.LoadSceneNow("Old");
        Tick(5);
        Assert.Contains(log, l => l.Contains("TriggerEnter"));
        Rt.LoadSceneNow("Test");
        Tick(3);
        Assert.Single(log, l => l.Contains("TriggerExit"));
    }
}
