/*
 * Describes, per platform and OS version, the hardware limits a device is measured against and the
 * ad kinds it may use. DeviceSettingsJson and DeviceJson hold platform and OS as text, while
 * DeviceSettings, AndroidDevice and IOSDevice hold them as enums. Both shapes share
 * DeviceHardwareSettings and AdsControl, so a change to either class alters the written document
 * as well as the game's view of it.
 */
namespace Game;

public enum DeviceType { Android = 0, Ios = 1 }

/// <summary>
/// Values rise with the version, so comparing them as numbers follows release order. They are
/// positions in this list, not API levels: Android_10 is 9.
/// </summary>
public enum AndroidOS
{
    Any = 0, Android_5_0 = 1, Android_5_1 = 2, Android_6_0 = 3, Android_7_0 = 4, Android_7_1 = 5, Android_8_0 = 6,
    Android_8_1 = 7, Android_9_0 = 8, Android_10 = 9, Android_11 = 10, Android_12 = 11,
}

public enum IOSOS { Any = 0, IOS_11 = 1, IOS_12 = 2, IOS_13 = 3, IOS_14 = 4, IOS_15 = 5 }

/// <summary>The device settings as the game uses them.</summary>
[Serializable]
public class DeviceSettings
{
    public DeviceType platform;
    public AndroidDevice[] androidSettings = Array.Empty<AndroidDevice>();
    public IOSDevice[] iosSettings = Array.Empty<IOSDevice>();
    /// <summary>
    /// The three profiles have no initializer, so in an object built in code they are null until
    /// assigned, unlike the arrays above.
    /// </summary>
    public AdsControl lowEndDeviceSettings;
    public AdsControl limitadsettings;
    public AdsControl lowMemorySettings;
}

[Serializable]
public class AndroidDevice
{
    public AndroidOS os;
    public DeviceHardwareSettings deviceHardware = new();
}

[Serializable]
public class IOSDevice
{
    public IOSOS os;
    public DeviceHardwareSettings deviceHardware = new();
}

[Serializable]
public class DeviceHardwareSettings
{
    public int threshold_SystemMemory = 2048;
    public DeviceLowMemorySettings onLowMemorySettings = new();
    public int threshold_GraphicsMemory = 512;
    public DeviceLowMemorySettings onlowGraphicsMemorySettings = new();
    public int threshold_BatteryLevel;
    public DeviceLowMemorySettings onLowBatterySettings = new();
}

[Serializable]
public class DeviceLowMemorySettings
{
    public bool lowEndDevice;
    public bool limitAds;
}

/// <summary>Which ad kinds a profile lets the layer use.</summary>
[Serializable]
public class AdsControl
{
    public bool banner;
    public bool adaptiveBanner;
    public bool native;
    public bool staticAd;
    public bool interstitialAd;
    public bool RewardedAd;
    public bool RewardedInterstitialAd;
    public bool appOpenAd;

    /// <summary>Copies the profile into the layer's per-kind switches.</summary>
    public void ApplyToSwitches()
    {
        // All eight switches are overwritten, so a kind left false in the profile is turned off
        // even if it was on before.
        AdConstants.showBannerAd = banner;
        AdConstants.showAdaptiveBannerAd = adaptiveBanner;
        AdConstants.showNativeBannerAd = native;
        AdConstants.showStaticAd = staticAd;
        AdConstants.showInterstitialAd = interstitialAd;
        AdConstants.showRewardedAd = RewardedAd;
        AdConstants.showRewardedInterstitialAd = RewardedInterstitialAd;
        AdConstants.showAppOpenAd = appOpenAd;
    }
}

/// <summary>The settings document as written: platform and OS by name.</summary>
[Serializable]
public class DeviceSettingsJson
{
    public string platform;
    public DeviceJson[] androidSettings;
    public DeviceJson[] iosSettings;
    public AdsControl lowEndDeviceSettings;
    public AdsControl limitadsettings;
    public AdsControl lowMemorySettings;
}

[Serializable]
public class DeviceJson
{
    public string os;
    public DeviceHardwareSettings deviceHardware = new();
    /// <summary>
    /// Separate from the threshold inside deviceHardware: this one starts at 20, that one at 0.
    /// </summary>
    public int threshold_BatteryLevel = 20;
}
