/*
 * Creates a headless runtime that claims a given system text, memory and battery, feeds
 * DeviceSettingsManager a settings document, and checks the ad switches and flags it leaves in
 * AdConstants. GetJson does the work in one call: it reads the document, picks the entry that fits
 * the system text, and applies the outcome. Because those results are static, they are reset
 * before a device is made and again after a test. The log is captured too, since the wording and
 * order of its lines are part of what is checked.
 */
namespace Game.Tests;

/// <summary>The device classification of the built-in document, on devices impersonated as QA does from the command line.</summary>
public class DeviceSettingsTests : IDisposable
{
    /// <summary>
    /// These four tables follow the order of Switches: banner, adaptive, native, static,
    /// interstitial, rewarded, rewarded interstitial, app open. A change to one order must be made
    /// to the other.
    /// </summary>
    static readonly bool[] AllOn = { true, true, true, true, true, true, true, true };
    static readonly bool[] AllOff = { false, false, false, false, false, false, false, false };
    /// <summary>
    /// A low-end device loses native, interstitial, rewarded and app-open ads and keeps the
    /// remaining four.
    /// </summary>
    static readonly bool[] LowEnd = { true, true, false, true, false, false, true, false };
    static readonly bool[] LowMemory = { true, true, true, true, false, false, true, false };

    EngineRuntime _rt;
    readonly List<string> _log = new();

    /// <summary>
    /// Statics are reset before the runtime exists, so nothing from an earlier test shows through.
    /// The sink is attached before the component is made, so its first lines are captured as well.
    /// The empty scene gives the new object somewhere to live.
    /// </summary>
    DeviceSettingsManager Device(string os, int ram, int vram, float battery)
    {
        GameBuild.ResetStatics();
        _rt = EngineRuntime.CreateHeadless(new RuntimeOptions { DeviceOs = os, DeviceRamMb = ram, DeviceVramMb = vram, DeviceBattery = battery });
        _rt.Log.AddSink(e => _log.Add(e.Text));
        _rt.AddScene("Test", () => { });
        _rt.LoadSceneNow("Test");
        return new GameObject("Settings").AddComponent<DeviceSettingsManager>();
    }

    static bool[] Switches() => new[]
    {
        AdConstants.showBannerAd, AdConstants.showAdaptiveBannerAd, AdConstants.showNativeBannerAd, AdConstants.showStaticAd,
        AdConstants.showInterstitialAd, AdConstants.showRewardedAd, AdConstants.showRewardedInterstitialAd, AdConstants.showAppOpenAd,
    };

    public static IEnumerable<object[]> Devices()
    {
        // OS text, RAM, graphics memory (-1 unknown), battery (-1 unknown), low-end, limited, switches
        yield return new object[] { "Android OS 8.1.0 / API-27", 2048, 1024, 0.8f, true, false, LowEnd };
        yield return new object[] { "Android OS 8.1.0 / API-27", 2048, 512, 0.8f, false, true, AllOff };
        yield return new object[] { "Android OS 10 / API-29", 3072, 256, 0.8f, true, false, LowEnd };
        // The fallback entry has no low-end step: low memory alone switches everything off.
        yield return new object[] { "Linux 6.1 Debian GNU/Linux 12", 1600, 2048, 1f, false, true, AllOff };
        // The battery limit is inclusive here: 0.10 is limited and 0.11 in the next row is not.
        yield return new object[] { "Linux 6.1 Debian GNU/Linux 12", 8192, 2048, 0.10f, false, true, AllOff };
        yield return new object[] { "Linux 6.1 Debian GNU/Linux 12", 8192, 2048, 0.11f, false, false, AllOn };
        // Android 8.1 has a higher battery limit than the fallback entry, as 0.15 is still
        // limited.
        yield return new object[] { "Android OS 8.1.0 / API-27", 4096, 2048, 0.15f, false, true, AllOff };
        yield return new object[] { "Android OS 8.1.0 / API-27", 4096, 2048, 0.5f, false, false, AllOn };
        // What the machine cannot tell is no reason to call it weak.
        yield return new object[] { "Linux 6.1 Debian GNU/Linux 12", 16000, -1, -1f, false, false, AllOn };
        yield return new object[] { "Android OS 8.1.0 / API-27", 4096, -1, -1f, false, false, AllOn };
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_device_is_classified_by_its_memory_graphics_and_battery(string os, int ram, int vram, float battery, bool lowEnd, bool limited, bool[] switches)
    {
        var settings = Device(os, ram, vram, battery);
        settings.GetJson(BuiltInDeviceSettings.Document);
        Assert.Equal(lowEnd, AdConstants.isLowEndDevice);
        Assert.Equal(limited, AdConstants.limitAds);
        Assert.Equal(switches, Switches());
    }

    [Fact]
    public void A_matched_entry_is_announced_and_its_tests_logged_by_its_display_name()
    {
        var settings = Device("Android OS 8.1.0 / API-27", 2048, 512, 0.8f);
        settings.GetJson(BuiltInDeviceSettings.Document);
        // Compares the whole log, so an additional line or another order fails the test as well.
        Assert.Equal(new[]
        {
            "========== Android OS 8.1 Detected =============",
            "========== Android OS 8.1 Has low Ram than threshold =============",
            "========== Android OS 8.1 Has low Graphics than threshold =============",
        }, _log);
        Assert.Equal(AndroidOS.Android_8_1, settings.currentAndroidDevice.os);
    }

    [Fact]
    public void The_fallback_entry_names_itself_Any_without_a_detected_line()
    {
        // No Android version can be read from this text, so the fallback entry is used.
        var settings = Device("Linux", 1600, 4096, 1f);
        settings.GetJson(BuiltInDeviceSettings.Document);
        Assert.Equal(new[] { "========== Any Has low Ram than threshold =============" }, _log);
        Assert.Equal(AndroidOS.Any, settings.currentAndroidDevice.os);
    }

    [Fact]
    public void Low_memory_switches_off_the_heavy_kinds_and_keeps_the_device_flags()
    {
        var settings = Device("Android OS 8.1.0", 2048, 1024, 0.8f);
        settings.GetJson(BuiltInDeviceSettings.Document);
        // Has to follow GetJson, because it overwrites the switches which that call set. This
        // device starts as low-end with native banners off and ends with them on, while its flags
        // stay as they were.
        settings.ApplyLowMemorySettings();
        Assert.Equal(LowMemory, Switches());
        Assert.True(AdConstants.isLowEndDevice);
        Assert.False(AdConstants.limitAds);
    }

    /// <summary>
    /// The second value tells whether an error must be logged. The rows cover broken syntax, an
    /// empty text, a bare null, a name in the wrong case, an unknown name, a number in place of a
    /// name, and text in place of a number. A Replace that finds nothing returns the good document,
    /// which makes its row fail.
    /// </summary>
    public static IEnumerable<object[]> BadDocuments()
    {
        yield return new object[] { "{not json", true };
        yield return new object[] { "", false };
        yield return new object[] { "null", false };
        yield return new object[] { BuiltInDeviceSettings.Document.Replace("\"Android\"", "\"android\""), true };
        yield return new object[] { BuiltInDeviceSettings.Document.Replace("Android_8_1", "Android_8_2"), true };
        yield return new object[] { BuiltInDeviceSettings.Document.Replace("\"Any\"", "\"0\""), true };
        yield return new object[] { BuiltInDeviceSettings.Document.Replace("2048", "\"lots\""), true };
    }

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_damaged_document_changes_nothing_and_says_so_when_it_is_not_empty(string document, bool error)
    {
        // The device is weak in memory, graphics and battery, so a document applied even in part
        // would change a switch or a flag.
        var settings = Device("Android OS 8.1.0", 1024, 128, 0.05f);
        settings.GetJson(document);
        Assert.Equal(AllOn, Switches());
        Assert.False(AdConstants.isLowEndDevice);
        Assert.False(AdConstants.limitAds);
        Assert.Equal(error ? 1 : 0, _rt.Log.ErrorCount);
        Assert.Null(settings.currentAndroidDevice);
    }

    [Fact]
    public void The_document_written_back_reads_the_same()
    {
        var settings = Device("Linux", 8192, 2048, 1f);
        settings.GetJson(BuiltInDeviceSettings.Document);
        // The text must match character for character, so spacing and field order count as much as
        // the values.
        Assert.Equal(BuiltInDeviceSettings.Document, settings.SaveJson(settings.deviceSettings));
    }

    public void Dispose()
    {
        // The runtime is null if a test stops before making a device. Resetting the statics
        // afterwards keeps an impersonated device from reaching other test classes.
        _rt?.Dispose();
        GameBuild.ResetStatics();
    }
}
