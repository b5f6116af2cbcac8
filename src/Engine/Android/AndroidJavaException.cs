namespace Engine.Android;

/// <summary>What the Android runtime throws back: an unknown class, method or field, or a wrong argument.</summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message) : base(message) { }
}
