/*
 * Holds the scene's look as global state that RenderSystem.Render3D copies into a SceneLighting
 * for each pass it draws, so a change shows at the next drawn pass.
 */
namespace Engine;

/// <summary>The current scene's light, fog and sky. A scene builder sets these; a scene load resets them.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.42f, 0.45f, 0.52f);
    public static Color sunColor = new(1f, 0.96f, 0.88f);
    /// <summary>Direction the sunlight travels.</summary>
    public static Vector3 sunDirection = new Vector3(-0.35f, -0.85f, 0.4f).normalized;
    /// <summary>
    /// When false, Render3D passes 1e9 and 2e9 instead of the two distances below.
    /// </summary>
    public static bool fog = true;
    public static Color fogColor = new(0.70f, 0.80f, 0.92f);
    public static float fogStartDistance = 60f;
    public static float fogEndDistance = 220f;
    public static Color skyTop = new(0.29f, 0.53f, 0.86f);
    public static Color skyHorizon = new(0.74f, 0.85f, 0.96f);

    /// <summary>
    /// Repeats the field initialisers, so a default must be changed in both places, or scenes after
    /// a reset would differ from the first.
    /// </summary>
    public static void Reset()
    {
        ambientLight = new(0.42f, 0.45f, 0.52f);
        sunColor = new(1f, 0.96f, 0.88f);
        sunDirection = new Vector3(-0.35f, -0.85f, 0.4f).normalized;
        fog = true;
        fogColor = new(0.70f, 0.80f, 0.92f);
        fogStartDistance = 60f;
        fogEndDistance = 220f;
        skyTop = new(0.29f, 0.53f, 0.86f);
        skyHorizon = new(0.74f, 0.85f, 0.96f);
    }
}
