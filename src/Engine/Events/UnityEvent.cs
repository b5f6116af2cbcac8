namespace Engine.Events;

/// <summary>
/// A scene-bound event list: calls bound when the scene is built (persistent) plus listeners added at run time.
/// Invoking it calls every target in order; a call that throws is logged and the rest still run.
/// </summary>
public class UnityEvent
{
    readonly List<(Action call, string label)> _persistent = new();
    Action[] _listeners = Array.Empty<Action>();

    /// <summary>Binds a call as the scene editor would; the label names the target for inspection ("LevelHandler.LevelComplete").</summary>
    public void AddPersistentListener(Action call, string label = null) => _persistent.Add((call, label ?? call.Method.Name));

    public void AddListener(Action call) => _listeners = [.. _listeners, call];

    public void RemoveListener(Action call)
    {
        int i = Array.IndexOf(_listeners, call);
        if (i < 0) return;
        var copy = _listeners.ToList();
        copy.RemoveAt(i);
        _listeners = copy.ToArray();
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public int GetPersistentEventCount() => _persistent.Count;
    public string GetPersistentMethodName(int index) => _persistent[index].label;
    public int ListenerCount => _listeners.Length;

    public void Invoke()
    {
        for (int i = 0; i < _persistent.Count; i++) Safe(_persistent[i].call);
        var ls = _listeners;
        for (int i = 0; i < ls.Length; i++) Safe(ls[i]);
    }

    static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>An event list whose calls take the changed value (slider, toggle, text field).</summary>
public class UnityEvent<T>
{
    readonly List<(Action<T> call, string label)> _persistent = new();
    Action<T>[] _listeners = Array.Empty<Action<T>>();

    public void AddPersistentListener(Action<T> call, string label = null) => _persistent.Add((call, label ?? call.Method.Name));
    public void AddListener(Action<T> call) => _listeners = [.. _listeners, call];

    public void RemoveListener(Action<T> call)
    {
        int i = Array.IndexOf(_listeners, call);
        if (i < 0) return;
        var copy = _listeners.ToList();
        copy.RemoveAt(i);
        _listeners = copy.ToArray();
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();
    public int GetPersistentEventCount() => _persistent.Count;
    public string GetPersistentMethodName(int index) => _persistent[index].label;

    public void Invoke(T value)
    {
        for (int i = 0; i < _persistent.Count; i++) Safe(_persistent[i].call, value);
        var ls = _listeners;
        for (int i = 0; i < ls.Length; i++) Safe(ls[i], value);
    }

    static void Safe(Action<T> a, T v)
    {
        try { a(v); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
