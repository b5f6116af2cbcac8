/*
 * Builds the ad and connectivity test scene entirely in code. Build makes a camera, a canvas and
 * three panels, and puts an InternetAvailabilityTest and a TestingAds component on two of them.
 * Buttons call methods on those instances directly, and the components get their output labels by
 * field assignment, so each component must be added before its labels and buttons are wired. The
 * ad buttons come from one table, which keeps object name, caption and action together.
 */
using Engine.SceneManagement;
using Engine.UI;
using TovoInternetAvailability;

namespace Game;

/// <summary>"AdsTesting": the QA scene at the end of the build with the internet check panel and the ad test panel.</summary>
public static class AdsTestingScene
{
    public const string Name = "AdsTesting";

    /// <summary>
    /// One row per button: the object's name, its caption and the call made on the panel's
    /// TestingAds. The grid fills in table order, so 18 rows give six lines of three. The op text
    /// also picks the button style, so renaming one can change its colour.
    /// </summary>
    static readonly (string op, string label, Action<TestingAds> call)[] AdButtons =
    {
        ("RequestStatic()", "Load static", t => t.RequestStatic()),
        ("ShowStatic()", "Show static", t => t.ShowStatic()),
        ("RequestInterstitial()", "Load interstitial", t => t.RequestInterstitial()),
        ("ShowInterstitial()", "Show interstitial", t => t.ShowInterstitial()),
        ("RequestRewarded()", "Load rewarded", t => t.RequestRewarded()),
        ("ShowRewarded()", "Show rewarded", t => t.ShowRewarded()),
        ("RequestRewardedInterstitial()", "Load rewarded int.", t => t.RequestRewardedInterstitial()),
        ("ShowRewardedInterstitial()", "Show rewarded int.", t => t.ShowRewardedInterstitial()),
        ("ShowAppOpen()", "Show app open", t => t.ShowAppOpen()),
        ("ShowBanner()", "Show banner", t => t.ShowBanner()),
        ("HideBanner()", "Hide banner", t => t.HideBanner()),
        ("DestroyBanner()", "Destroy banner", t => t.DestroyBanner()),
        ("ShowAdaptiveBanner()", "Show adaptive", t => t.ShowAdaptiveBanner()),
        ("HideAdaptiveBanner()", "Hide adaptive", t => t.HideAdaptiveBanner()),
        ("DestroyAdaptiveBanner()", "Destroy adaptive", t => t.DestroyAdaptiveBanner()),
        ("ShowNativeBanner()", "Show native", t => t.ShowNativeBanner()),
        ("HideNativeBanner()", "Hide native", t => t.HideNativeBanner()),
        ("DestroyNativeBanner()", "Destroy native", t => t.DestroyNativeBanner()),
    };

    /// <summary>
    /// Every call creates a new set of objects and nothing here is reused, so it is meant to run
    /// once for each load of the scene.
    /// </summary>
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.Hex("#12152F");

        var canvas = UiFactory.Canvas("AdsTestingCanvas");
        UiFactory.Backdrop(canvas, "Backdrop");
        var title = UiFactory.Label(canvas, "Title", "AD LAYER TEST BENCH", 40, null, TextAnchor.MiddleCenter, Engine.Rendering.FontStyle.Bold);
        title.rectTransform.Place(UiAnchor.Top, new Vector2(900, 64), new Vector2(0, -16));
        // Loads by scene name, so this string must match the menu's registered name.
        var home = UiFactory.Button(canvas, "LoadMainMenu()", "Menu", () => SceneManager.LoadScene("MainMenu"), ButtonStyle.Neutral, new Vector2(150, 64));
        home.GetComponent<RectTransform>().Place(UiAnchor.TopLeft, new Vector2(150, 64), new Vector2(24, -16), UiAnchor.TopLeft);

        // Internet check, top left.
        var net = UiFactory.Panel(canvas, "InternetPanel", new Vector2(400, 250));
        // This panel spans 100 to 350 units below the top, and the log panel reaches 30 + 324 =
        // 354 above the bottom. The two stay apart only on a canvas at least 704 units high.
        net.rectTransform.Place(UiAnchor.TopLeft, new Vector2(400, 250), new Vector2(24, -100), UiAnchor.TopLeft);
        // Added before its labels exist; result and message are assigned below, and the button
        // binds to this same instance.
        var netTest = net.gameObject.AddComponent<InternetAvailabilityTest>();
        var netTitle = UiFactory.Label(net, "Heading", "Internet", 28, null, TextAnchor.MiddleCenter, Engine.Rendering.FontStyle.Bold);
        netTitle.rectTransform.Place(UiAnchor.Top, new Vector2(360, 44), new Vector2(0, -12));
        netTest.result = UiFactory.Label(net, "result", "Not checked yet", 22);
        netTest.result.rectTransform.Place(UiAnchor.Center, new Vector2(360, 36), new Vector2(0, 30));
        netTest.message = UiFactory.Label(net, "message", "", 20, UiTheme.current.textMuted);
        netTest.message.rectTransform.Place(UiAnchor.Center, new Vector2(360, 30), new Vector2(0, -6));
        var check = UiFactory.Button(net, "CheckConnection()", "Check connection", netTest.CheckConnection, ButtonStyle.Accent, new Vector2(300, 64));
        check.GetComponent<RectTransform>().Place(UiAnchor.Bottom, new Vector2(300, 64), new Vector2(0, 18), UiAnchor.Bottom);

        // The ad test panel: its buttons on the right, its log below the internet panel.
        var ads = UiFactory.Panel(canvas, "TestingAdsPanel", new Vector2(800, 590));
        ads.rectTransform.Place(UiAnchor.TopRight, new Vector2(800, 590), new Vector2(-24, -100), UiAnchor.TopRight);
        // The grid's lambdas, the internet button and the log label all refer to this instance, so
        // it has to be created before them.
        var testing = ads.gameObject.AddComponent<TestingAds>();
        var grid = UiFactory.Element(ads, "Buttons").Stretch(20, 100, 20, 20);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Three columns take 3 * 245 + 2 * 12 = 759 units, which fits the 800-wide panel with 20
        // at each side. A wider cell or gap needs a wider panel.
        layout.cellSize = new Vector2(245, 62);
        layout.spacing = new Vector2(12, 12);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        // A foreach gives each pass its own call variable, so each lambda keeps its own row's
        // action. Operations starting with "Show" get the primary style and the rest the neutral
        // one; the ordinal comparison keeps this independent of culture.
        foreach (var (op, label, call) in AdButtons)
            UiFactory.Button(grid, op, label, () => call(testing), op.StartsWith("Show", StringComparison.Ordinal) ? ButtonStyle.Primary : ButtonStyle.Neutral, new Vector2(245, 62));
        // Sits outside the grid, at the panel's bottom edge, and calls TestingAds' own check
        // instead of the internet panel's component.
        var checkInternet = UiFactory.Button(ads, "CheckInternet()", "Check internet (ad panel)", testing.CheckInternet, ButtonStyle.Accent, new Vector2(360, 62));
        checkInternet.GetComponent<RectTransform>().Place(UiAnchor.Bottom, new Vector2(360, 62), new Vector2(0, 20), UiAnchor.Bottom);

        var logPanel = UiFactory.Panel(canvas, "LogPanel", new Vector2(400, 324), UiTheme.current.card);
        logPanel.rectTransform.Place(UiAnchor.BottomLeft, new Vector2(400, 324), new Vector2(24, 30), UiAnchor.BottomLeft);
        // The log sits on a panel of its own, outside TestingAds' object, so the component reaches
        // it only through this field. Lower-left alignment keeps the last lines against the bottom
        // edge.
        testing.logText = UiFactory.Label(logPanel, "logText", "", 12, null, TextAnchor.LowerLeft);
        testing.logText.rectTransform.Stretch(14, 10, 14, 10);
        // Wrapping breaks long lines at the width of the 400-unit panel less its margins.
        testing.logText.wordWrap = true;
    }
}
