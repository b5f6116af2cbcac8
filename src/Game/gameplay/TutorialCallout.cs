using Engine.Rendering;
using Engine.UI;
using ThirdPerson;

namespace Game;

/// <summary>
/// A tutorial's callout: a bubble with one line of what to press, and a pointer from the bubble to each control it
/// names, shown while the tutorial's prompt pulses (and a moment after). The bubble takes the first place near the
/// control that keeps clear of the rest of the HUD (dialogue banner, minimap, pause button, objective, buttons).
/// </summary>
public class TutorialCallout : MonoBehaviour
{
    /// <summary>The prompt whose pulse the callout goes with.</summary>
    public Animator prompt;
    /// <summary>The controls the pointers point at; the first is the one the bubble stands by.</summary>
    public RectTransform[] targets = Array.Empty<RectTransform>();
    public PlayerRig rig;
    /// <summary>The car's prompt stops the car to have the player get out: the callout goes once the player is on foot.</summary>
    public bool onlyWhileDriving;
    /// <summary>Seconds the callout stays after the pulse stops, so a short prompt can still be read.</summary>
    public float linger = 1.2f;

    public Image bubble;
    public Text label;
    public CalloutPointer pointer;

    /// <summary>Paths of what the bubble keeps clear of, besides the on-screen controls.</summary>
    public static readonly string[] Avoid =
    {
        "GamePlayHud/OnPausePressed", "MinimapCanvas/Minimap", "DialoguePanel", "ObjectiveHud/ObjectiveCard",
        "ObjectiveHud/HudCoinsTxtBg", "ObjectiveHud/MarkerArrow", "ObjectiveHud/MarkerDistance",
        "rocketLauncher_Clicked", "TouchControls/Joystick",
    };

    public static readonly Vector2 BubbleSize = new(440f, 56f);
    const float Gap = 44f, Margin = 12f, Clearance = 8f;

    float _shown = -1f, _after;
    int _placedFor = -1;
    readonly List<Rect> _obstacles = new();
    Rect _robot;

    /// <summary>Whether the callout is up (its bubble drawn).</summary>
    public bool Showing => bubble != null && bubble.gameObject.activeSelf;

    public override void Start() => SetShown(false);

    public override void Update()
    {
        bool done = onlyWhileDriving && !(rig != null && rig.car != null && rig.car.isDriving);
        bool pulsing = !done && prompt != null && prompt.enabled && prompt.gameObject.activeInHierarchy
            && targets.Length > 0 && targets[0] != null && targets[0].gameObject.activeInHierarchy;
        if (pulsing) _after = linger;
        else if (_after > 0f && !done) _after -= Time.unscaledDeltaTime;
        else _after = 0f;
        bool want = pulsing || _after > 0f;
        if (want != Showing) SetShown(want);
        if (!want) return;

        int size = Screen.width * 8192 + Screen.height;
        if (size != _placedFor) { Place(); _placedFor = size; }
        _shown += Time.unscaledDeltaTime;
        // Pops in, then sits still; it fades out over the end of its linger.
        float k = _shown;
        float scale = k < 0.16f ? 0.6f + k / 0.16f * 0.5f : k < 0.3f ? 1.1f - (k - 0.16f) / 0.14f * 0.1f : 1f;
        bubble.transform.localScale = Vector3.one * scale;
        float alpha = pulsing ? 1f : Mathf.Clamp01(_after / 0.4f);
        if (_group != null) _group.alpha = alpha;
    }

    CanvasGroup _group;

    void SetShown(bool on)
    {
        if (bubble != null) bubble.gameObject.SetActive(on);
        if (pointer != null) pointer.gameObject.SetActive(on);
        _group ??= GetComponent<CanvasGroup>();
        if (on) { _shown = 0f; _placedFor = -1; }
    }

    /// <summary>Puts the bubble in the first clear place beside its control and aims the pointers.</summary>
    public void Place()
    {
        var own = bubble.canvas;
        float k = own != null ? own.scaleFactor : 1f;
        if (!(k > 0f)) return;
        var area = own != null ? own.CanvasArea : new Rect(0, 0, Screen.width, Screen.height);
        _obstacles.Clear();
        foreach (var path in Avoid) AddObstacle(GameObject.Find(path), k);
        var touch = FindObjectOfType<TouchControls.TouchControlsRig>();
        if (touch != null) foreach (var b in touch.buttons) AddObstacle(b != null ? b.gameObject : null, k);
        // The panels the ad banners stand on, in window pixels.
        var panels = FindObjectOfType<BannerBgManager>();
        if (panels != null && AdController.instance != null && AdController.instance.showBannerBackground)
        {
            AddPanel(panels.showBannerBg, panels.bannerPos, panels.bannerWidht, panels.bannerHeight, k);
            AddPanel(panels.showAdaptiveBg, panels.adaptivePos, panels.adaptiveBannerWidht, panels.adaptiveBannerHeight, k);
            AddPanel(panels.showNativeBg, panels.nativePos, panels.nativeWidht, panels.nativeHeight, k);
        }
        _robot = new Rect(area.center.x - 100f, area.y + area.height * 0.4f, 200f, area.height * 0.3f);

        var t = CanvasRectOf(targets[0], k);
        var c = t.center;
        float r = MathF.Max(t.width, t.height) * 0.5f;
        var at = Choose(area, c, r, out bool clear);
        if (!clear) Debug.LogWarning($"TutorialCallout: no clear place for '{label?.text}' at {Screen.width}x{Screen.height}; it stands over other controls.");
        // The bubble is placed from the canvas's top-left corner, in canvas units.
        var rt = bubble.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = BubbleSize;
        rt.anchoredPosition = new Vector2(at.x, -at.y);
        if (pointer != null)
        {
            pointer.bubble = rt;
            pointer.targets = targets;
        }
    }

    /// <summary>
    /// The bubble's centre: of the places on a grid over the canvas that keep clear of everything else, the one
    /// nearest the control, a little above it rather than beside or below, so the pointer stays short.
    /// </summary>
    Vector2 Choose(Rect area, Vector2 c, float r, out bool clear)
    {
        var size = BubbleSize;
        var fallback = new Vector2(Math.Clamp(c.x, area.x + Margin + size.x * 0.5f, area.xMax - Margin - size.x * 0.5f), c.y - r - Gap - size.y * 0.5f);
        float best = float.MaxValue;
        Vector2 pick = fallback;
        const float Step = 16f;
        for (float y = area.y + Margin + size.y * 0.5f; y <= area.yMax - Margin - size.y * 0.5f; y += Step)
            for (float x = area.x + Margin + size.x * 0.5f; x <= area.xMax - Margin - size.x * 0.5f; x += Step)
            {
                var box = new Rect(x - size.x * 0.5f, y - size.y * 0.5f, size.x, size.y);
                // Room for the pointer between the bubble and the control.
                float dx = MathF.Max(0f, MathF.Max(box.x - c.x, c.x - box.xMax)), dy = MathF.Max(0f, MathF.Max(box.y - c.y, c.y - box.yMax));
                float gap = MathF.Sqrt(dx * dx + dy * dy) - r;
                if (gap < Gap * 0.6f) continue;
                // Over the robot in the middle of the screen only where nothing else is clear.
                float score = gap + (y > c.y ? 200f : 0f) + MathF.Abs(x - c.x) * 0.15f + (box.Overlaps(_robot) ? 160f : 0f);
                if (score >= best || !Clear(box)) continue;
                best = score;
                pick = new Vector2(x, y);
            }
        clear = best < float.MaxValue;
        return pick;
    }

    bool Clear(Rect box)
    {
        var wide = new Rect(box.x - Clearance, box.y - Clearance, box.width + Clearance * 2f, box.height + Clearance * 2f);
        foreach (var o in _obstacles) if (wide.Overlaps(o)) return false;
        return true;
    }

    void AddPanel(bool shown, BannerPositionValues at, float w, float h, float k)
    {
        if (shown && at != null && w > 0f && h > 0f) _obstacles.Add(new Rect(at.posX / k, at.posY / k, w / k, h / k));
    }

    void AddObstacle(GameObject go, float k)
    {
        if (go == null || !go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) _obstacles.Add(CanvasRectOf(rt, k));
    }

    /// <summary>Another canvas's element in this canvas's units (canvases may scale differently).</summary>
    static Rect CanvasRectOf(RectTransform rt, float k)
    {
        var s = rt.ScreenRect;
        return new Rect(s.x / k, s.y / k, s.width / k, s.height / k);
    }
}
