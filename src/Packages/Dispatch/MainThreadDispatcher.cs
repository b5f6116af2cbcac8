using System.Collections;

namespace Dispatch;

/// <summary>
/// Runs work handed over from any thread on the main thread, once per frame in its frame hook, in the order it was
/// queued. One persistent instance; work queued while the queue runs waits for the next frame.
/// </summary>
[RunsWhileHeld]
public class MainThreadDispatcher : MonoBehaviour
{
    public const string TemplateName = "MainThreadDispatcher";

    readonly struct Work
    {
        public readonly Action action;
        public readonly IEnumerator sequence;
        public Work(Action action, IEnumerator sequence) { this.action = action; this.sequence = sequence; }
    }

    static volatile MainThreadDispatcher _instance;
    static EngineRuntime _instanceRuntime;

    readonly object _lock = new();
    // Two lists swapped each frame: the queue fills one while the frame runs the other, and neither is reallocated.
    List<Work> _queued = new(32);
    List<Work> _running = new(32);
    volatile int _queuedCount;

    public override void Awake()
    {
        if (Exists() && !ReferenceEquals(_instance, this))
        {
            Destroy(gameObject);
            return;
        }
        _instanceRuntime = EngineRuntime.Current;
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Update()
    {
        if (_queuedCount == 0) return;
        lock (_lock)
        {
            (_queued, _running) = (_running, _queued);
            _queuedCount = 0;
        }
        for (int i = 0; i < _running.Count; i++)
        {
            var w = _running[i];
            try
            {
                if (w.action != null) w.action();
                else StartCoroutine(w.sequence);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        _running.Clear();
    }

    public override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        _instanceRuntime = null;
        lock (_lock)
        {
            _queued.Clear();
            _queuedCount = 0;
        }
    }

    /// <summary>Whether a live dispatcher of the running game exists; test it before <see cref="Instance"/>.</summary>
    public static bool Exists()
    {
        var d = _instance;
        return d != null && ReferenceEquals(_instanceRuntime, EngineRuntime.Current);
    }

    public static MainThreadDispatcher Instance()
    {
        var d = _instance;
        if (d == null || !ReferenceEquals(_instanceRuntime, EngineRuntime.Current))
            throw new InvalidOperationException("No MainThreadDispatcher exists; create one from the template \"MainThreadDispatcher\" first (test MainThreadDispatcher.Exists()).");
        return d;
    }

    /// <summary>The object the template "MainThreadDispatcher" holds.</summary>
    public static GameObject CreateTemplateObject()
    {
        var go = new GameObject(TemplateName);
        go.AddComponent<MainThreadDispatcher>();
        return go;
    }

    /// <summary>Queues an action for the main thread; callable from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Add(new Work(action, null));
    }

    /// <summary>Queues a timed sequence, started on the dispatcher from the main thread; callable from any thread.</summary>
    public void Enqueue(IEnumerator sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        Add(new Work(null, sequence));
    }

    /// <summary>Work waiting for the next frame.</summary>
    public int Pending => _queuedCount;

    void Add(Work w)
    {
        if (!this)
        {
            Debug.LogWarning("MainThreadDispatcher: work queued on a destroyed dispatcher is dropped.");
            return;
        }
        lock (_lock)
        {
            _queued.Add(w);
            _queuedCount = _queued.Count;
        }
    }
}
