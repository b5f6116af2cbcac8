/*
 * Checks loading by name through Resources, for data assets and text made by registered factories
 * and for object templates. The constructor registers one of each on the runtime before a test
 * runs, and _made counts how often the data asset's factory was called, which tells a kept
 * instance from a new one.
 */
namespace Engine.Tests;

public class DataAssetTests : EngineFixture
{
    /// <summary>
    /// The default list has two entries and the registered factory sets one, so a test can tell a
    /// plain new object from the loaded asset.
    /// </summary>
    public sealed class Endpoints : ScriptableObject
    {
        public List<string> websitesToPing = new() { "http://a.example/", "http://b.example/" };
    }

    public sealed class Marker : MonoBehaviour { }

    /// <summary>
    /// xUnit creates the class anew for each test, so the count starts at 0.
    /// </summary>
    int _made;

    public DataAssetTests()
    {
        Rt.AddAsset("WebsiteSettingsData", () =>
        {
            _made++;
            var e = ScriptableObject.CreateInstance<Endpoints>();
            e.websitesToPing = new List<string> { "http://127.0.0.1:1/" };
            return e;
        });
        Rt.AddAsset("DeviceSettings", () => new TextAsset("{\"platform\":\"Android\"}"));
        Rt.AddTemplate("Thing", () => { var go = new GameObject("Thing"); go.AddComponent<Marker>(); return go; });
    }

    [Fact]
    public void A_data_asset_loads_by_name_as_one_kept_instance_until_unloaded()
    {
        var a = Resources.Load<Endpoints>("WebsiteSettingsData");
        Assert.Equal(new[] { "http://127.0.0.1:1/" }, a.websitesToPing);
        Assert.Equal("WebsiteSettingsData", a.name);
        Assert.Same(a, Resources.Load<Endpoints>("WebsiteSettingsData"));
        Assert.Same(a, Resources.Load<ScriptableObject>("WebsiteSettingsData"));
        Assert.Equal(1, _made);
        // Unloading drops the kept instance although a local variable still refers to it, so the
        // next load runs the factory a second time.
        Resources.UnloadUnusedAssets();
        var b = Resources.Load<Endpoints>("WebsiteSettingsData");
        Assert.NotSame(a, b);
        Assert.Equal(2, _made);
    }

    [Fact]
    public void A_text_asset_loads_with_its_text()
    {
        var t = Resources.Load<TextAsset>("DeviceSettings");
        Assert.Equal("{\"platform\":\"Android\"}", t.text);
        Assert.Equal(t.text, t.ToString());
    }

    /// <summary>
    /// An unknown name and null get the same quiet answer, and no error is expected from either.
    /// </summary>
    [Theory]
    [InlineData("Nothing")]
    [InlineData(null)]
    public void A_missing_name_is_null(string name)
    {
        Assert.Null(Resources.Load<TextAsset>(name));
        Assert.Null(Resources.Load<GameObject>(name));
        Assert.False(Resources.Exists(name));
    }

    /// <summary>
    /// A name that exists but does not fit the requested type gives null. A template can be asked
    /// for as the object or as a component on it, but Thing carries no Endpoints.
    /// </summary>
    [Fact]
    public void The_wrong_type_is_null_and_templates_still_load_as_objects_or_their_components()
    {
        Assert.Null(Resources.Load<TextAsset>("WebsiteSettingsData"));
        Assert.Null(Resources.Load<Endpoints>("Thing"));
        Assert.Null(Resources.Load<GameObject>("WebsiteSettingsData"));
        Assert.Equal("Thing", Resources.Load<GameObject>("Thing").name);
        Assert.NotNull(Resources.Load<Marker>("Thing"));
        Assert.True(Resources.Exists("Thing") && Resources.Exists("DeviceSettings"));
    }

    [Fact]
    public void A_fresh_data_object_has_its_defaults()
    {
        var e = ScriptableObject.CreateInstance<Endpoints>();
        Assert.Equal(2, e.websitesToPing.Count);
        // The overload taking a Type cannot be checked by the compiler, so a type that is not a
        // ScriptableObject is refused when the call runs.
        Assert.Throws<ArgumentException>(() => ScriptableObject.CreateInstance(typeof(string)));
    }

    [Fact]
    public void A_factory_that_throws_is_logged_and_gives_null()
    {
        // The factory's exception is turned into one logged error and must not reach the caller of
        // Load.
        ExpectedErrors = 1;
        Rt.AddAsset("Broken", () => throw new FormatException("damaged document"));
        Assert.Null(Resources.Load<TextAsset>("Broken"));
    }
}
