using Engine.Rendering;
using Engine.UI;

namespace AdNetwork;

/// <summary>
/// Puts banner views on screen, as a phone's ad client does: every loaded, shown view is drawn at its position code
/// over the game's UI (and under a full-screen creative), measured from the screen each frame so it follows a resize.
/// Opening is raised the first time a view appears, Paid the frame after; a click opens the product's store page.
/// Each view has a click area under "BannerOverlay" ("bannerN()", N its <see cref="BannerView.Number"/>), active
/// while the view is on screen, so a press on a banner does not reach the game under it and one beside it does.
/// Views may be made, shown, hidden and destroyed on any thread; the presenter picks the changes up at the frame.
/// </summary>
[RunsWhileHeld]
public sealed class BannerPresenter : EngineSystem
{
    public const string RootName = "BannerOverlay";
    /// <summary>Under the full-screen creative's canvas, over every canvas of the game.</summary>
    public const int SortingOrder = 29000;
    /// <summary>Steps a second of the creatives' movement: smooth to the eye, and most frames only copy them up.</summary>
    public const int ArtRate = 20;

    sealed class Slot
    {
        public BannerView View;
        public GameObject Area;
        public RectTransform AreaRect;
        public Button Button;
        public Rect Placed;
        public bool Active;
        public PicturesAhead.Frames Frames;
    }

    readonly AdNetworkSystem _network;
    readonly object _gate = new();
    readonly List<BannerView> _registered = new();
    readonly List<Slot> _slots = new();
    readonly BannerCreativeArt _art = new();
    int _version, _seenVersion, _numbers;
    GameObject _root;
    Canvas _canvas;
    PicturesAhead _pictures;
    bool _ownPictures;
    // The worker's own drawing of the creatives: the art keeps a scratch buffer, so the window's thread keeps the other.
    readonly BannerCreativeArt _paintedArt = new();
    PicturesAhead.Painting _paint;

    internal BannerPresenter(AdNetworkSystem network) => _network = network;

    // ----- hooks -----

    /// <summary>After the UI system (its canvases laid out) and before the full-screen presenter, which draws last.</summary>
    public override int Order => 9000;

    public override void BeforeUpdate()
    {
        if (_network.IsDisposed) return;
        if (Volatile.Read(ref _version) != _seenVersion) Sync();
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            var view = s.View;
            bool on = view.IsVisible;
            if (on != s.Active)
            {
                s.Active = on;
                s.Area.SetActive(on);
            }
            if (on) PlaceArea(s, view.GetScreenRect());
            // The impression is paid for once the view has been seen: the frame after it first appeared.
            if (view.OpeningPosted && !view.PaidPosted) PostPaid(view);
        }
    }

    // Its own method, so the frame loop above captures nothing and allocates nothing.
    void PostPaid(BannerView view)
    {
        view.PaidPosted = true;
        var value = _network.DrawPaidValue(AdKind.Banner);
        _network.Post(new Delivery(view, () => view.RaisePaid(value)));
    }

    public override void RenderOverlay(Engine.Rendering.IGraphics g)
    {
        // A full-screen creative covers the banners; nothing of them is seen meanwhile.
        if (_slots.Count == 0 || _network.IsDisposed || _network.Presenter.IsBusy || Hidden) return;
        // The creatives move in steps of the art's rate, so between two steps each one is copied up as it was.
        long step = (long)Math.Floor(Runtime.TimeState.realtime * ArtRate);
        float t = StepTime(step);
        var over = UiSystem.Current?.PointerOver;
        var pictures = Pictures(g);
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            var view = s.View;
            if (!view.IsVisible) continue;
            var r = BannerLayout.Place(view.Size, view.Position, g.Width, g.Height);
            if (r.width <= 0 || r.height <= 0) continue;
            bool hover = over != null && over == s.Area;
            var look = new PicturesAhead.Look(view, step, view.Number * 2L + (hover ? 1 : 0), r);
            if (pictures != null) s.Frames ??= pictures.Add(_paint ??= PaintStep, Color.black);
            if (KeptPicture.Begin(g, s, ArtLook(view.Number, step, hover), r, opaque: true))
            {
                var picture = pictures?.Show(s.Frames, look);
                if (PlainCreatives) _art.DrawBackground(g, r, view.Number);
                else if (picture != null) PicturesAhead.Draw(g, picture, look);
                else _art.Draw(g, r, view.Number, t, hover);
                KeptPicture.End(g);
            }
            // The worker paints the next step meanwhile.
            pictures?.Ask(s.Frames, look with { Step = step + 1 });
            if (!view.OpeningPosted)
            {
                view.OpeningPosted = true;
                _network.Post(new Delivery(view, view.RaiseOpening));
            }
        }
    }

    public override void Dispose()
    {
        lock (_gate) _registered.Clear();
        // The shared worker outlives the presenter: its views' pictures are taken off it.
        foreach (var s in _slots) _pictures?.Remove(s.Frames);
        _slots.Clear();
        if (_ownPictures) _pictures?.Dispose();
        _pictures = null;
    }

    // On the worker: the creative of a step, from what its look holds.
    void PaintStep(Engine.Rendering.IGraphics painter, in PicturesAhead.Look look)
    {
        _paintedArt.Draw(painter, look.AreaInPicture, (int)(look.Variant >> 1), StepTime(look.Step), (look.Variant & 1) != 0);
    }

    /// <summary>The creatives' moment at a step of <see cref="ArtRate"/>, wrapping every hour.</summary>
    internal static float StepTime(long step) => (float)(step % (3600L * ArtRate)) / ArtRate;

    // The worker that paints the creatives ahead, made the first time the backend can paint off its thread; null
    // while the creatives are drawn on the window's thread (no such backend, switched off, or backgrounds alone).
    PicturesAhead Pictures(Engine.Rendering.IGraphics g)
    {
        bool wanted = !PlainCreatives && PaintAhead && g is Engine.Rendering.IPicturePainting;
        // Switched off, or the shared worker stopped (a new window has its own): the pictures so far are let go.
        if (_pictures != null && (!wanted || _pictures.Stopped)) DropPictures(g);
        if (!wanted) return null;
        if (_pictures == null)
        {
            var painting = (Engine.Rendering.IPicturePainting)g;
            _ownPictures = !PaintOnOwnThread;
            _pictures = _ownPictures ? new PicturesAhead(painting.CreatePicturePainter(), ownThread: false) : PicturesAhead.Shared(painting);
        }
        _pictures.TakeReleased(g);
        return _pictures;
    }

    void DropPictures(Engine.Rendering.IGraphics g)
    {
        foreach (var s in _slots)
        {
            if (s.Frames != null) _pictures.Remove(s.Frames);
            s.Frames = null;
        }
        _pictures.TakeReleased(g);
        if (_ownPictures) _pictures.Dispose();
        _pictures = null;
    }

    // ----- inspection -----

    /// <summary>
    /// Nothing of the views is drawn while set; they keep their state and click areas. A benchmark compares a screen
    /// with and without its banners by it.
    /// </summary>
    public bool Hidden { get; set; }

    /// <summary>
    /// While set, each view's creative is drawn as its background alone, stepping as usual: a benchmark tells what
    /// drawing the creatives costs, apart from keeping and putting up their pictures, by it.
    /// </summary>
    public bool PlainCreatives { get; set; }

    /// <summary>
    /// Whether each creative's next step is painted ahead on a worker where the backend can (on by default); off,
    /// every step is drawn on the window's thread. A benchmark compares the two by it.
    /// </summary>
    public bool PaintAhead { get; set; } = true;

    /// <summary>The worker painting the creatives ahead, once made (for tests).</summary>
    internal PicturesAhead PaintingAhead => _pictures;

    /// <summary>False gives the presenter a worker of its own whose painting is left to whoever calls <see cref="PicturesAhead.PaintQueued"/> (tests).</summary>
    internal bool PaintOnOwnThread { get; set; } = true;

    /// <summary>Views the presenter knows (made and not destroyed), as of the last frame.</summary>
    public int ViewCount => _slots.Count;

    /// <summary>Views on screen as of the last frame.</summary>
    public int VisibleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slots.Count; i++) if (_slots[i].Active) n++;
            return n;
        }
    }

    /// <summary>Where the index-th view known is on screen (window pixels) as of the last frame; false when it is not shown.</summary>
    public bool TryGetOnScreen(int index, out Rect rect)
    {
        rect = default;
        if ((uint)index >= (uint)_slots.Count || !_slots[index].Active) return false;
        rect = _slots[index].Placed;
        return rect.width > 0 && rect.height > 0;
    }

    /// <summary>The store address a click on the view opens.</summary>
    public static string StoreUrl(BannerView view) => BannerCreativeArt.StoreUrl(view.Number);

    // ----- operations -----

    internal void Register(BannerView view)
    {
        lock (_gate)
        {
            view.Number = ++_numbers;
            _registered.Add(view);
            _version++;
        }
    }

    internal void Unregister(BannerView view)
    {
        lock (_gate)
        {
            if (_registered.Remove(view)) _version++;
        }
    }

    // ----- helpers -----

    // Everything the creative's pixels depend on besides its rectangle, which the kept picture compares itself.
    static ulong ArtLook(int number, long step, bool hover)
    {
        ulong h = 1469598103934665603UL;
        h = (h ^ (ulong)(uint)number) * 1099511628211UL;
        h = (h ^ (ulong)step) * 1099511628211UL;
        return (h ^ (hover ? 1UL : 2UL)) * 1099511628211UL;
    }

    // Brings the click areas in line with the views made and destroyed since the last frame (main thread).
    void Sync()
    {
        lock (_gate)
        {
            _seenVersion = _version;
            for (int i = _slots.Count - 1; i >= 0; i--)
            {
                if (_registered.Contains(_slots[i].View)) continue;
                if (_slots[i].Area != null) Object.Destroy(_slots[i].Area);
                _pictures?.Remove(_slots[i].Frames);
                _slots.RemoveAt(i);
            }
            foreach (var view in _registered)
            {
                bool known = false;
                for (int i = 0; i < _slots.Count && !known; i++) known = ReferenceEquals(_slots[i].View, view);
                if (!known) _slots.Add(MakeSlot(view));
            }
        }
    }

    Slot MakeSlot(BannerView view)
    {
        if (_root == null)
        {
            _canvas = UiFactory.Canvas(RootName, SortingOrder);
            _canvas.drawnInUiPass = false;
            _root = _canvas.gameObject;
            _root.GetComponent<RectTransform>().Stretch();
            GameObject.MarkPlatformOwned(_root);
        }
        string name = "banner" + view.Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "()";
        var rt = UiFactory.Element(_root, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = Color.clear;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 1f;
        string url = BannerCreativeArt.StoreUrl(view.Number);
        b.onClick.AddPersistentListener(() => Click(view, url), name);
        rt.gameObject.SetActive(false);
        return new Slot { View = view, Area = rt.gameObject, AreaRect = rt, Button = b };
    }

    void Click(BannerView view, string url)
    {
        if (!view.IsVisible || _network.Presenter.IsBusy) return;
        Application.OpenURL(url);
    }

    // The click area in canvas units: the canvas is scaled by the screen's height.
    void PlaceArea(Slot s, Rect r)
    {
        if (r == s.Placed) return;
        s.Placed = r;
        float k = _canvas.scaleFactor;
        s.AreaRect.Place(new Vector2(0, 1), new Vector2(r.width / k, r.height / k), new Vector2(r.x / k, -r.y / k));
    }
}
