/*
 * Registers with the engine runtime, by name, the factories for the ad layer's templates and
 * assets, and builds in code the controller object and its helper objects. Register has to run
 * first, since CreateController and EnsureDispatcher look up by name templates that it adds. The
 * template and asset factories are lambdas or method references, so the runtime decides when each
 * object is built. ResetStatics calls the reset of each ad-layer class in turn.
 */
using AdNetwork;
using Dispatch;
using Engine.UI;
using TovoInternetAvailability;

namespace Game;

/// <summary>
/// What the ad layer's scene data and stored assets hold: the controller's configuration, the templates it
/// loads by name, the connectivity endpoints and the built-in device-settings document.
/// </summary>
public static class AdSetup
{
    /// <summary>Endpoints given on the command line; null keeps the two built-in ones.</summary>
    public static List<string> ConnectivityEndpoints;

    public static void Register(EngineRuntime rt)
    {
        rt.AddTemplate(DeviceSettingsManager.TemplateName, () =>
        {
            var go = new GameObject(DeviceSettingsManager.TemplateName);
            go.AddComponent<DeviceSettingsManager>();
            go.AddComponent<GarbageMemoryManager>();
            return go;
        });
        rt.AddTemplate(AdController.DispatcherTemplate, MainThreadDispatcher.CreateTemplateObject);
        rt.AddTemplate(AdController.LoadingOverlayTemplate, AdsLoadingOverlay.Build);
        NoAdDialog.Register(rt);
        PromoSetup.Register(rt);
        // The factory below captures this local, so assigning another list to
        // ConnectivityEndpoints after Register has run does not reach the settings asset.
        var endpoints = ConnectivityEndpoints;
        rt.AddAsset(WebsiteSettings.AssetName, () =>
        {
            var settings = ScriptableObject.CreateInstance<WebsiteSettings>();
            // The asset gets its own copy of the list, so later edits to either one leave the
            // other alone. With null, the list that CreateInstance set up stays.
            if (endpoints != null) settings.websitesToPing = new List<string>(endpoints);
            return settings;
        });
        rt.AddAsset(BuiltInDeviceSettings.AssetName, () => new TextAsset(BuiltInDeviceSettings.Document));
    }

    /// <summary>The controller as the boot scene holds it: the stand-in network's ad units and a release's switches.</summary>
    public static AdController CreateController()
    {
        var go = new GameObject("AdController");
        var panels = go.AddComponent<BannerBgManager>();
        panels.BannerColor = Color.Hex("#1D2147");
        panels.bannerBorderColor = Color.Hex("#FFCF6B");
        panels.adaptiveColor = Color.Hex("#1D2147");
        panels.adaptiveBorderColor = Color.Hex("#5B8CFF");
        panels.nativeColor = Color.Hex("#232A5C");
        panels.nativeBorderColor = Color.Hex("#FFCF6B");
        panels.adLabelColor = Color.Hex("#FFCF6B");
        PromoSetup.AddComponents(go);
        var c = go.AddComponent<AdController>();
        c.ANDROID_AppID = "demo-app~1000";
        c.ANDROID_Banner = "demo-app/banner";
        c.ANDROID_NativeBanner = "demo-app/native-banner";
        c.ANDROID_Static = "demo-app/static";
        c.ANDROID_Interstitial = "demo-app/interstitial";
        c.ANDROID_Rewarded = "demo-app/rewarded";
        c.ANDROID_Rewarded_Interstitial = "demo-app/rewarded-interstitial";
        c.ANDROID_OPEN_ADS = "demo-app/app-open";
        c.android_TestingDeviceId = "";
        c.showLogs = true;
        c.sendAdPaidEvents = true;
        c.showAdsOnBecomeActive = true;
        c.showCrossPromotions = true;
        c.showBannerBackground = true;
        c.banner_Position = 1;
        c.adaptiveBannerPosition = 1;
        c.nativebannerPosition = 4;
        // Both dialogs are looked up under the names NoAdDialog.Register used, which is why
        // Register must come before this method.
        c.rewardedAdNotAvailable = Resources.Load(NoAdDialog.AdNotAvailable);
        c.internetNotAvailable = Resources.Load(NoAdDialog.InternetNotAvailable);
        new GameObject("PluginCallbacks").AddComponent<PluginCallbacksTest>();
        var analytics = new GameObject("Analytics");
        analytics.AddComponent<TovoAnalysisManager>();
        analytics.AddComponent<TovoSessionTimeManager>();
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        return c;
    }

    /// <summary>Creates the main-thread dispatcher from its template unless one exists.</summary>
    public static void EnsureDispatcher()
    {
        // The check makes repeated calls harmless: a second call leaves the existing dispatcher
        // alone. If the template is not found, no dispatcher is created, and PluginCallbacksTest
        // then logs banner failures without taking the banner down.
        if (MainThreadDispatcher.Exists()) return;
        var template = Resources.Load(AdController.DispatcherTemplate);
        if (template != null) Object.Instantiate(template);
    }

    /// <summary>Every ad-layer static back to its process-start value.</summary>
    public static void ResetStatics()
    {
        AdConstants.Reset();
        AdController.ResetStatics();
        ConnectionManager.ResetStatics();
        PluginCallbacksTest.ResetStatics();
        TovoAnalysisManager.Instance = null;
        AnalyticsManager.ResetInstance();
        PromoSetup.ResetStatics();
        // This is an engine-wide setting and not a field of the ad layer, so it has to be set back
        // by hand along with the statics.
        Engine.Scripting.GarbageCollector.GCMode = Engine.Scripting.GarbageCollector.Mode.Enabled;
    }
}
