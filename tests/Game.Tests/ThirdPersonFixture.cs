/*
 * Gives the third-person tests their scene building, input and comparison helpers on top of the
 * game fixture. A test passes its objects to Scene, which registers and loads them at once, then
 * holds or taps inputs and advances frames.
 */
using ThirdPerson;

namespace Game.Tests;

/// <summary>A game runtime with a scene built by the test, for the third-person package's behaviours.</summary>
public abstract class ThirdPersonFixture : GameFixture
{
    protected void Scene(Action build, string name = "ThirdPersonTest")
    {
        Rt.AddScene(name, build);
        Rt.LoadSceneNow(name);
    }

    /// <summary>Runs frames until the scaled clock has moved on by that many seconds.</summary>
    protected void RunSeconds(float seconds)
    {
        // The small margin absorbs rounding in the summed frame times, which could otherwise cost
        // one frame too many.
        double end = Now + seconds - 1e-6;
        while (Now < end) Rt.Tick();
    }

    protected static GameObject Box(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var g = new GameObject(name);
        g.transform.position = center;
        var b = g.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return g;
    }

    /// <summary>
    /// One unit thick and centred at -0.5, so the walking surface is y = 0.
    /// </summary>
    protected static GameObject Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f));

    protected static GameObject CameraObject()
    {
        var g = new GameObject("Main Camera") { tag = "MainCamera" };
        g.AddComponent<Camera>();
        return g;
    }

    /// <summary>Presses a key for one frame, as a tap does.</summary>
    protected void Tap(KeyCode key)
    {
        Rt.Input.InjectKey(key, true);
        Tick();
        Rt.Input.InjectKey(key, false);
    }

    protected void Hold(string axis, float value) => Rt.Input.SetAxisOverride(axis, value);

    protected static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    public static IEnumerable<object[]> RosterIndices()
    {
        for (int i = 0; i < CharacterRoster.Count; i++) yield return new object[] { i };
    }

    /// <summary>
    /// Abs is needed because q and -q are the same rotation. Min keeps rounding from pushing the
    /// dot product above 1, where Acos returns NaN.
    /// </summary>
    protected static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a.normalized, b.normalized)))) * Mathf.Rad2Deg;

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what)
        => Assert.True((expected - actual).magnitude <= tolerance, $"{what}: expected {expected}, got {actual}");
}
