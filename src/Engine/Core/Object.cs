/*
 * Gives runtime objects their identity and lifetime rules: an id from a shared counter, and a
 * destroyed flag that equality and the bool conversion consult. The static calls check their
 * arguments, then pass destroying, copying and searching to the World of the current runtime. The
 * flag is only read here, so a reference changes its answer to a null test without being
 * reassigned.
 */
namespace Engine;

/// <summary>
/// Base of everything the runtime owns. A destroyed object compares equal to null, so game code can test
/// "does it still exist" the way it reads in the documents: <c>if (instance == null)</c>.
/// </summary>
public class Object
{
    static int _nextId;
    /// <summary>
    /// The atomic increment keeps ids distinct even when objects are built on several threads; the
    /// first one is 1.
    /// </summary>
    readonly int _id = Interlocked.Increment(ref _nextId);
    internal bool isTemplateAsset;
    internal bool destroyed;

    public string name { get; set; } = "";

    public int GetInstanceID() => _id;

    public static bool operator ==(Object a, Object b)
    {
        // Must use "is null", since == would call this operator again. Two different destroyed
        // objects compare equal because both count as null, while a destroyed and a live one do
        // not.
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object a, Object b) => !(a == b);
    public static implicit operator bool(Object o) => o is not null && !o.destroyed;
    public override bool Equals(object other) => other is Object o ? this == o : other is null && destroyed;
    /// <summary>
    /// The id does not change on destruction, so an object used as a key stays in its hash bucket.
    /// </summary>
    public override int GetHashCode() => _id;
    public override string ToString() => $"{name} ({GetType().Name})";

    public static void Destroy(Object obj) => Destroy(obj, 0f);

    public static void Destroy(Object obj, float delay)
    {
        // Returns before a runtime is required, so destroying null or an already destroyed object
        // is harmless even without one.
        if (obj is null || obj.destroyed) return;
        EngineRuntime.Require().World.Destroy(obj, delay);
    }

    public static void DestroyImmediate(Object obj)
    {
        if (obj is null || obj.destroyed) return;
        EngineRuntime.Require().World.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(Object target)
    {
        // The ?? operator tests the bare reference and ignores the destroyed flag; the == below is
        // what turns destroyed objects away.
        GameObject go = target as GameObject ?? (target as Component)?.gameObject;
        if (go == null) return;
        // Survival is marked on the root, so passing a child or a component keeps the whole tree
        // it belongs to.
        EngineRuntime.Require().World.MarkSurvivor(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : Object => (T)InstantiateAny(original, null, null, null);
    public static T Instantiate<T>(T original, Transform parent) where T : Object => (T)InstantiateAny(original, parent, null, null);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object => (T)InstantiateAny(original, null, position, rotation);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform parent) where T : Object => (T)InstantiateAny(original, parent, position, rotation);

    static Object InstantiateAny(Object original, Transform parent, Vector3? pos, Quaternion? rot)
    {
        if (original == null) throw new ArgumentException("The object you want to instantiate is null.");
        var world = EngineRuntime.Require().World;
        GameObject source = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.");
        GameObject copy = world.Instantiate(source, parent, pos, rot);
        // Copying a component copies its whole GameObject, then returns the first live component
        // on the copy that fits the original's runtime type, which lets the caller's cast to T
        // hold.
        if (original is Component c) return copy.GetComponent(c.GetType());
        return copy;
    }

    public static T FindObjectOfType<T>() where T : class => EngineRuntime.Require().World.FindObjectOfType<T>(false);
    public static T FindObjectOfType<T>(bool includeInactive) where T : class => EngineRuntime.Require().World.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>() where T : class => EngineRuntime.Require().World.FindObjectsOfType<T>(false);
    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class => EngineRuntime.Require().World.FindObjectsOfType<T>(includeInactive);
}
