/*
 * Checks the simulated Android Java bridge by making the calls a game would make on a phone. Tests
 * that need packages call Start to create a headless runtime with them; the others run without one
 * and still get a working activity and package manager. Installed walks from the player class to
 * the package list and returns the names, while Activity and List stop partway along that walk so
 * the misuse rows can make one wrong call from there.
 */
using Engine.Android;

namespace Engine.Tests;

public sealed class AndroidBridgeTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that never call Start, which is why Dispose uses a null-conditional
    /// call. xUnit builds a new instance for each test case, so no runtime carries over through
    /// this field.
    /// </summary>
    EngineRuntime _rt;

    void Start(params string[] packages) =>
        _rt = EngineRuntime.CreateHeadless(new RuntimeOptions { InstalledPackages = packages.ToList() });

    public void Dispose() => _rt?.Dispose();

    // The walk a game makes to list installed packages.
    static List<string> Installed()
    {
        using var player = new AndroidJavaClass(AndroidBridge.PlayerClass);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var pm = activity.Call<AndroidJavaObject>("getPackageManager");
        using var list = pm.Call<AndroidJavaObject>("getInstalledPackages", 0);
        var names = new List<string>();
        int n = list.Call<int>("size");
        for (int i = 0; i < n; i++)
        {
            // Disposed on each pass of the loop, so the name has to be read out before the
            // iteration ends.
            using var info = list.Call<AndroidJavaObject>("get", i);
            names.Add(info.Get<string>("packageName"));
        }
        return names;
    }

    [Theory]
    [InlineData("")]
    [InlineData("com.studio.rush")]
    [InlineData("com.studio.rush,com.other.puzzle,org.example.maps")]
    public void The_package_manager_lists_the_packages_of_the_setting(string setting)
    {
        // An empty setting splits into an empty array because empty entries are removed, so the
        // first row expects no packages rather than one blank name.
        var packages = setting.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Start(packages);
        Assert.Equal(packages, Installed());
    }

    [Fact]
    public void With_no_runtime_the_list_is_empty()
        => Assert.Empty(Installed());

    /// <summary>
    /// Each row holds a label, a delayed call and the exact message. The calls are wrapped in
    /// lambdas so that they throw inside the test's assertion and not while the rows are being
    /// enumerated.
    /// </summary>
    public static IEnumerable<object[]> Misuses()
    {
        yield return new object[] { "unknown class", (Action)(() => new AndroidJavaClass("com.example.Missing")), "java.lang.ClassNotFoundException: com.example.Missing" };
        yield return new object[] { "unknown static", (Action)(() => new AndroidJavaClass(AndroidBridge.PlayerClass).GetStatic<AndroidJavaObject>("currentContext")), "java.lang.NoSuchFieldError: no static field 'currentContext' in class com.studio.engine.Player" };
        yield return new object[] { "unknown method", (Action)(() => Activity().Call<AndroidJavaObject>("getSystemService", "phone")), "java.lang.NoSuchMethodError: no method 'getSystemService' taking (String) in class android.app.Activity" };
        yield return new object[] { "wrong argument", (Action)(() => Activity().Call<AndroidJavaObject>("getPackageManager").Call<AndroidJavaObject>("getInstalledPackages", "0")), "java.lang.IllegalArgumentException: getInstalledPackages takes int flags, got String" };
        yield return new object[] { "wrong return type", (Action)(() => Activity().Call<int>("getPackageManager")), "android.app.Activity.getPackageManager gives android.content.pm.PackageManager, not Int32" };
        // No runtime is started for these rows, so the list is empty and even a small index is
        // past its end.
        yield return new object[] { "index out of range", (Action)(() => List().Call<AndroidJavaObject>("get", 1)), "java.lang.IndexOutOfBoundsException: Index: 1, Size: 0" };
        yield return new object[] { "unknown field", (Action)(() => Activity().Get<string>("packageName")), "java.lang.NoSuchFieldError: no field 'packageName' in class android.app.Activity" };
        yield return new object[] { "after dispose", (Action)(() => { var a = Activity(); a.Dispose(); a.Call<AndroidJavaObject>("getPackageManager"); }), "android.app.Activity: the object was disposed" };
    }

    static AndroidJavaObject Activity() => new AndroidJavaClass(AndroidBridge.PlayerClass).GetStatic<AndroidJavaObject>("currentActivity");
    static AndroidJavaObject List() => Activity().Call<AndroidJavaObject>("getPackageManager").Call<AndroidJavaObject>("getInstalledPackages", 0);

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Anything_a_phone_would_refuse_throws_a_clear_java_exception(string what, Action act, string message)
    {
        var e = Assert.Throws<AndroidJavaException>(act);
        // Compares through Assert.True so that a failure shows the row's label beside the message
        // actually received.
        Assert.True(message == e.Message, $"{what}: {e.Message}");
    }
}
