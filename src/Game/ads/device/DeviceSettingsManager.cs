/*
 * Reads a JSON document into settings and compares the running device's memory, graphics memory
 * and battery with the thresholds in it. GetJson converts the text through TryConvert, stores the
 * result and calls CheckDevice, which hands the platform's entries to Classify. Classify picks the
 * matching entries, Examine tests each one, and SetAdsControl writes the chosen profile into the
 * static flags of AdConstants and applies the switch sets. ApplyLowMemorySettings is a separate
 * entry point that uses the settings and the current device stored earlier.
 */
using System.Globalization;
using System.Text.Json;

namespace Game;

/// <summary>
/// Turns the device-settings document into records, matches the running device against its entries and, for
/// every memory, graphics or battery threshold the device is under, applies that entry's profile to the ad
/// layer's switches and device flags.
/// </summary>
public class DeviceSettingsManager : MonoBehaviour
{
    public const string TemplateName = "RemoteDeviceSettings";
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise; both reading and writing go
    /// through these options.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public DeviceSettings deviceSettings = new();
    public AndroidDevice currentAndroidDevice;
    public IOSDevice currentIosDevice;

    public void GetJson(string document)
    {
        // The old settings are replaced only after a full conversion, so a failed one leaves them
        // in place and skips the device check.
        if (!TryConvert(document, out var converted)) return;
        deviceSettings = converted;
        CheckDevice();
    }

    /// <summary>
    /// The platform comes from the document and not from the device. The two platforms differ in
    /// two ways: Android counts a memory value equal to the threshold as low, while iOS needs it to
    /// be below; and the iOS Any entry already takes part in the first pass, while the Android one
    /// waits for the second.
    /// </summary>
    public void CheckDevice()
    {
        if (deviceSettings.platform == DeviceType.Android) Classify(deviceSettings.androidSettings, e => e.os == AndroidOS.Any,
            e => GetAndroidOSName(e), e => e.os.ToString(), e => e.deviceHardware, e => currentAndroidDevice = e, strictlyBelow: false, anyMatchesFirstPass: false);
        else if (deviceSettings.platform == DeviceType.Ios) Classify(deviceSettings.iosSettings, e => e.os == IOSOS.Any,
            e => GetIOSOSName(e), e => e.os.ToString(), e => e.deviceHardware, e => currentIosDevice = e, strictlyBelow: true, anyMatchesFirstPass: true);
    }

    public void SetAdsControl(DeviceLowMemorySettings profile)
    {
        if (profile == null) return;
        // Both flags are overwritten on every call, so the last profile applied decides them.
        // Switch sets applied for an earlier profile are not undone here. If a profile sets both
        // flags, the limit-ads set is applied second.
        AdConstants.isLowEndDevice = profile.lowEndDevice;
        AdConstants.limitAds = profile.limitAds;
        if (AdConstants.isLowEndDevice) deviceSettings.lowEndDeviceSettings?.ApplyToSwitches();
        if (AdConstants.limitAds) deviceSettings.limitadsettings?.ApplyToSwitches();
    }

    public void ApplyLowMemorySettings()
    {
        if (deviceSettings.lowMemorySettings == null) return;
        deviceSettings.lowMemorySettings.ApplyToSwitches();
        // The event names the entry that Classify stored last, so nothing is reported before an
        // Android entry has matched.
        if (currentAndroidDevice != null) Report("LOW_MEMORY_OS_" + currentAndroidDevice.os);
    }

    /// <summary>
    /// Gives the text that Classify looks for inside the system's own OS string. Any and null have
    /// no display name, so they cannot match by text.
    /// </summary>
    public string GetAndroidOSName(AndroidDevice device) => device?.os switch
    {
        AndroidOS.Android_5_0 => "Android OS 5.0",
        AndroidOS.Android_5_1 => "Android OS 5.1",
        AndroidOS.Android_6_0 => "Android OS 6.0",
        AndroidOS.Android_7_0 => "Android OS 7.0",
        AndroidOS.Android_7_1 => "Android OS 7.1",
        AndroidOS.Android_8_0 => "Android OS 8.0",
        AndroidOS.Android_8_1 => "Android OS 8.1",
        AndroidOS.Android_9_0 => "Android OS 9.0",
        AndroidOS.Android_10 => "Android OS 10",
        AndroidOS.Android_11 => "Android OS 11",
        AndroidOS.Android_12 => "Android OS 12",
        _ => "",
    };

    /// <summary>
    /// Only major versions are listed, and a substring test is enough: "iPhone OS 14" is found in
    /// "iPhone OS 14.5".
    /// </summary>
    public string GetIOSOSName(IOSDevice device) => device?.os switch
    {
        IOSOS.IOS_11 => "iPhone OS 11",
        IOSOS.IOS_12 => "iPhone OS 12",
        IOSOS.IOS_13 => "iPhone OS 13",
        IOSOS.IOS_14 => "iPhone OS 14",
        IOSOS.IOS_15 => "iPhone OS 15",
        _ => "",
    };

    /// <summary>The settings written back as a document (for whoever edits the shipped one).</summary>
    public string SaveJson(DeviceSettings settings)
    {
        // The reverse of WithBattery: copies the battery threshold from the hardware record up to
        // the entry, where reading expects it. An entry without hardware is written with 0.
        static DeviceJson ToJson(string os, DeviceHardwareSettings hw) => new() { os = os, deviceHardware = hw, threshold_BatteryLevel = hw?.threshold_BatteryLevel ?? 0 };
        var doc = new DeviceSettingsJson
        {
            platform = settings.platform.ToString(),
            androidSettings = (settings.androidSettings ?? Array.Empty<AndroidDevice>()).Select(e => ToJson(e.os.ToString(), e.deviceHardware)).ToArray(),
            iosSettings = (settings.iosSettings ?? Array.Empty<IOSDevice>()).Select(e => ToJson(e.os.ToString(), e.deviceHardware)).ToArray(),
            lowEndDeviceSettings = settings.lowEndDeviceSettings,
            limitadsettings = settings.limitadsettings,
            lowMemorySettings = settings.lowMemorySettings,
        };
        string text = JsonSerializer.Serialize(doc, Json);
        Debug.Log("Json String: " + text + "\n ============= Json Ends here ==============");
        return text;
    }

    /// <summary>Converts a document without classifying the device.</summary>
    public void GetJsonText(string document)
    {
        if (!TryConvert(document, out var converted)) return;
        deviceSettings = converted;
        // The array is not null here, because TryConvert turns a missing list into an empty one.
        if (deviceSettings.androidSettings.Length > 0) Debug.Log("Device settings are: " + deviceSettings.androidSettings[0].os);
    }

    // ----- helpers -----

    // A damaged document, or a platform or OS it does not name exactly, changes nothing: the switches keep their
    // defaults and boot goes on.
    static bool TryConvert(string document, out DeviceSettings converted)
    {
        converted = null;
        DeviceSettingsJson doc;
        // Blank text, like a document that is just the JSON word null, gives null and returns
        // false below without an error in the log.
        try { doc = string.IsNullOrWhiteSpace(document) ? null : JsonSerializer.Deserialize<DeviceSettingsJson>(document, Json); }
        catch (JsonException e)
        {
            Debug.LogError("Device settings document is damaged; ad switches keep their defaults: " + e.Message);
            return false;
        }
        if (doc == null) return false;
        try
        {
            // ToArray makes the lazy Select run inside this try. Without it, a bad os name would
            // throw only when the array was first used, outside the catch. One bad entry therefore
            // rejects the whole document.
            converted = new DeviceSettings
            {
                platform = ParseName<DeviceType>(doc.platform, "platform"),
                androidSettings = (doc.androidSettings ?? Array.Empty<DeviceJson>()).Select(e => new AndroidDevice { os = ParseName<AndroidOS>(e?.os, "os"), deviceHardware = WithBattery(e) }).ToArray(),
                iosSettings = (doc.iosSettings ?? Array.Empty<DeviceJson>()).Select(e => new IOSDevice { os = ParseName<IOSOS>(e?.os, "os"), deviceHardware = WithBattery(e) }).ToArray(),
                lowEndDeviceSettings = doc.lowEndDeviceSettings,
                limitadsettings = doc.limitadsettings,
                lowMemorySettings = doc.lowMemorySettings,
            };
            return true;
        }
        catch (FormatException e)
        {
            Debug.LogError("Device settings document is not usable; ad switches keep their defaults: " + e.Message);
            converted = null;
            return false;
        }
    }

    static DeviceHardwareSettings WithBattery(DeviceJson entry)
    {
        // The entry itself is not null here: os is parsed first, and ParseName has already thrown
        // for a null entry. Missing hardware becomes a fresh record, and the entry's battery
        // threshold replaces whatever the nested one held.
        var hw = entry.deviceHardware ?? new DeviceHardwareSettings();
        hw.threshold_BatteryLevel = entry.threshold_BatteryLevel;
        return hw;
    }

    static T ParseName<T>(string name, string key) where T : struct, Enum
    {
        // Compares whole names, case included. Enum.Parse would also accept numbers such as "2",
        // which this rejects along with null.
        foreach (var value in Enum.GetValues<T>())
            if (value.ToString() == name) return value;
        throw new FormatException($"\"{key}\" is \"{name}\", which is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    /// <summary>
    /// Works in two passes. The first examines entries whose display name occurs in the OS string;
    /// the second examines the Any entries, but only if no threshold was hit before. A match alone
    /// does not stop it: with the built-in document, an Android 8.1 device above all its thresholds
    /// is examined again under Any, and that entry ends up as the current device.
    /// </summary>
    void Classify<TEntry>(TEntry[] entries, Func<TEntry, bool> isAny, Func<TEntry, string> displayName, Func<TEntry, string> valueName,
        Func<TEntry, DeviceHardwareSettings> hardware, Action<TEntry> setCurrent, bool strictlyBelow, bool anyMatchesFirstPass)
    {
        if (entries == null || entries.Length == 0) return;
        string os = SystemInfo.operatingSystem ?? "";
        bool fired = false;
        foreach (var entry in entries)
        {
            string name = displayName(entry);
            // An entry without a display name can take part in this pass only if it is Any and the
            // platform allows it.
            bool matches = name.Length > 0 ? os.Contains(name, StringComparison.Ordinal) : anyMatchesFirstPass && isAny(entry);
            if (!matches) continue;
            Debug.Log("========== " + name + " Detected =============");
            setCurrent(entry);
            // The |= operator calls Examine for every matching entry, even after one has fired, so
            // several entries can apply their profiles in document order.
            fired |= Examine(name, hardware(entry), strictlyBelow);
        }
        if (fired) return;
        foreach (var entry in entries)
        {
            if (!isAny(entry)) continue;
            setCurrent(entry);
            // Any has no display name, so the enum name is used in the log and event texts.
            Examine(valueName(entry), hardware(entry), strictlyBelow);
        }
    }

    // The three threshold tests of one entry. A fact the machine does not tell (graphics memory or battery
    // unknown) skips its test: an unknown is not a weak device.
    bool Examine(string name, DeviceHardwareSettings hw, bool strictlyBelow)
    {
        // The tests run in the order memory, graphics, battery, and each hit calls SetAdsControl,
        // so the last hit decides the flags. With the built-in Android 8.1 entry, memory 2048 sets
        // lowEndDevice true and limitAds false; a battery at 0.15 then turns them to false and
        // true.
        if (hw == null) return false;
        bool fired = false;
        int ram = SystemInfo.systemMemorySize;
        if (ram > 0 && (strictlyBelow ? ram < hw.threshold_SystemMemory : ram <= hw.threshold_SystemMemory))
        {
            Debug.Log("========== " + name + " Has low Ram than threshold =============");
            Report("LOW_RAM_OS_" + name + "_RAM_" + ram.ToString(CultureInfo.InvariantCulture));
            SetAdsControl(hw.onLowMemorySettings);
            fired = true;
        }
        int gpu = SystemInfo.graphicsMemorySize;
        // Zero counts as a known value here, unlike for memory above; only a negative one skips
        // the test.
        if (gpu >= 0 && (strictlyBelow ? gpu < hw.threshold_GraphicsMemory : gpu <= hw.threshold_GraphicsMemory))
        {
            Debug.Log("========== " + name + " Has low Graphics than threshold =============");
            SetAdsControl(hw.onlowGraphicsMemorySettings);
            Report("LOW_GRAPHICS_OS_" + name + "_GRAPHICS_MEMORY_" + gpu.ToString(CultureInfo.InvariantCulture));
            fired = true;
        }
        float battery = SystemInfo.batteryLevel;
        // The level is a fraction and the threshold a percentage, so 20 becomes 0.2. Equality
        // counts as low on both platforms, whatever strictlyBelow says.
        if (battery >= 0f && battery <= hw.threshold_BatteryLevel / 100f)
        {
            Debug.Log("========== " + name + " Has low Battery than threshold =============");
            // The invariant culture keeps the event name the same in every locale: 0.15 is not
            // written with a comma.
            Report("LOW_BATTERY_OS_" + name + "_BATTERY_" + battery.ToString(CultureInfo.InvariantCulture));
            SetAdsControl(hw.onLowBatterySettings);
            fired = true;
        }
        return fired;
    }

    static void Report(string eventName)
    {
        // Without an analytics instance the event is dropped, and classification goes on.
        var analytics = TovoAnalysisManager.Instance;
        if (analytics != null) analytics.sendRemoteConfigDeviceAnalytics(eventName);
    }
}
