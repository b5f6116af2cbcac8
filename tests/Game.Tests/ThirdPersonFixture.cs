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
        double end = Now + seconds - 1e-6;
        while (Now < end) Rt.Tick();
    }

    public static IEnumerable<object[]> RosterIndices()
    {
        for (int i = 0; i < CharacterRoster.Count; i++) yield return new object[] { i };
    }

    protected static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a.normalized, b.normalized)))) * Mathf.Rad2Deg;

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what)
        => Assert.True((expected - actual).magnitude <= tolerance, $"{what}: expected {expected}, got {actual}");
}
