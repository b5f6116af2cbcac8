/*
 * Keeps a size, a texture and a position for each of three panels: banner, adaptive and native. A
 * size above zero means the panel is wanted, and a missing texture means it must be built. The Set
 * methods take the size from a BannerView or a placeholder, the next OnGUI pass pads it, builds
 * the texture and computes the position, and later passes reuse all three. The Destroy methods
 * zero the size and release the texture. Update polls the screen and, when the window size
 * changes, resizes the panels that are wanted so that OnGUI rebuilds them.
 */
using AdNetwork;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Draws a bordered panel with an "AD" label behind each banner, or in its place while no banner can be asked
/// for, at the banner's position. Panels are built once per sizing and then only drawn.
/// </summary>
public class BannerBgManager : MonoBehaviour
{
    public Texture2D adaptiveTexture, bannerTexture, nativeTexture;
    public Color BannerColor, bannerBorderColor;
    public Color adaptiveColor, adaptiveBorderColor;
    public Color nativeColor, nativeBorderColor;
    public Color adLabelColor;
    /// <summary>
    /// Results, not settings: OnGUI works them out again from the sizes, so a value written from
    /// outside does not last.
    /// </summary>
    public bool showBannerBg, showAdaptiveBg, showNativeBg;
    /// <summary>
    /// In pixels, as are the adaptive and native sizes. Zero hides the panel, and DrawPanel adds
    /// its padding to these same fields when it builds the texture.
    /// </summary>
    public float bannerWidht, bannerHeight;
    public float adaptiveBannerWidht, adaptiveBannerHeight;
    public float nativeWidht, nativeHeight;
    /// <summary>
    /// The last placeholder sizes before DrawPanel pads the working ones.
    /// </summary>
    public float defaultBannerWidht, defaultBannerHeight, defaultAdaptiveWidht, defaultAdaptiveHeight, defaultNativeWidht, defaultNativeHeight;
    public int borderWidth = 3;
    public int label_Widht = 20, label_Height = 20;
    public int label_FontSize = 12;
    /// <summary>
    /// Computed together with the texture, so a changed position setting takes effect when the
    /// panel is next rebuilt.
    /// </summary>
    public BannerPositionValues bannerPos, adaptivePos, nativePos;
    public Rect LastSafeArea;
    /// <summary>
    /// (0, 0) until the first reading, which TakeSafeArea uses to tell that reading from a resize.
    /// </summary>
    public (int width, int height) LastScreenSize;
    public ScreenOrientation LastOrientation = ScreenOrientation.AutoRotation;
    public bool ConformX = true, ConformY = true;
    public bool Logging;

    // The largest panel a texture is made for: a window wider or taller than this draws its panel stretched.
    const int MaxTextureSide = 4096;
    // Whether each panel's size came from its placeholder rather than its banner, so a resize sizes it the same way.
    bool _bannerFromPlaceholder, _adaptiveFromPlaceholder, _nativeFromPlaceholder;
    readonly GUIStyle _labelStyle = new() { fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter };

    public override void Awake()
    {
        ConformX = false;
        ConformY = false;
        // Fills LastSafeArea before any panel is placed, because GetBannerPosition reads it.
        TakeSafeArea();
    }

    public override void Update() => TakeSafeArea();

    public override void OnGUI()
    {
        var controller = AdController.instance;
        if (controller == null || !controller.showBannerBackground) return;
        showBannerBg = bannerWidht > 0 && bannerHeight > 0;
        showAdaptiveBg = adaptiveBannerWidht > 0 && adaptiveBannerHeight > 0;
        showNativeBg = nativeWidht > 0 && nativeHeight > 0;
        // Passed by reference because DrawPanel writes back the texture it builds, the padded size
        // and the position.
        if (showBannerBg) DrawPanel(ref bannerTexture, ref bannerWidht, ref bannerHeight, ref bannerPos, controller.banner_Position, BannerAdTypes.BANNER, BannerColor, bannerBorderColor);
        if (showAdaptiveBg) DrawPanel(ref adaptiveTexture, ref adaptiveBannerWidht, ref adaptiveBannerHeight, ref adaptivePos, controller.adaptiveBannerPosition, BannerAdTypes.ADAPTIVE, adaptiveColor, adaptiveBorderColor);
        if (showNativeBg) DrawPanel(ref nativeTexture, ref nativeWidht, ref nativeHeight, ref nativePos, controller.nativebannerPosition, BannerAdTypes.NATIVE, nativeColor, nativeBorderColor);
    }

    // ----- sizing -----

    public void SetDefaultBannerSize()
    {
        // Leaves an existing texture alone, so a caller that wants the new size drawn must release
        // it first, as SetBannerSize and FitPanelsToWindow do. A smart banner takes the full
        // screen width.
        defaultBannerWidht = bannerWidht = SmartBanner ? Screen.width : Units(290);
        defaultBannerHeight = bannerHeight = Units(30);
        _bannerFromPlaceholder = true;
    }

    public void SetDefaultAdaptiveBannerSize()
    {
        defaultAdaptiveWidht = adaptiveBannerWidht = Screen.width;
        // At 160 dpi this is 20 pixels, which DrawPanel's padding then raises to 50.
        defaultAdaptiveHeight = adaptiveBannerHeight = Units(20);
        _adaptiveFromPlaceholder = true;
    }

    public void SetDefaultNativeSize()
    {
        defaultNativeWidht = nativeWidht = SmartBanner ? Screen.width : Units(270);
        defaultNativeHeight = nativeHeight = Units(230);
        _nativeFromPlaceholder = true;
    }

    public void SetBannerSize(BannerView view)
    {
        // Dropping the texture is what makes the next OnGUI pass rebuild and place the panel.
        Release(ref bannerTexture);
        (bannerWidht, bannerHeight) = ViewSize(view);
        _bannerFromPlaceholder = false;
        // Covers a null view and one that reports no size yet. It must follow the line that clears
        // the flag, since the placeholder method sets the flag to true again.
        if (bannerWidht <= 0 || bannerHeight <= 0) SetDefaultBannerSize();
    }

    public void SetAdaptivBannerSize(BannerView view)
    {
        Release(ref adaptiveTexture);
        (adaptiveBannerWidht, adaptiveBannerHeight) = ViewSize(view);
        _adaptiveFromPlaceholder = false;
        if (adaptiveBannerWidht <= 0 || adaptiveBannerHeight <= 0) SetDefaultAdaptiveBannerSize();
    }

    public void SetNativeSize(BannerView view)
    {
        Release(ref nativeTexture);
        (nativeWidht, nativeHeight) = ViewSize(view);
        _nativeFromPlaceholder = false;
        if (nativeWidht <= 0 || nativeHeight <= 0) SetDefaultNativeSize();
    }

    public void DestroyBannerBG()
    {
        // The zero size stops OnGUI from drawing the panel and FitPanelsToWindow from bringing it
        // back at a resize.
        Release(ref bannerTexture);
        bannerWidht = bannerHeight = 0;
    }

    public void DestroyAdaptiveBannerBG()
    {
        Release(ref adaptiveTexture);
        adaptiveBannerWidht = adaptiveBannerHeight = 0;
    }

    public void DestroyNativeG()
    {
        Release(ref nativeTexture);
        nativeWidht = nativeHeight = 0;
    }

    // ----- position -----

    public BannerPositionValues GetBannerPosition(int position, Texture2D texture, BannerAdTypes kind)
    {
        int W = Screen.width, H = Screen.height;
        // Uses the texture's real size, which BuildPanel may have capped, rather than the size
        // asked for.
        int w = texture != null ? texture.width : 0, h = texture != null ? texture.height : 0;
        float b = borderWidth, lw = label_Widht, fs = label_FontSize, sy = LastSafeArea.y;
        var p = new BannerPositionValues();
        // With y growing downwards, 0 is top centre, 1 bottom centre, 2 top left, 3 top right, 4
        // bottom left, 5 bottom right and 6 the middle. For 0 to 5 the label sits at the panel's
        // edge nearer the middle of the screen. A 350 by 70 panel at 0 on a 1080 wide screen gets
        // posX 540 - 175 = 365, labelX 365 + 350 - 20 = 695 and labelY 70 - 3 - 12 = 55.
        switch (position)
        {
            case 0: p.posX = W / 2 - w / 2; p.posY = 0; p.labelX = p.posX + w - lw; p.labelY = p.posY + h - b - fs; break;
            case 1: p.posX = W / 2 - w / 2; p.posY = H - h; p.labelX = p.posX + w - lw; p.labelY = p.posY + b; break;
            case 2: p.posX = 0; p.posY = 0; p.labelX = p.posX + w - lw; p.labelY = p.posY + h - 12 - b; break;
            case 3: p.posX = W - w; p.posY = 0; p.labelX = p.posX + b; p.labelY = p.posY + h - b - fs; break;
            case 4: p.posX = 0; p.posY = H - h - sy; p.labelX = p.posX + w - lw; p.labelY = p.posY + b; break;
            case 5: p.posX = W - w; p.posY = H - h; p.labelX = p.posX + b; p.labelY = p.posY + b; break;
            case 6: p.posX = W / 2 - w / 2; p.posY = H / 2 - h / 2; p.labelX = p.posX + w - lw; p.labelY = p.posY + h - b - fs; break;
        }
        // The pattern reads as "position is one of 0, 1, 6", so the other two conditions apply to
        // all three values. The label moves further in from the right edge: 3 + 20 + 12 = 35
        // pixels instead of 20.
        if (kind == BannerAdTypes.BANNER && SmartBanner && position is 0 or 1 or 6)
        {
            p.labelX = p.posX + w - (b + lw + fs);
            if (position != 1) p.labelY = p.posY + h - (b + fs);
        }
        // An adaptive panel is drawn across the whole screen, so it starts at the left edge. For
        // panels built by DrawPanel this matters where the width cap made the texture narrower
        // than the screen and centring gave an offset.
        if (kind == BannerAdTypes.ADAPTIVE) p.posX = 0;
        return p;
    }

    // ----- helpers -----

    static bool SmartBanner => AdController.instance != null && AdController.instance.HasSmartbanner;

    /// <summary>
    /// Turns density-independent units into pixels, with 160 dpi as one to one: 290 units are 580
    /// pixels at 320 dpi.
    /// </summary>
    static float Units(float n) => n * Screen.dpi / 160f;

    static (float, float) ViewSize(BannerView view) => view == null ? (0f, 0f) : (view.GetWidthInPixels(), view.GetHeightInPixels());

    void DrawPanel(ref Texture2D texture, ref float width, ref float height, ref BannerPositionValues pos, int position, BannerAdTypes kind, Color fill, Color border)
    {
        // The padding is added here, on a build, and not on each pass, or the panel would keep
        // growing. It lets the panel show around its banner: 320 by 50 becomes 350 by 70, while an
        // adaptive panel takes the screen width and gains 30 in height.
        if (texture == null)
        {
            if (kind == BannerAdTypes.ADAPTIVE)
            {
                width = Screen.width;
                height += 30;
            }
            else
            {
                width += 30;
                height += 20;
            }
            texture = BuildPanel(width, height, fill, border, kind == BannerAdTypes.ADAPTIVE);
            if (texture == null) return;
            pos = GetBannerPosition(position, texture, kind);
        }
        // A texture assigned through its public field skips the build above, so the position may
        // still be null here.
        pos ??= new BannerPositionValues();
        // The adaptive panel is drawn at the wanted size, stretching a capped texture; the others
        // are drawn at the texture's own size.
        var rect = kind == BannerAdTypes.ADAPTIVE
            ? new Rect(pos.posX, pos.posY, Screen.width, height)
            : new Rect(pos.posX, pos.posY, texture.width, texture.height);
        var label = new Rect(pos.labelX, pos.labelY, label_Widht, label_Height);
        // The panel stands still behind its banner: kept as a picture, it is copied up instead of drawn each frame.
        if (!GUI.BeginKept(texture, PanelLook(texture, rect, label), Union(rect, label))) return;
        // Reached when BeginKept asks for a fresh drawing; EndKept must close what it opened.
        GUI.DrawTexture(rect, texture);
        // PanelLook hashes the fields these values come from, not the style, so a changed size or
        // colour is noticed before the style receives it.
        _labelStyle.fontSize = label_FontSize;
        _labelStyle.textColor = adLabelColor;
        GUI.Label(label, "AD", _labelStyle);
        GUI.EndKept();
    }

    // Every input of the panel's drawing besides its area.
    ulong PanelLook(Texture2D texture, Rect rect, Rect label)
    {
        // Anything new that affects the drawing must be mixed in here too, or a change to it would
        // not alter the key and the kept picture would stay.
        ulong h = 1469598103934665603UL;
        h = Mix(h, (uint)texture.version);
        h = Mix(h, rect.x); h = Mix(h, rect.y); h = Mix(h, rect.width); h = Mix(h, rect.height);
        h = Mix(h, label.x); h = Mix(h, label.y); h = Mix(h, label.width); h = Mix(h, label.height);
        h = Mix(h, GUI.color.r); h = Mix(h, GUI.color.g); h = Mix(h, GUI.color.b); h = Mix(h, GUI.color.a);
        h = Mix(h, adLabelColor.r); h = Mix(h, adLabelColor.g); h = Mix(h, adLabelColor.b); h = Mix(h, adLabelColor.a);
        h = Mix(h, (uint)label_FontSize); h = Mix(h, (uint)_labelStyle.alignment); h = Mix(h, (uint)_labelStyle.fontStyle);
        return h;
    }

    /// <summary>
    /// Hashes the exact bits, so a change of a fraction of a pixel or of a colour channel counts,
    /// which a cast to an integer would lose.
    /// </summary>
    static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    /// <summary>
    /// Multiplying after each XOR makes the order of inputs matter, so swapping x and y gives
    /// another key. Overflow simply wraps and is part of the mixing.
    /// </summary>
    static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;

    static Rect Union(Rect a, Rect b)
    {
        // The label can reach past the panel: on a 350 by 70 panel at the top it runs from y 55 to
        // 75, so the kept area has to be 75 high.
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    Texture2D BuildPanel(float width, float height, Color fill, Color border, bool adaptive)
    {
        // The cast drops the fraction: 350.8 gives 350, and 0.9 gives 0 and therefore no panel.
        int w = (int)width, h = (int)height;
        // A panel of no size, or a size no screen has, is not drawn.
        if (w <= 0 || h <= 0 || !float.IsFinite(width) || !float.IsFinite(height)) return null;
        w = Math.Min(w, MaxTextureSide);
        h = Math.Min(h, MaxTextureSide);
        var t = new Texture2D(w, h) { name = adaptive ? "Adaptive banner panel" : "Banner panel" };
        t.Fill(fill);
        Color32 edge = border;
        var pixels = t.GetPixels32();
        for (int y = 0; y < h; y++)
        {
            // With a height of 70 and a border of 3, rows 0 to 2 and 67 to 69 are edge rows.
            bool edgeRow = y < borderWidth || y > h - borderWidth - 1;
            for (int x = 0; x < w; x++)
            {
                // An adaptive panel spans the screen, so its sides get one pixel column each
                // whatever borderWidth is.
                bool edgeColumn = adaptive ? x == 0 || x == w - 1 : x < borderWidth || x > w - borderWidth - 1;
                if (edgeRow || edgeColumn) pixels[y * w + x] = edge;
            }
        }
        // Needed after the pixel loop, so that the changed pixels reach the texture that is drawn.
        t.Apply();
        return t;
    }

    // A desktop window can be resized at any time, and its banners scale with it: each panel on screen is sized again
    // as it was sized before (from its banner or its placeholder), so the next GUI pass builds and places it for the
    // new window instead of leaving it at the old size where the old window's edge was.
    void FitPanelsToWindow()
    {
        var c = AdController.instance;
        // The size is taken afresh because the field already holds the padding: rebuilding from
        // 350 would give 380. A panel that is not on screen has size zero and is skipped.
        if (bannerWidht > 0 && bannerHeight > 0)
        {
            // The placeholder is also the fallback when the controller or its view is gone. It
            // needs the explicit Release, while SetBannerSize releases the texture itself.
            if (_bannerFromPlaceholder || c?.bannerView == null) { Release(ref bannerTexture); SetDefaultBannerSize(); }
            else SetBannerSize(c.bannerView);
        }
        if (adaptiveBannerWidht > 0 && adaptiveBannerHeight > 0)
        {
            if (_adaptiveFromPlaceholder || c?.adaptiveBannerView == null) { Release(ref adaptiveTexture); SetDefaultAdaptiveBannerSize(); }
            else SetAdaptivBannerSize(c.adaptiveBannerView);
        }
        if (nativeWidht > 0 && nativeHeight > 0)
        {
            if (_nativeFromPlaceholder || c?.nativeBannerView == null) { Release(ref nativeTexture); SetDefaultNativeSize(); }
            else SetNativeSize(c.nativeBannerView);
        }
    }

    static void Release(ref Texture2D texture)
    {
        // A texture is an engine object, so dropping the reference would not free it at once. The
        // null left behind tells DrawPanel to build again.
        if (texture != null) Destroy(texture);
        texture = null;
    }

    void TakeSafeArea()
    {
        var safe = Screen.safeArea;
        int W = Screen.width, H = Screen.height;
        var orientation = Screen.orientation;
        // Update calls this each frame, so an unchanged screen must cost no more than this
        // comparison.
        if (safe == LastSafeArea && LastScreenSize == (W, H) && orientation == LastOrientation) return;
        // The first reading is not a resize. A change of safe area or orientation alone is stored
        // but rebuilds nothing.
        bool resized = LastScreenSize != (0, 0) && LastScreenSize != (W, H);
        LastScreenSize = (W, H);
        LastOrientation = orientation;
        // Stored before the panels are refitted, so their next placement uses the new inset.
        LastSafeArea = safe;
        if (resized) FitPanelsToWindow();
        if (Logging) Debug.LogFormat("New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}", gameObject.name, 0, 0, W, H, W, H);
    }
}
