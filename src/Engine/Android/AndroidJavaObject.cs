/*
 * Mimics a short chain of Java calls with one class whose kind decides which members it answers. A
 * caller goes from the player class to the activity, the package manager, the package list and
 * then a single entry, and each step returns a new object holding the data the next one needs.
 * Method calls, field reads and static reads all check for disposal, match kind and member name,
 * and pass the result through one type check. Whatever does not match ends as an
 * AndroidJavaException.
 */
namespace Engine.Android;

/// <summary>
/// A Java object as the desktop simulates it: the activity, its package manager, the installed-package list and
/// its entries. Anything a phone would not answer in the same way throws <see cref="AndroidJavaException"/>.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    internal enum Kind { PlayerClass, Activity, PackageManager, PackageList, PackageInfo }

    readonly Kind _kind;
    /// <summary>
    /// Filled only for a PackageList, as _packageName is only for a PackageInfo; the switches match
    /// the kind before reading either.
    /// </summary>
    readonly IReadOnlyList<string> _packages;
    readonly string _packageName;
    bool _disposed;

    internal AndroidJavaObject(Kind kind, IReadOnlyList<string> packages = null, string packageName = null)
    {
        _kind = kind;
        _packages = packages;
        _packageName = packageName;
    }

    string ClassName => _kind switch
    {
        Kind.PlayerClass => AndroidBridge.PlayerClass,
        Kind.Activity => "android.app.Activity",
        Kind.PackageManager => "android.content.pm.PackageManager",
        Kind.PackageList => "java.util.List",
        _ => "android.content.pm.PackageInfo",
    };

    public T Call<T>(string method, params object[] args)
    {
        Live();
        // An explicit null for the params array counts as no arguments, so args.Length below can
        // be read.
        args ??= Array.Empty<object>();
        // Kind, name and argument count pick the case; argument types are checked afterwards by
        // WithFlags and Element. The package names are copied when getInstalledPackages runs, so a
        // list already handed out does not follow later changes of the setting.
        object result = (_kind, method, args.Length) switch
        {
            (Kind.Activity, "getPackageManager", 0) => new AndroidJavaObject(Kind.PackageManager),
            (Kind.PackageManager, "getInstalledPackages", 1) => new AndroidJavaObject(Kind.PackageList, AndroidBridge.InstalledPackages()).WithFlags(args[0]),
            (Kind.PackageList, "size", 0) => _packages.Count,
            (Kind.PackageList, "get", 1) => Element(args[0]),
            (Kind.PackageInfo, "toString", 0) => $"PackageInfo{{{_packageName}}}",
            _ => throw NoSuchMethod(method, args),
        };
        return As<T>(result, method);
    }

    /// <summary>
    /// Asking for object lets As pass any result, which is then dropped; unknown methods and bad
    /// arguments still throw.
    /// </summary>
    public void Call(string method, params object[] args) => Call<object>(method, args);

    public T Get<T>(string field)
    {
        Live();
        object value = (_kind, field) switch
        {
            (Kind.PackageInfo, "packageName") => _packageName,
            _ => throw new AndroidJavaException($"java.lang.NoSuchFieldError: no field '{field}' in class {ClassName}"),
        };
        return As<T>(value, field);
    }

    /// <summary>
    /// Marks this object alone; objects it returned earlier stay usable.
    /// </summary>
    public void Dispose() => _disposed = true;

    internal T GetStaticField<T>(string field)
    {
        Live();
        object value = (_kind, field) switch
        {
            (Kind.PlayerClass, "currentActivity") => new AndroidJavaObject(Kind.Activity),
            _ => throw new AndroidJavaException($"java.lang.NoSuchFieldError: no static field '{field}' in class {ClassName}"),
        };
        return As<T>(value, field);
    }

    /// <summary>
    /// Returns the same object so that the check fits inside the switch expression; the flags have
    /// no other effect.
    /// </summary>
    AndroidJavaObject WithFlags(object flags)
    {
        if (flags is not int f || f < 0) throw new AndroidJavaException($"java.lang.IllegalArgumentException: getInstalledPackages takes int flags, got {Describe(flags)}");
        return this;
    }

    AndroidJavaObject Element(object index)
    {
        if (index is not int i) throw new AndroidJavaException($"java.lang.IllegalArgumentException: get takes an int index, got {Describe(index)}");
        // With two packages, 0 and 1 are valid and 2 throws.
        if (i < 0 || i >= _packages.Count) throw new AndroidJavaException($"java.lang.IndexOutOfBoundsException: Index: {i}, Size: {_packages.Count}");
        return new AndroidJavaObject(Kind.PackageInfo, packageName: _packages[i]);
    }

    T As<T>(object value, string member)
    {
        // object comes first because null matches no type pattern and would throw below. Boxed
        // values are not converted: size gives an int, so asking for a long throws.
        if (typeof(T) == typeof(object)) return (T)value;
        if (value is T t) return t;
        throw new AndroidJavaException($"{ClassName}.{member} gives {Describe(value)}, not {typeof(T).Name}");
    }

    void Live()
    {
        if (_disposed) throw new AndroidJavaException($"{ClassName}: the object was disposed");
    }

    AndroidJavaException NoSuchMethod(string method, object[] args) =>
        new($"java.lang.NoSuchMethodError: no method '{method}' taking ({string.Join(", ", args.Select(Describe))}) in class {ClassName}");

    static string Describe(object v) => v switch
    {
        null => "null",
        AndroidJavaObject o => o.ClassName,
        _ => v.GetType().Name,
    };
}
