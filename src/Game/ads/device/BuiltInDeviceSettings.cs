/*
 * Holds the default device-settings JSON as a constant, which AdSetup registers as a text asset
 * under AssetName.
 */
namespace Game;

/// <summary>The device-settings document the game ships with, written compactly as it is stored.</summary>
public static class BuiltInDeviceSettings
{
    public const string AssetName = "DefaultDeviceSettings";

    /// <summary>
    /// DeviceSettingsManager matches platform and os names exactly, capitals included, so one
    /// misspelt name rejects the whole document. The battery threshold beside deviceHardware is the
    /// one that counts, as it overwrites the nested one on reading. For example, an Android 8.1
    /// device reporting 2048 for memory is at the first entry's threshold and gets lowEndDevice
    /// true.
    /// </summary>
    public const string Document =
        "{\"platform\":\"Android\",\"androidSettings\":[{\"os\":\"Android_8_1\",\"deviceHardware\":{\"threshold_SystemMemory\":2048,\"onLowMemorySettings\":{\"lowEndDevice\":true,\"limitAds\":false},\"threshold_GraphicsMemory\":512,\"onlowGraphicsMemorySettings\":{\"lowEndDevice\":false,\"limitAds\":true},\"threshold_BatteryLevel\":20,\"onLowBatterySettings\":{\"lowEndDevice\":false,\"limitAds\":true}},\"threshold_BatteryLevel\":20},{\"os\":\"Any\",\"deviceHardware\":{\"threshold_SystemMemory\":1600,\"onLowMemorySettings\":{\"lowEndDevice\":false,\"limitAds\":true},\"threshold_GraphicsMemory\":256,\"onlowGraphicsMemorySettings\":{\"lowEndDevice\":true,\"limitAds\":false},\"threshold_BatteryLevel\":10,\"onLowBatterySettings\":{\"lowEndDevice\":false,\"limitAds\":true}},\"threshold_BatteryLevel\":10}],\"iosSettings\":[],\"lowEndDeviceSettings\":{\"banner\":true,\"adaptiveBanner\":true,\"native\":false,\"staticAd\":true,\"interstitialAd\":false,\"RewardedAd\":false,\"RewardedInterstitialAd\":true,\"appOpenAd\":false},\"limitadsettings\":{\"banner\":false,\"adaptiveBanner\":false,\"native\":false,\"staticAd\":false,\"interstitialAd\":false,\"RewardedAd\":false,\"RewardedInterstitialAd\":false,\"appOpenAd\":false},\"lowMemorySettings\":{\"banner\":true,\"adaptiveBanner\":true,\"native\":true,\"staticAd\":true,\"interstitialAd\":false,\"RewardedAd\":false,\"RewardedInterstitialAd\":true,\"appOpenAd\":false}}";
}
