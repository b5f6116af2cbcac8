/*
 * Lets code holding a component query its scene object directly, by forwarding each call to the
 * object stored by AttachTo. Before that call, transform gives null, while tag and the lookups
 * need the object and throw.
 */
namespace Engine;

/// <summary>Something attached to a scene object.</summary>
public class Component : Object
{
    GameObject _gameObject;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject?.transform;
    /// <summary>
    /// Shared with the scene object: renaming through one component shows on its siblings.
    /// Unattached, it reads "" and ignores writes.
    /// </summary>
    public new string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }
    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }

    /// <summary>
    /// An override must call this base method, since the private field is set nowhere else.
    /// </summary>
    internal virtual void AttachTo(GameObject go) => _gameObject = go;

    public bool CompareTag(string t) => _gameObject.CompareTag(t);
    public T GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component GetComponent(Type type) => _gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public void SendMessage(string method, object arg = null) => _gameObject.SendMessage(method, arg);

    /// <summary>
    /// Works unattached too: a plain Component then prints " (Component)".
    /// </summary>
    public override string ToString() => $"{name} ({GetType().Name})";
}
