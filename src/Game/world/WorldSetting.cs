namespace Game.World;

/// <summary>The look of a level: where it is and at what time of day.</summary>
public enum WorldSetting
{
    /// <summary>Mode 1: a sunny city of offices and shops.</summary>
    CityDay,
    /// <summary>Mode 2, first half: the same kind of city at night, lit windows, neon and street lamps.</summary>
    CityNight,
    /// <summary>Mode 2, second half: a desert town of adobe houses at sunset.</summary>
    DesertDusk,
    /// <summary>The shopping mall: an indoor atrium under skylights.</summary>
    MallInterior,
}

/// <summary>Sky, sun, ambient light and fog of each setting, applied to the scene's render settings.</summary>
public static class WorldLighting
{
    public readonly record struct Preset(
        Color skyTop, Color skyHorizon, Color sun, Vector3 sunDirection, Color ambient,
        Color fog, float fogStart, float fogEnd);

    public static Preset For(WorldSetting s) => s switch
    {
        WorldSetting.CityDay => new Preset(
            Color.Hex("#3E7BD6"), Color.Hex("#CFE4F7"), new Color(1.00f, 0.95f, 0.84f), new Vector3(-0.45f, -0.80f, 0.40f),
            new Color(0.46f, 0.50f, 0.58f), Color.Hex("#C5DAEE"), 60f, 215f),
        WorldSetting.CityNight => new Preset(
            Color.Hex("#060B22"), Color.Hex("#27285A"), new Color(0.42f, 0.48f, 0.72f), new Vector3(0.30f, -0.85f, 0.45f),
            new Color(0.20f, 0.21f, 0.33f), Color.Hex("#1E1F45"), 40f, 190f),
        WorldSetting.DesertDusk => new Preset(
            Color.Hex("#3A3F8F"), Color.Hex("#F6A55E"), new Color(1.00f, 0.72f, 0.45f), new Vector3(0.75f, -0.40f, 0.50f),
            new Color(0.50f, 0.40f, 0.42f), Color.Hex("#E9A77A"), 55f, 205f),
        WorldSetting.MallInterior => new Preset(
            Color.Hex("#F3EEE4"), Color.Hex("#E6DDCF"), new Color(0.78f, 0.75f, 0.70f), new Vector3(-0.25f, -0.92f, 0.30f),
            new Color(0.50f, 0.48f, 0.47f), Color.Hex("#EDE4D6"), 60f, 200f),
        _ => throw new ArgumentOutOfRangeException(nameof(s), s, "Unknown setting."),
    };

    /// <summary>Lights the current scene for the setting (a scene load puts the defaults back).</summary>
    public static void Apply(WorldSetting s)
    {
        var p = For(s);
        RenderSettings.skyTop = p.skyTop;
        RenderSettings.skyHorizon = p.skyHorizon;
        RenderSettings.sunColor = p.sun;
        RenderSettings.sunDirection = p.sunDirection.normalized;
        RenderSettings.ambientLight = p.ambient;
        RenderSettings.fog = true;
        RenderSettings.fogColor = p.fog;
        RenderSettings.fogStartDistance = p.fogStart;
        RenderSettings.fogEndDistance = p.fogEnd;
    }
}
