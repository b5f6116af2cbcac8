/*
 * Tracks the live scene objects and raises their hooks. Register places an object in _objects;
 * RefreshBehaviour compares a behaviour's liveState with its activity and calls Awake, OnEnable or
 * OnDisable. A newly live behaviour waits in _pendingStart until RunStarts calls Start and adds it
 * to the hook lists that RunHook walks. Between BeginConstruction and EndConstruction these hooks
 * are put off. Destroy queues an object for FlushDestroyQueue, and destroyed objects leave null
 * slots in _objects until CompactObjects runs, so code that walks the list must skip nulls.
 */
using System.Reflection;
using Engine.SceneManagement;

namespace Engine;

/// <summary>
/// Every live scene object, their hooks and their lifetimes. Objects made while a scene or template is being
/// built get their created and enabled hooks only once the builder has finished, so the fields it fills are
/// in place when the hooks run, as with objects placed in a scene editor.
/// </summary>
internal sealed class World
{
    readonly EngineRuntime _rt;
    /// <summary>
    /// In order of registration, so a search that stops at its first match returns the oldest one.
    /// Null entries are slots of destroyed objects, counted in _holes.
    /// </summary>
    readonly List<GameObject> _objects = new(1024);
    /// <summary>
    /// Slot of each registered object in _objects. Register, Unregister and CompactObjects must
    /// keep the two in agreement.
    /// </summary>
    readonly Dictionary<GameObject, int> _index = new();
    readonly List<GameObject> _constructing = new();
    /// <summary>
    /// Live behaviours whose Start has not run. One may be listed twice, or no longer be live;
    /// RunStarts sorts that out.
    /// </summary>
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Behaviour> _startBatch = new();
    readonly List<Behaviour> _heldStarts = new();
    readonly List<(Object obj, double due)> _destroyQueue = new();
    int _constructionDepth;
    int _assetDepth;
    int _holes;
    static readonly Dictionary<Type, HookMask> _masks = new();

    /// <summary>
    /// The lists are numbered 0 to 3, and OnComponentAdded gives a behaviour four hookSlots. A new
    /// list needs one more there, a higher SlotCount, and lines in MaskOf, AddHooks and
    /// RemoveHooks.
    /// </summary>
    internal readonly HookList updates = new(0);
    internal readonly HookList lateUpdates = new(1);
    internal readonly HookList fixedUpdates = new(2);
    internal readonly HookList guis = new(3);
    internal const int SlotCount = 4;

    public Scene activeScene;
    public readonly Scene survivorScene = new("DontDestroyOnLoad", -1);
    public double sceneLoadTime;

    public World(EngineRuntime rt)
    {
        _rt = rt;
        activeScene = new Scene("", -1);
    }

    public int ObjectCount => _objects.Count - _holes;
    public bool Constructing => _constructionDepth > 0;

    // ----- registration -----

    public void Register(GameObject go)
    {
        if (_assetDepth > 0)
        {
            // Not added to _objects, so searches, frame phases and scene unloading do not see it.
            go.isTemplateAsset = true;
            go.underConstruction = true;   // an asset never runs hooks
            return;
        }
        go.sceneRef = activeScene;
        go.activeInHierarchyFlag = true;
        _index[go] = _objects.Count;
        _objects.Add(go);
        if (_constructionDepth > 0)
        {
            go.underConstruction = true;
            _constructing.Add(go);
        }
    }

    public void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.hooks = MaskOf(b.GetType());
        if (b.gameObject.platformOwned || HeldRunner(b.GetType())) b.runsWhileHeld = true;
        b.hookSlots = new[] { -1, -1, -1, -1 };
        // Comes last: on a live object Awake and OnEnable run inside this call and may switch the
        // behaviour off again, so the fields above must be filled in.
        RefreshBehaviour(b);
    }

    /// <summary>
    /// Finds which frame hooks a type overrides, so a behaviour joins only the lists it has code
    /// for. Reflection runs once per type; the lock is there because the table is static and shared
    /// between worlds.
    /// </summary>
    static HookMask MaskOf(Type t)
    {
        lock (_masks)
        {
            if (_masks.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            if (Overrides(t, "Update")) m |= HookMask.Update;
            if (Overrides(t, "LateUpdate")) m |= HookMask.LateUpdate;
            if (Overrides(t, "FixedUpdate")) m |= HookMask.FixedUpdate;
            if (Overrides(t, "OnGUI")) m |= HookMask.OnGUI;
            _masks[t] = m;
            return m;
        }
    }

    static readonly Dictionary<Type, bool> _heldRunners = new();

    static bool HeldRunner(Type t)
    {
        lock (_heldRunners)
        {
            if (!_heldRunners.TryGetValue(t, out bool r)) _heldRunners[t] = r = Attribute.IsDefined(t, typeof(RunsWhileHeldAttribute));
            return r;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, null, Type.EmptyTypes, null);
        // GetMethod gives the most derived version; if Behaviour itself declares it, no subclass
        // has overridden it.
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }

    // ----- construction -----

    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        // Only the outermost end goes on: an Instantiate inside a scene being built takes the
        // depth from 2 to 1 and leaves the hooks to the scene.
        if (--_constructionDepth > 0) return;
        // Hooks may create more objects; those are live at once since the depth is back to zero.
        var batch = _constructing.ToArray();
        // Emptied before any hook runs, since a hook may begin a construction of its own that
        // fills this list.
        _constructing.Clear();
        // The whole batch is released before the first hook, so a hook that switches another
        // object of the batch on or off takes effect at once.
        foreach (var go in batch) go.underConstruction = false;
        foreach (var go in batch)
        {
            if (!go.destroyed) RefreshComponents(go);
        }
    }

    /// <summary>
    /// Runs the builder with Register in asset mode. The finally restores the depth; without it,
    /// objects made after a throwing builder would be registered as assets too.
    /// </summary>
    public GameObject BuildAsset(Func<GameObject> builder)
    {
        _assetDepth++;
        try { return builder(); }
        finally { _assetDepth--; }
    }

    public GameObject Instantiate(GameObject source, Transform parent, Vector3? pos, Quaternion? rot)
    {
        // A child without a template of its own falls back to its root's. The copy comes from the
        // template's builder, so changes made to source since it was built are not carried over.
        var template = source.template ?? source.transform.root.gameObject.template;
        if (template == null)
            throw new NotSupportedException($"'{source.name}' was not made from a template; only templates can be instantiated.");
        // Puts hooks off until parent, position and rotation are set, so Awake already sees them.
        // EndConstruction sits in a finally, because a depth left raised would hold back the hooks
        // of later objects.
        BeginConstruction();
        GameObject copy;
        try
        {
            copy = template.builder();
            copy.template = template;
            // With a position given, the built world rotation and scale are kept; without one, the
            // built values count as relative to the parent.
            if (parent != null) copy.transform.SetParent(parent, pos.HasValue);
            if (pos.HasValue) copy.transform.position = pos.Value;
            if (rot.HasValue) copy.transform.rotation = rot.Value;
        }
        finally { EndConstruction(); }
        return copy;
    }

    // ----- activation -----

    static bool ComputeActive(GameObject go)
    {
        var p = go.transform.parent;
        // Reads the parent's stored flag, so parents have to be updated before children; Propagate
        // goes top down for this.
        return go.activeSelfFlag && (p == null || p.gameObject.activeInHierarchyFlag);
    }

    public void RefreshActive(GameObject go) => Propagate(go);

    public void OnReparented(GameObject go)
    {
        if (go.isTemplateAsset) return;
        Propagate(go);
    }

    void Propagate(GameObject go)
    {
        if (go.destroyed) return;
        bool now = ComputeActive(go);
        if (now != go.activeInHierarchyFlag)
        {
            go.activeInHierarchyFlag = now;
            // While under construction only the flag changes; EndConstruction sends the hooks that
            // follow from the final state.
            if (!go.underConstruction)
            {
                // Sequences end when the object goes inactive, before OnDisable is heard.
                // RefreshBehaviour by itself does not stop them, and delayed calls stay queued in
                // either case.
                if (!now) StopSequences(go);
                RefreshComponents(go);
            }
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Propagate(kids[i].gameObject);
    }

    void StopSequences(GameObject go)
    {
        foreach (var c in go.components)
            if (c is MonoBehaviour mb) _rt.Scheduler.StopAll(mb);
    }

    void RefreshComponents(GameObject go)
    {
        var list = go.components;
        // By index with a live Count, as hooks may add components. One already handled when it was
        // added is passed over by the liveState test.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b) RefreshBehaviour(b);
    }

    /// <summary>Brings a behaviour's announced state in line with its object: created, then enabled or disabled.</summary>
    public void RefreshBehaviour(Behaviour b)
    {
        var go = b.gameObject;
        if (b.destroyed || go.underConstruction || go.destroyed) return;
        bool active = go.activeInHierarchyFlag;
        // Awake needs an active object but not an enabled behaviour, and runs once.
        if (active && !b.awakeCalled)
        {
            b.awakeCalled = true;
            Call(b, HookId.Awake);
            // Awake may have destroyed the object or switched it off, so the state is read again.
            if (b.destroyed || go.destroyed) return;
            active = go.activeInHierarchyFlag;
        }
        bool live = active && b.enabled;
        if (live == b.liveState) return;
        // Stored before the hook, so a hook that toggles its own behaviour enters here again with
        // the right state.
        b.liveState = live;
        if (live)
        {
            // Frame hooks begin after the first-frame hook, so the frame loops need not ask.
            if (b.startCalled) AddHooks(b);
            else _pendingStart.Add(b);
            Call(b, HookId.OnEnable);
        }
        else
        {
            // An entry in _pendingStart needs no removal: RunStarts drops it while liveState is
            // false, and going live again adds a new one. Switched off and on before its first
            // frame, a behaviour is listed twice, and startCalled makes the second entry do
            // nothing.
            RemoveHooks(b);
            Call(b, HookId.OnDisable);
        }
    }

    void AddHooks(Behaviour b)
    {
        var m = b.hooks;
        if ((m & HookMask.Update) != 0) updates.Add(b);
        if ((m & HookMask.LateUpdate) != 0) lateUpdates.Add(b);
        if ((m & HookMask.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((m & HookMask.OnGUI) != 0) guis.Add(b);
    }

    void RemoveHooks(Behaviour b)
    {
        updates.Remove(b);
        lateUpdates.Remove(b);
        fixedUpdates.Remove(b);
        guis.Remove(b);
    }

    // ----- frame phases -----

    public void RunStarts(bool held)
    {
        // Behaviours made by a first-frame hook start in the same pass, before any frame hook runs.
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                if (b.startCalled || b.destroyed || !b.liveState) continue;
                // A held game's new behaviours start when the hold ends.
                if (held && !b.runsWhileHeld) { _heldStarts.Add(b); continue; }
                b.startCalled = true;
                Call(b, HookId.Start);
                if (b.liveState && !b.destroyed) AddHooks(b);
            }
            _startBatch.Clear();
        }
        if (_heldStarts.Count > 0)
        {
            _pendingStart.AddRange(_heldStarts);
            _heldStarts.Clear();
        }
    }

    /// <summary>A frame hook while the game is held: only behaviours that run while held hear it.</summary>
    public void RunHeldHook(HookList list, HookId hook)
    {
        // Read once, so entries added past n by a hook wait for the next walk. Null entries are
        // skipped, and Compact is left until the walk is over.
        int n = list.Count;
        var items = list.Items;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is not null && b.runsWhileHeld) Call(b, hook);
        }
        list.Compact();
    }

    public void RunHook(HookList list, HookId hook)
    {
        // One guarded region for the whole walk: a throwing hook is logged and the walk resumes after it.
        int n = list.Count, i = 0;
        var items = list.Items;
        // i lives outside the try, so the catch knows who threw. With three entries and the second
        // throwing, the catch logs entry 1, moves i to 2, and the try is entered again for the
        // last one.
        while (i < n)
        {
            try
            {
                switch (hook)
                {
                    case HookId.Update:
                        for (; i < n; i++) items[i]?.Update();
                        break;
                    case HookId.LateUpdate:
                        for (; i < n; i++) items[i]?.LateUpdate();
                        break;
                    case HookId.FixedUpdate:
                        for (; i < n; i++) items[i]?.FixedUpdate();
                        break;
                    default:
                        for (; i < n; i++) { var b = items[i]; if (b is not null) Call(b, hook); }
                        break;
                }
            }
            catch (Exception e)
            {
                _rt.Log.Exception(e, items[i]);
                i++;
            }
        }
        list.Compact();
    }

    public void RunGui(HookList list)
    {
        RunHook(list, HookId.OnGUI);
    }

    /// <summary>Raises an application hook (focus, pause, quit, low memory) on every live behaviour.</summary>
    public void Broadcast(HookId hook, bool arg = false)
    {
        foreach (var b in LiveBehaviours())
        {
            try
            {
                switch (hook)
                {
                    case HookId.OnApplicationFocus: b.OnApplicationFocus(arg); break;
                    case HookId.OnApplicationPause: b.OnApplicationPause(arg); break;
                    case HookId.OnApplicationQuit: b.OnApplicationQuit(); break;
                    case HookId.OnLowMemory: b.OnLowMemory(); break;
                }
            }
            catch (Exception e) { _rt.Log.Exception(e, b); }
        }
    }

    List<Behaviour> LiveBehaviours()
    {
        var r = new List<Behaviour>();
        foreach (var go in _objects)
        {
            if (go is null || go.destroyed || !go.activeInHierarchyFlag) continue;
            foreach (var c in go.components) if (c is Behaviour b && b.liveState) r.Add(b);
        }
        return r;
    }

    /// <summary>
    /// Runs one hook and logs what it throws, so a failing behaviour does not keep the caller from
    /// going on with the rest. The four application hooks are handled in Broadcast, not here.
    /// </summary>
    public void Call(Behaviour b, HookId hook)
    {
        try
        {
            switch (hook)
            {
                case HookId.Awake: b.Awake(); break;
                case HookId.OnEnable: b.OnEnable(); break;
                case HookId.Start: b.Start(); break;
                case HookId.Update: b.Update(); break;
                case HookId.LateUpdate: b.LateUpdate(); break;
                case HookId.FixedUpdate: b.FixedUpdate(); break;
                case HookId.OnDisable: b.OnDisable(); break;
                case HookId.OnDestroy: b.OnDestroy(); break;
                case HookId.OnGUI: b.OnGUI(); break;
            }
        }
        catch (Exception e)
        {
            _rt.Log.Exception(e, b);
        }
    }

    // ----- destruction -----

    public void Destroy(Object obj, float delay)
    {
        if (obj is Transform)
        {
            Debug.LogError("Destroying the transform component is not permitted. Destroy the object instead.");
            return;
        }
        // Even with no delay the object stays usable until FlushDestroyQueue. A negative delay
        // counts as zero, and the time is scaled game time.
        _destroyQueue.Add((obj, _rt.TimeState.time + Math.Max(0f, delay)));
    }

    /// <summary>End of frame: everything whose destruction is due goes now.</summary>
    public void FlushDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        double now = _rt.TimeState.time;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (obj, due) = _destroyQueue[i];
            if (due > now && !obj.destroyed) continue;
            // Removed before DestroyNow, whose hooks may add entries at the end. The loop reads
            // Count each time, so one added without delay goes in this same flush; i-- makes up
            // for the shift.
            _destroyQueue.RemoveAt(i--);
            if (!obj.destroyed) DestroyNow(obj);
        }
    }

    /// <summary>
    /// Destroys at once, without the queue. Transform is tested before Component because it is one,
    /// and an object cannot do without it.
    /// </summary>
    public void DestroyNow(Object obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform: Debug.LogError("Destroying the transform component is not permitted."); break;
            case Component c: DestroyComponent(c); break;
            default: _rt.OnAssetDestroyed(obj); obj.destroyed = true; break;
        }
    }

    void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            // OnDisable, the end of sequences, then OnDestroy; destroyed is set only afterwards,
            // so the hooks run on a component that still counts as live. OnDestroy is kept for
            // behaviours that had Awake.
            if (b.liveState) { b.liveState = false; RemoveHooks(b); Call(b, HookId.OnDisable); }
            if (b is MonoBehaviour mb) _rt.Scheduler.OnDestroyed(mb);
            if (b.awakeCalled) Call(b, HookId.OnDestroy);
        }
        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }

    void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        var all = new List<GameObject>();
        Collect(go, all);
        // Three passes over the whole tree: OnDisable, then OnDestroy, then the flags. This method
        // marks nothing as destroyed before the last pass, so a hook can still use its parents and
        // children.
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                if (c is not Behaviour b || !b.liveState) continue;
                b.liveState = false;
                RemoveHooks(b);
                Call(b, HookId.OnDisable);
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c is Behaviour b)
                {
                    if (b is MonoBehaviour mb) _rt.Scheduler.OnDestroyed(mb);
                    if (b.awakeCalled) Call(b, HookId.OnDestroy);
                }
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.components) c.destroyed = true;
            o.destroyed = true;
            o.activeInHierarchyFlag = false;
            Unregister(o);
        }
        var parent = go.transform.parent;
        parent?.children.Remove(go.transform);
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.children) Collect(c.gameObject, into);
    }

    void Unregister(GameObject go)
    {
        if (!_index.Remove(go, out int i)) return;
        // A null keeps the other slots, and so _index, valid. Template assets have no entry in
        // _index and return above.
        _objects[i] = null;
        _holes++;
    }

    /// <summary>
    /// Closes the holes and keeps the order: with A, null, C the object C moves from slot 2 to 1
    /// and _index follows. Slots change, so no walk over _objects may be in progress.
    /// </summary>
    public void CompactObjects()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _objects.Count; r++)
        {
            var o = _objects[r];
            if (o is null) continue;
            _index[o] = w;
            _objects[w++] = o;
        }
        _objects.RemoveRange(w, _objects.Count - w);
        _holes = 0;
    }

    // ----- scenes -----

    public void MarkSurvivor(GameObject root)
    {
        if (root.transform.parent != null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root objects.");
            return;
        }
        // Only the root is marked: RootsOf looks at roots alone, and the children go with theirs.
        root.sceneRef = survivorScene;
    }

    static Scene SceneOf(GameObject go) => go.transform.root.gameObject.sceneRef;

    /// <summary>The platform takes a root object and everything under it: see <see cref="GameObject.MarkPlatformOwned"/>.</summary>
    public void MarkPlatformOwned(GameObject root)
    {
        MarkSurvivor(root);
        var all = new List<GameObject>();
        Collect(root, all);
        foreach (var go in all)
        {
            go.platformOwned = true;
            foreach (var c in go.components) if (c is Behaviour b) b.runsWhileHeld = true;
        }
    }

    public void UnloadActiveScene()
    {
        var old = activeScene;
        // A separate array, since destroying changes _objects. A root already destroyed by
        // another's hook is passed over in DestroyObject.
        var roots = RootsOf(old);
        foreach (var r in roots) DestroyObject(r);
        _destroyQueue.RemoveAll(e => e.obj.destroyed);
        old.isLoaded = false;
        CompactObjects();
    }

    /// <summary>
    /// Has to come before the scene's objects are made, as Register stamps them with activeScene.
    /// </summary>
    public void BeginScene(Scene scene)
    {
        activeScene = scene;
        sceneLoadTime = _rt.TimeState.time;
    }

    public GameObject[] RootsOf(Scene scene)
    {
        var r = new List<GameObject>();
        foreach (var go in _objects)
            if (go is not null && !go.destroyed && go.transform.parent == null && go.sceneRef == scene) r.Add(go);
        return r.ToArray();
    }

    public IEnumerable<GameObject> AllObjects()
    {
        // By index and lazily, so objects made while the caller loops are reached too, and adding
        // them does not break the loop.
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go is not null && !go.destroyed) yield return go;
        }
    }

    public List<GameObject> Roots()
    {
        var r = new List<GameObject>();
        foreach (var go in AllObjects()) if (go.transform.parent == null) r.Add(go);
        return r;
    }

    // ----- finding -----

    public T FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            // A new object is flagged active from the start, so one still being built needs a test
            // of its own.
            if (go is null || go.destroyed || go.platformOwned || (!includeInactive && !go.activeInHierarchyFlag) || go.underConstruction && !includeInactive) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    public Component FindObjectOfType<T>(bool includeInactive, Type type) where T : Component
    {
        foreach (var go in _objects)
        {
            if (go is null || go.destroyed || go.platformOwned || (!includeInactive && !go.activeInHierarchyFlag)) continue;
            foreach (var c in go.components)
                if (type.IsInstanceOfType(c) && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        foreach (var go in _objects)
        {
            if (go is null || go.destroyed || go.platformOwned || (!includeInactive && !go.activeInHierarchyFlag)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) r.Add(t);
        }
        return r.ToArray();
    }

    public GameObject Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        string path = nameOrPath.TrimStart('/');
        int slash = path.IndexOf('/');
        if (slash < 0)
        {
            foreach (var go in _objects)
                if (go is not null && !go.destroyed && go.activeInHierarchyFlag && go.name == path) return go;
            return null;
        }
        // "Menu/Panel/Ok" splits into "Menu" and "Panel/Ok". The first part may name any object,
        // not only a root.
        string first = path[..slash], rest = path[(slash + 1)..];
        foreach (var go in _objects)
        {
            if (go is null || go.destroyed || go.name != first) continue;
            var t = go.transform.Find(rest);
            // If the rest is missing or inactive, the next object with the first name is tried.
            // That object's own flag needs no test, since an active descendant implies active
            // ancestors.
            if (t != null && t.gameObject.activeInHierarchyFlag) return t.gameObject;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also sees inactive objects; the automation driver reports on hidden panels too.</summary>
    public GameObject FindAny(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        string path = nameOrPath.TrimStart('/');
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var go in _objects)
        {
            if (go is null || go.destroyed) continue;
            if (slash < 0) { if (go.name == path) return go; continue; }
            if (go.name != first) continue;
            var t = go.transform.Find(path[(slash + 1)..]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    public GameObject FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (go is not null && !go.destroyed && !go.platformOwned && go.activeInHierarchyFlag && go.CompareTag(tag)) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in _objects)
            if (go is not null && !go.destroyed && !go.platformOwned && go.activeInHierarchyFlag && go.CompareTag(tag)) r.Add(go);
        return r.ToArray();
    }

    public void SendMessage(GameObject go, string method, object arg)
    {
        // A copy, since a handler may add or destroy components; those destroyed meanwhile are
        // skipped.
        foreach (var c in go.components.ToArray())
        {
            if (c is not MonoBehaviour mb || c.destroyed) continue;
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m == null) continue;
            // arg is dropped when the method takes no parameters. Reflection wraps what the method
            // throws, so the inner exception is logged.
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { arg }); }
            catch (TargetInvocationException e) { _rt.Log.Exception(e.InnerException ?? e, mb); }
        }
    }
}

/// <summary>
/// Call handles the values up to OnGUI, Broadcast the last four; a new hook needs a case in one of
/// them.
/// </summary>
internal enum HookId { Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy, OnGUI, OnApplicationFocus, OnApplicationPause, OnApplicationQuit, OnLowMemory }
