namespace Game.World;

/// <summary>Lights the scene for its setting when the level content that carries it comes to life.</summary>
public class WorldAtmosphere : MonoBehaviour
{
    public WorldSetting setting = WorldSetting.CityDay;

    public override void Awake() => WorldLighting.Apply(setting);
}
