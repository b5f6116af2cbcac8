/*
 * Builds two frame loads of the same size and the same arithmetic, so that their times can be
 * compared. CreateEngineScene runs the three behaviours through the engine's objects and
 * coroutines, while MinimalLoop runs A, B and C, which repeat the sums of Spinner, Bobber and
 * Counter, from a plain array. A change to one side's arithmetic or default counts needs the same
 * change on the other, or the ratio stops meaning anything.
 */
using System.Collections;
using Engine;
using Object = Engine.Object;

namespace Bench;

/// <summary>A behaviour doing a little arithmetic every frame, as game scripts do.</summary>
public sealed class Spinner : MonoBehaviour
{
    float _angle, _speed = 1.5f;
    public override void Update() { _angle += _speed * Time.deltaTime; if (_angle > 360f) _angle -= 360f; }
}

public sealed class Bobber : MonoBehaviour
{
    float _t, _y;
    public override void Update() { _t += Time.deltaTime; _y = MathF.Sin(_t * 2f) * 0.25f; }
}

public sealed class Counter : MonoBehaviour
{
    int _n; float _acc;
    /// <summary>
    /// The reset keeps the sum bounded; as it grows by n / 1000 a frame, it first comes after about
    /// 44,700 frames.
    /// </summary>
    public override void Update() { _n++; _acc += _n * 0.001f; if (_acc > 1e6f) _acc = 0; }

    public IEnumerator Wait()
    {
        while (true) yield return new WaitForSeconds(1000f);
    }
}

/// <summary>The engine scene: 2,000 objects with three behaviours each and 500 waiting timed sequences.</summary>
public static class FrameScenes
{
    /// <summary>
    /// The caller owns the runtime returned and disposes of it. Sequences need at least one object,
    /// since they are dealt out over the counters found.
    /// </summary>
    public static EngineRuntime CreateEngineScene(int objects = 2000, int sequences = 500)
    {
        var rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = 1 });
        rt.AddScene("Bench", () =>
        {
            for (int i = 0; i < objects; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<Spinner>();
                go.AddComponent<Bobber>();
                go.AddComponent<Counter>();
            }
        });
        rt.LoadSceneNow("Bench");
        rt.Tick();
        var counters = Object.FindObjectsOfType<Counter>();
        // With the defaults the first 500 counters get one sequence each; with more sequences than
        // counters the index wraps round.
        for (int i = 0; i < sequences; i++) counters[i % counters.Length].StartCoroutine(counters[i % counters.Length].Wait());
        for (int i = 0; i < 200; i++) rt.Tick();   // warm up the code paths
        return rt;
    }
}

/// <summary>The floor: the least a component loop of that size can cost — sealed components, one virtual call each, iterators polled on a list.</summary>
public sealed class MinimalLoop
{
    abstract class Comp { public abstract void Update(float dt); }
    sealed class A : Comp { float x, s = 1.5f; public override void Update(float dt) { x += s * dt; if (x > 360f) x -= 360f; } }
    sealed class B : Comp { float t, y; public override void Update(float dt) { t += dt; y = MathF.Sin(t * 2f) * 0.25f; } }
    sealed class C : Comp { int n; float acc; public override void Update(float dt) { n++; acc += n * 0.001f; if (acc > 1e6f) acc = 0; } }
    sealed class Wait { public double until; }

    readonly Comp[] _comps;
    readonly List<IEnumerator> _routines = new();
    /// <summary>
    /// Runs parallel to _routines: the wait at index i tells when the routine at i is due.
    /// </summary>
    readonly List<Wait> _waits = new();
    double _time;

    public MinimalLoop(int objects = 2000, int sequences = 500)
    {
        _comps = new Comp[objects * 3];
        for (int i = 0; i < objects; i++) { _comps[i * 3] = new A(); _comps[i * 3 + 1] = new B(); _comps[i * 3 + 2] = new C(); }
        for (int i = 0; i < sequences; i++)
        {
            var w = new Wait { until = 1000 };
            _waits.Add(w);
            _routines.Add(Routine(w));
            // Runs each routine to its first yield, which moves until from 1000 to 2000. Frame
            // adds 1/60 s a call, so a routine is first resumed after about 120,000 frames; before
            // that it costs one comparison a frame.
            _routines[i].MoveNext();
        }
    }

    static IEnumerator Routine(Wait w) { while (true) { w.until += 1000; yield return w; } }

    public void Frame()
    {
        const float dt = 1f / 60f;
        _time += dt;
        var comps = _comps;
        for (int i = 0; i < comps.Length; i++) comps[i].Update(dt);
        for (int i = 0; i < _routines.Count; i++)
            if (_time >= _waits[i].until) _routines[i].MoveNext();
    }
}
