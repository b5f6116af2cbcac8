/*
 * Gives tests of showing ads a small running game and one ordered record of what happened.
 * StartGame has to come first: it starts the runtime, loads the scene and creates the script
 * driver. Loaded then returns a filled ad whose handlers write to the same list as the game's
 * focus hook, so a test can check their order. Notes may arrive from the delivery thread, so the
 * list is locked, and readers first let that thread catch up.
 */
using Engine.Automation;
using Engine.UI;

namespace AdNetwork.Tests;

/// <summary>
/// A game scene under the ad client: a behaviour that records its frames and focus hooks, a button of the game's,
/// and ads of every kind whose notifications go into the same ordered list as the focus hooks.
/// </summary>
public abstract class ShowFixture : AdFixture
{
    public sealed class GameProbe : MonoBehaviour
    {
        public ShowFixture owner;
        /// <summary>
        /// Counts the game's frames, so a test can tell whether the game ran or stood still.
        /// </summary>
        public int updates;
        public override void Update() => updates++;
        public override void OnApplicationFocus(bool focus) => owner.Note("focus:" + focus);
    }

    /// <summary>
    /// Also serves as its own lock; touch it only while holding that lock.
    /// </summary>
    readonly List<string> _events = new();
    protected GameProbe Game;
    protected int GameClicks;
    protected ScriptDriver Driver;
    protected StringWriter DriverOut;

    protected void StartGame(AdNetworkSettings settings = null, AdEventDelivery events = AdEventDelivery.Main, int? seed = 7)
    {
        // Start takes the seed before the event delivery, the reverse of this method's own order.
        Start(settings, seed, events);
        Rt.AddScene("Game", () =>
        {
            Game = new GameObject("game").AddComponent<GameProbe>();
            // Set right after the component is added, because the focus hook uses owner without a
            // null check.
            Game.owner = this;
            var canvas = UiFactory.Canvas("Canvas");
            var b = UiFactory.Button(canvas, "gameBtn()", "Play", () => GameClicks++);
            b.GetComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(300, 200), new Vector2(-10, -10));
        });
        // Only registered here, for tests that change scenes; the game begins in the other one.
        Rt.AddScene("Other", () => new GameObject("other"));
        Rt.LoadSceneNow("Game");
        // Gives the new scene a first frame before the driver is attached.
        Tick();
        DriverOut = new StringWriter();
        Driver = new ScriptDriver(Rt, DriverOut);
    }

    public void Note(string e)
    {
        lock (_events) _events.Add(e);
    }

    /// <summary>Everything heard so far, after the delivery thread has caught up.</summary>
    protected List<string> Events
    {
        get
        {
            // Must stay outside the lock: a handler on the delivery thread needs the lock in Note,
            // so waiting for it while holding the lock could deadlock.
            Settle();
            // Returns a copy, so the caller can go through it while new notes are still being
            // added.
            lock (_events) return _events.ToList();
        }
    }

    protected void ClearEvents()
    {
        // Without this wait, a notification already queued could land after the clear and look
        // like a new one.
        Settle();
        lock (_events) _events.Clear();
    }

    protected AdPresenter Presenter => Net.Presenter;

    /// <summary>A filled ad of the kind with every notification recorded; the wrapper shows it as the game would.</summary>
    protected ShownAd Loaded(AdKind kind, string unit = null)
    {
        unit ??= "unit-" + kind;
        var ad = new ShownAd(this, kind);
        switch (kind)
        {
            case AdKind.Interstitial:
            {
                var a = new InterstitialAd(unit);
                // The kinds name their events differently, but the words recorded are the same:
                // Opening and Presented both become open, Closed and Dismissed both become close.
                // Expected lists can so be shared between kinds.
                a.Opening += () => Note("open");
                a.Paid += _ => Note("paid");
                a.Closed += () => Note("close");
                a.FailedToShow += e => Note("fail:" + e.Message);
                a.Load(new AdRequest());
                ad.Ad = a;
                // Steps frames until the fill, so the settings must allow one.
                RunUntil(a.IsLoaded);
                break;
            }
            case AdKind.Rewarded:
            {
                var a = new RewardedAd(unit);
                a.Opening += () => Note("open");
                a.Paid += _ => Note("paid");
                a.Closed += () => Note("close");
                // This kind reports its reward by an event. The rewarded interstitial gets it
                // through a callback given to Show, in ShownAd below.
                a.EarnedReward += r => Note("reward:" + r.Amount);
                a.FailedToShow += e => Note("fail:" + e.Message);
                a.Load(new AdRequest());
                ad.Ad = a;
                RunUntil(a.IsLoaded);
                break;
            }
            case AdKind.RewardedInterstitial:
            {
                // The error is ignored and the load has to fill: on a failure the ad is null and
                // the first subscription would throw.
                RewardedInterstitialAd.Load(unit, new AdRequest(), (a, _) =>
                {
                    a.Presented += () => Note("open");
                    a.Paid += _ => Note("paid");
                    a.Dismissed += () => Note("close");
                    a.FailedToPresent += e => Note("fail:" + e.Message);
                    // Assigned last, since the wait below ends once it is set; by then the
                    // handlers are attached.
                    ad.Ad = a;
                });
                RunUntil(() => ad.Ad != null);
                break;
            }
            // App open ads come here, as would a kind without a case of its own.
            default:
            {
                AppOpenAd.Load(unit, ScreenOrientation.LandscapeLeft, new AdRequest(), (a, _) =>
                {
                    a.Presented += () => Note("open");
                    a.Paid += _ => Note("paid");
                    a.Dismissed += () => Note("close");
                    a.FailedToPresent += e => Note("fail:" + e.Message);
                    ad.Ad = a;
                });
                RunUntil(() => ad.Ad != null);
                break;
            }
        }
        return ad;
    }

    protected sealed class ShownAd
    {
        readonly ShowFixture _f;
        public readonly AdKind Kind;
        public AdObject Ad;
        public ShownAd(ShowFixture f, AdKind kind) { _f = f; Kind = kind; }

        /// <summary>
        /// Calls Show of the concrete type, since the signatures differ. With no ad set, no case
        /// matches and nothing happens.
        /// </summary>
        public void Show()
        {
            switch (Ad)
            {
                case InterstitialAd a: a.Show(); break;
                case RewardedAd a: a.Show(); break;
                case RewardedInterstitialAd a: a.Show(r => _f.Note("reward:" + r.Amount)); break;
                case AppOpenAd a: a.Show(); break;
            }
        }

        public void Destroy()
        {
            switch (Ad)
            {
                case InterstitialAd a: a.Destroy(); break;
                case RewardedAd a: a.Destroy(); break;
                case RewardedInterstitialAd a: a.Destroy(); break;
                case AppOpenAd a: a.Destroy(); break;
            }
        }
    }

    /// <summary>Runs a driver script and returns its result objects (log lines left out).</summary>
    protected List<System.Text.Json.JsonElement> Drive(string script)
    {
        // Drops the output of earlier scripts, so the result holds only lines from this run.
        DriverOut.GetStringBuilder().Clear();
        Driver.Run(new StringReader(script));
        // Each line is parsed as JSON, so a line that is not JSON throws. Objects without an op
        // property are left out, and Clone makes the kept elements independent of their documents.
        return DriverOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).Where(e => e.TryGetProperty("op", out _)).ToList();
    }

    /// <summary>Runs frames until the game has its frames and focus back (the close delivered).</summary>
    protected void RunUntilReleased() => RunUntil(() => !Rt.IsHeld && !Presenter.IsBusy, 10);
}
