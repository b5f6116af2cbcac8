namespace Engine.Android;

/// <summary>A Java class by name; the stand-in knows only the player class.</summary>
public class AndroidJavaClass : AndroidJavaObject
{
    public AndroidJavaClass(string className) : base(Known(className)) { }

    static Kind Known(string className) => className == AndroidBridge.PlayerClass
        ? Kind.PlayerClass
        : throw new AndroidJavaException($"java.lang.ClassNotFoundException: {className ?? "null"}");

    public T GetStatic<T>(string field) => GetStaticField<T>(field);
}
