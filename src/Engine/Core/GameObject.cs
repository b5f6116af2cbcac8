using Engine.SceneManagement;

namespace Engine;

/// <summary>A scene object: a name, a tag, an active flag, a transform and a list of components.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool underConstruction;
    internal Scene sceneRef;
    internal TemplateAsset template;
    internal bool platformOwned;
    string _tag = "Untagged";

    public Transform transform { get; }
    public int layer { get; set; }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] componentTypes)
    {
        this.name = name;
        var world = EngineRuntime.Require().World;
        transform = new Transform();
        transform.AttachTo(this);
        components.Add(transform);
        world.Register(this);
        foreach (var t in componentTypes) AddComponent(t);
    }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string t) => _tag == t;
    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;
    public Scene scene => sceneRef;
    public GameObject gameObject => this;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        EngineRuntime.Require().World.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {name}.");
        if (type == typeof(Transform)) return transform;
        var c = (Component)Activator.CreateInstance(type);
        c.AttachTo(this);
        components.Add(c);
        EngineRuntime.Require().World.OnComponentAdded(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => transform.FindInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        transform.CollectInChildren(r, includeInactive);
        return r.ToArray();
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (Transform t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path of names separated by '/'.</summary>
    public static GameObject Find(string nameOrPath) => EngineRuntime.Require().World.Find(nameOrPath);

    public static GameObject FindWithTag(string tag) => EngineRuntime.Require().World.FindWithTag(tag);
    public static GameObject FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Require().World.FindAllWithTag(tag);

    /// <summary>A primitive shape with its renderer and a matching collider, as the editor's "create" menu gives.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type) => Primitives.Create(type);

    /// <summary>
    /// Hands a root object and its children to the platform (a full-screen layer of an outside library): it survives
    /// scene loads, its behaviours run while the game is held, and the game's type and tag lookups leave it out;
    /// finding it by name or path, as the automation driver does, still works. Components added later to a marked
    /// object are marked too.
    /// </summary>
    public static void MarkPlatformOwned(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        EngineRuntime.Require().World.MarkPlatformOwned(root);
    }

    public bool isPlatformOwned => platformOwned;

    public void SendMessage(string method, object arg = null) => EngineRuntime.Require().World.SendMessage(this, method, arg);
}
