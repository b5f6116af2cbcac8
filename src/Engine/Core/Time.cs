namespace Engine;

/// <summary>The runtime's clocks for the current frame.</summary>
public sealed class TimeState
{
    public float timeScale = 1f;
    public double time;               // scaled seconds since start
    public double unscaledTime;
    public double realtime;           // real seconds since start (virtual in headless runs)
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 1f / 60f;
    public double fixedTime;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public bool inFixedStep;
}

/// <summary>Static view of the current runtime's clocks.</summary>
public static class Time
{
    internal static TimeState current;
    // The frame's scaled step, kept in a plain field: behaviours read it thousands of times a frame.
    internal static float frameDelta;
    static TimeState S => current ?? EngineRuntime.Require().TimeState;

    public static float timeScale
    {
        get => S.timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            S.timeScale = value;
        }
    }

    public static float deltaTime => frameDelta;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = Math.Max(0.0001f, value); }
    public static float time => (float)(S.inFixedStep ? S.fixedTime : S.time);
    public static double timeAsDouble => S.time;
    public static float fixedTime => (float)S.fixedTime;
    public static float unscaledTime => (float)S.unscaledTime;
    public static double unscaledTimeAsDouble => S.unscaledTime;
    public static float realtimeSinceStartup => (float)S.realtime;
    public static double realtimeSinceStartupAsDouble => S.realtime;
    public static float timeSinceLevelLoad => (float)(S.time - EngineRuntime.Require().World.sceneLoadTime);
    public static int frameCount => S.frameCount;
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    public static float smoothDeltaTime => S.deltaTime;
}
