namespace Engine;

/// <summary>A stored data asset: plain fields, no scene object. Load one by name with Resources.Load.</summary>
public class ScriptableObject : Object
{
    public static T CreateInstance<T>() where T : ScriptableObject => (T)CreateInstance(typeof(T));

    public static ScriptableObject CreateInstance(Type type)
    {
        if (type == null || !typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type?.Name ?? "null"} is not a concrete ScriptableObject type.");
        return (ScriptableObject)Activator.CreateInstance(type, nonPublic: true);
    }
}
