using System.Reflection;

namespace Game;

/// <summary>
/// Reaches collaborators of the level scripts by the names of their types and members: the sound manager, the
/// pause dialog's sound handler, audio sources and the player's follow camera. Lets the scripts be placed and
/// tested before those systems are part of the build; each use says what is missing instead of failing hard.
/// </summary>
public static class SceneLink
{
    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>The first active component in the loaded scenes whose type has that name, or null.</summary>
    public static MonoBehaviour FindByTypeName(string typeName)
    {
        foreach (var b in Object.FindObjectsOfType<MonoBehaviour>())
            if (b.GetType().Name == typeName) return b;
        return null;
    }

    /// <summary>The first component on the object whose type has that name, or null.</summary>
    public static Component OnObject(GameObject go, string typeName)
    {
        if (go == null) return null;
        foreach (var c in go.GetComponents<Component>())
            if (c != null && c.GetType().Name == typeName) return c;
        return null;
    }

    /// <summary>Calls a public operation with no argument or one argument; false when the target has none of that name.</summary>
    public static bool Call(Component target, string method, object arg = null)
    {
        if (target == null) return false;
        foreach (var m in target.GetType().GetMethods(Members))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && arg == null) { m.Invoke(target, null); return true; }
            if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg)))
            {
                m.Invoke(target, new[] { arg });
                return true;
            }
        }
        return false;
    }

    /// <summary>Writes a public field or property; false when the target has no such member of a fitting type.</summary>
    public static bool Set(Component target, string member, object value)
    {
        if (target == null) return false;
        var type = target.GetType();
        var f = type.GetField(member, Members);
        if (f != null && (value == null ? !f.FieldType.IsValueType : f.FieldType.IsInstanceOfType(value)))
        {
            f.SetValue(target, value);
            return true;
        }
        var p = type.GetProperty(member, Members);
        if (p != null && p.CanWrite && (value == null ? !p.PropertyType.IsValueType : p.PropertyType.IsInstanceOfType(value)))
        {
            p.SetValue(target, value);
            return true;
        }
        return false;
    }

    /// <summary>Reads a public field or property, or the default when there is none.</summary>
    public static T Get<T>(Component target, string member)
    {
        if (target == null) return default;
        var type = target.GetType();
        var f = type.GetField(member, Members);
        if (f != null && f.GetValue(target) is T fv) return fv;
        var p = type.GetProperty(member, Members);
        if (p != null && p.CanRead && p.GetValue(target) is T pv) return pv;
        return default;
    }
}
