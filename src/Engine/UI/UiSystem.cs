using Engine.Events;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Runs the canvases: each frame, before any frame hook, it finds the topmost control under the pointer and
/// sends it the press, drag, release and click; it feeds the focused text field the keyboard; and in the
/// UI pass it draws every active canvas, lowest sorting order first, each tree depth-first with later
/// siblings on top. Layout is worked out in one pass from the canvas down, so the cost is linear in the
/// number of elements and a steady frame allocates nothing.
/// </summary>
[RunsWhileHeld]
public sealed class UiSystem : EngineSystem
{
    static UiSystem _current;

    /// <summary>The running runtime's UI, or null.</summary>
    public static UiSystem Current => _current;

    /// <summary>True in the frame Escape (the platform's back action) went down while no text field was being edited.</summary>
    public static bool BackPressed => _current != null && _current._backPressed;

    /// <summary>Whether the pointer is over a UI element that stops it (Unity's EventSystem test).</summary>
    public static bool IsPointerOverGameObject() => _current != null && _current._hoverHit != null;

    struct Hit
    {
        public Graphic graphic;
        public Rect rect;
    }

    readonly List<Canvas> _canvases = new();
    Canvas[] _sorted = Array.Empty<Canvas>();
    int _sortedCount;
    bool _canvasesChanged;
    int _registrations;

    Hit[] _hits = new Hit[128];
    int _hitCount;
    int _stamp;

    readonly List<IUiFrameHandler> _frameHandlers = new();
    IUiFrameHandler[] _frameSnapshot = Array.Empty<IUiFrameHandler>();
    bool _frameHandlersChanged;

    readonly PointerEventData _event = new();
    GameObject _hoverHit, _hover, _press, _drag;
    bool _dragging;
    Vector2 _pressPixel, _lastPixel;
    bool _pointerSeen;
    InputField _focused;
    bool _backPressed;
    GameObject _lastClickObject;
    float _lastClickTime = -10f;
    int _clickCount;
    float _time, _dt;

    public override int Order => 200;

    /// <summary>Pixels the pointer must move while pressed before a drag begins (at 720 lines; scaled with the window).</summary>
    public float dragThreshold = 5f;

    /// <summary>The text field being edited, or null.</summary>
    public InputField FocusedField => _focused;
    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public GameObject PointerOver => _hoverHit;
    /// <summary>Where the last press began, in window pixels from the top left.</summary>
    public Vector2 PressPixel => _pressPixel;
    /// <summary>The object that took the current press, or null.</summary>
    public GameObject PressedObject => _press;
    /// <summary>The object that received the last click, and the frame it did.</summary>
    public GameObject LastClicked { get; private set; }
    public int LastClickFrame { get; private set; } = -1;
    public int CanvasCount => _canvases.Count;

    protected override void OnAttach() => _current = this;

    public override void Dispose()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = ++_registrations;
        _canvases.Add(c);
        _canvasesChanged = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (_canvases.Remove(c)) _canvasesChanged = true;
    }

    /// <summary>A control that must hear every frame; pair with <see cref="RemoveFrameHandler"/> in the disabled hook.</summary>
    public void AddFrameHandler(IUiFrameHandler h)
    {
        if (h == null || _frameHandlers.Contains(h)) return;
        _frameHandlers.Add(h);
        _frameHandlersChanged = true;
    }

    public void RemoveFrameHandler(IUiFrameHandler h)
    {
        if (_frameHandlers.Remove(h)) _frameHandlersChanged = true;
    }

    public override void OnSceneUnloaded()
    {
        // The scene's objects are going; nothing of theirs may keep the pointer or the keyboard.
        _hover = _hoverHit = _press = _drag = null;
        _dragging = false;
        _focused = null;
        Array.Clear(_draws);
        Array.Clear(_drawn);
        _drawCount = _drawnCount = 0;
        _pictureValid = false;
    }

    /// <summary>The last frame's canvas order and hits still name the old scene's canvases: forgotten, made anew next frame.</summary>
    public override void OnSceneDestroyed()
    {
        Array.Clear(_sorted);
        _sortedCount = 0;
        _canvasesChanged = true;
        Array.Clear(_hits);
        _hitCount = 0;
        _frameSnapshot = Array.Empty<IUiFrameHandler>();
        _frameHandlersChanged = true;
    }

    // ----- the frame: pointer and keyboard -----

    public override void BeforeUpdate()
    {
        var rt = Runtime;
        var input = rt.Input;
        _time = (float)rt.TimeState.unscaledTime;
        _dt = rt.TimeState.unscaledDeltaTime;
        Collect();

        Vector2 pixel = input.PointerPosition;
        if (!_pointerSeen) { _lastPixel = pixel; _pointerSeen = true; }
        _hoverHit = RaycastCollected(pixel);
        UpdateHover(_hoverHit, pixel);

        if (_press != null && !_press.activeInHierarchy) _press = null;
        if (_drag != null && !_drag.activeInHierarchy) { _drag = null; _dragging = false; }

        bool down = input.GetKeyDown(KeyCode.Mouse0);
        bool held = input.GetKey(KeyCode.Mouse0);
        bool up = input.GetKeyUp(KeyCode.Mouse0);

        if (down)
        {
            input.PressStartedOnUi = _hoverHit != null;
            _pressPixel = pixel;
            _dragging = false;
            var pressTarget = Resolve(_hoverHit, EventMask.Down | EventMask.Click);
            if (_focused != null && (pressTarget == null || pressTarget != _focused.gameObject)) EndEdit();
            _press = pressTarget;
            _drag = Resolve(_hoverHit, EventMask.BeginDrag | EventMask.Drag | EventMask.EndDrag);
            if (_press != null) Send(_press, EventMask.Down, pixel, Vector2.zero);
        }
        else if (held && _drag != null && pixel != _lastPixel)
        {
            if (!_dragging)
            {
                float threshold = dragThreshold * Screen.height / 720f;
                if ((pixel - _pressPixel).sqrMagnitude >= threshold * threshold)
                {
                    _dragging = true;
                    Send(_drag, EventMask.BeginDrag, pixel, pixel - _lastPixel);
                }
            }
            if (_dragging && _drag != null) Send(_drag, EventMask.Drag, pixel, pixel - _lastPixel);
        }

        if (up)
        {
            var press = _press;
            var drag = _drag;
            bool dragging = _dragging;
            _press = null;
            _drag = null;
            _dragging = false;
            if (press != null)
            {
                Send(press, EventMask.Up, pixel, Vector2.zero);
                if (press.activeInHierarchy && Resolve(_hoverHit, EventMask.Click) == press)
                {
                    _clickCount = press == _lastClickObject && _time - _lastClickTime < 0.3f ? _clickCount + 1 : 1;
                    _lastClickObject = press;
                    _lastClickTime = _time;
                    LastClicked = press;
                    LastClickFrame = rt.TimeState.frameCount;
                    Send(press, EventMask.Click, pixel, Vector2.zero);
                }
            }
            if (dragging && drag != null && drag.activeInHierarchy) Send(drag, EventMask.EndDrag, pixel, Vector2.zero);
        }
        if (!held && !up) input.PressStartedOnUi = false;
        _lastPixel = pixel;

        _backPressed = false;
        bool gameHeld = rt.IsHeld;
        // A held game's text field keeps its caret but hears no keys; what covers the game has them.
        if (gameHeld && _focused != null && !_focused.runsWhileHeld) _backPressed = input.GetKeyDown(KeyCode.Escape);
        else if (_focused != null)
        {
            if (!_focused.isActiveAndEnabled || !_focused.IsInteractable() || !_focused.ProcessKeyboard(input, _time)) EndEdit();
        }
        else _backPressed = input.GetKeyDown(KeyCode.Escape);

        if (_frameHandlersChanged)
        {
            _frameSnapshot = _frameHandlers.ToArray();
            _frameHandlersChanged = false;
        }
        var fh = _frameSnapshot;
        for (int i = 0; i < fh.Length; i++)
        {
            if (gameHeld && !(fh[i] is Behaviour { runsWhileHeld: true })) continue;
            try { fh[i].OnUiFrame(); }
            catch (Exception e) { rt.Log.Exception(e, fh[i] as Object); }
        }
    }

    internal void Focus(InputField f)
    {
        if (_focused == f) return;
        if (_focused != null) EndEdit();
        _focused = f;
        f.OnFocus(_time);
    }

    internal void EndEdit()
    {
        var f = _focused;
        if (f == null) return;
        _focused = null;
        try { f.OnEndFocus(); }
        catch (Exception e) { Runtime.Log.Exception(e, f); }
    }

    void UpdateHover(GameObject now, Vector2 pixel)
    {
        if (_hover != null && !_hover.activeInHierarchy) _hover = null;
        if (now == _hover) return;
        var old = _hover;
        _hover = now;
        var common = CommonAncestor(old, now);
        for (var t = old?.transform; t != null && (common == null || t != common); t = t.parent)
            Send(t.gameObject, EventMask.Exit, pixel, Vector2.zero);
        for (var t = now?.transform; t != null && (common == null || t != common); t = t.parent)
            Send(t.gameObject, EventMask.Enter, pixel, Vector2.zero);
    }

    static Transform CommonAncestor(GameObject a, GameObject b)
    {
        if (a == null || b == null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (x == y) return x;
        return null;
    }

    /// <summary>The nearest object from the hit upward with an enabled component taking one of these events.</summary>
    internal static GameObject Resolve(GameObject hit, EventMask mask)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.RefreshLookups();
            if ((rt.handlerMask & mask) == 0) continue;
            var hs = rt.handlers;
            for (int i = 0; i < hs.Length; i++)
                if (Enabled(hs[i]) && (UiRegistry.MaskOf((IEventSystemHandler)hs[i]) & mask) != 0) return t.gameObject;
        }
        return null;
    }

    static bool Enabled(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    void Send(GameObject go, EventMask kind, Vector2 pixel, Vector2 pixelDelta)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.RefreshLookups();
        if ((rt.handlerMask & kind) == 0) return;
        float h = Screen.height;
        var e = _event;
        e.pixelPosition = pixel;
        e.pixelDelta = pixelDelta;
        e.position = new Vector2(pixel.x, h - pixel.y);
        e.delta = new Vector2(pixelDelta.x, 0f - pixelDelta.y);
        e.pressPosition = new Vector2(_pressPixel.x, h - _pressPixel.y);
        e.pointerCurrentRaycast = _hoverHit;
        e.pointerPress = _press;
        e.pointerDrag = _drag;
        e.dragging = _dragging;
        e.button = 0;
        e.clickCount = _clickCount;
        e.clickTime = _lastClickTime;
        var hs = rt.handlers;
        for (int i = 0; i < hs.Length; i++)
        {
            var c = hs[i];
            if (!Enabled(c)) continue;
            e.used = false;
            try
            {
                switch (kind)
                {
                    case EventMask.Down: (c as IPointerDownHandler)?.OnPointerDown(e); break;
                    case EventMask.Up: (c as IPointerUpHandler)?.OnPointerUp(e); break;
                    case EventMask.Click: (c as IPointerClickHandler)?.OnPointerClick(e); break;
                    case EventMask.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(e); break;
                    case EventMask.Exit: (c as IPointerExitHandler)?.OnPointerExit(e); break;
                    case EventMask.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(e); break;
                    case EventMask.Drag: (c as IDragHandler)?.OnDrag(e); break;
                    case EventMask.EndDrag: (c as IEndDragHandler)?.OnEndDrag(e); break;
                }
            }
            catch (Exception ex) { Runtime.Log.Exception(ex, c); }
        }
    }

    // ----- layout walk -----

    /// <summary>The topmost raycast target at a window pixel (top-left origin) as the UI is laid out now, or null.</summary>
    public GameObject RaycastAt(Vector2 pixel)
    {
        Collect();
        return RaycastCollected(pixel);
    }

    GameObject RaycastCollected(Vector2 pixel)
    {
        if (pixel.x < 0 || pixel.y < 0 || pixel.x >= Screen.width || pixel.y >= Screen.height) return null;
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            if (h.rect.Contains(pixel) && h.graphic.IsRaycastLocationValid(pixel, h.rect)) return h.graphic.gameObject;
        }
        return null;
    }

    void Collect()
    {
        _hitCount = 0;
        Walk(false, null, false);
    }

    public override void RenderUI(IGraphics g)
    {
        _time = (float)Runtime.TimeState.unscaledTime;
        _dt = Runtime.TimeState.unscaledDeltaTime;
        _drawCount = 0;
        bool held = Runtime.IsHeld;
        Walk(true, g, held);
        // While the game is held its canvases are covered; the kept picture is forgotten, so the first frame after shows them whole.
        var layer = keepPicture && !held ? g as IUiLayerGraphics : null;
        if (layer != null && layer.PrepareUiLayer(out bool lost)) DrawChanged(g, layer, lost || !_pictureValid);
        else
        {
            _pictureValid = false;
            for (int i = 0; i < _drawCount; i++) DrawEntry(g, ref _draws[i]);
            LastDrawnCount = _drawCount;
            LastRedrawnArea = _drawCount > 0 ? new Rect(0, 0, Screen.width, Screen.height) : default;
        }
        (_draws, _drawn) = (_drawn, _draws);
        (_drawCount, _drawnCount) = (0, _drawCount);
    }

    // ----- drawing: the frame's graphics are gathered in order, then drawn where their look changed -----

    struct Draw
    {
        public Graphic graphic;
        public Selectable overlay;
        public GraphicDrawArgs args;
        public ulong look;
        public Rect bounds;
        public bool hasBounds, everyFrame;
    }

    Draw[] _draws = new Draw[256], _drawn = new Draw[256];
    int _drawCount, _drawnCount;
    bool _pictureValid;
    readonly Rect[] _dirty = new Rect[MaxDirtyAreas];
    int _dirtyCount;
    const int MaxDirtyAreas = 4;

    /// <summary>
    /// Keep the UI's picture between frames where the backend can (<see cref="IUiLayerGraphics"/>) and redraw only
    /// where something changed. Off, every frame draws everything.
    /// </summary>
    public bool keepPicture = true;

    /// <summary>The union of the areas redrawn in the last frame (window pixels); empty when nothing changed.</summary>
    public Rect LastRedrawnArea { get; private set; }
    /// <summary>Graphics and overlays drawn in the last frame.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>Draws the last frame's graphics again, all of them, as a frame without a kept picture would.</summary>
    internal void RedrawLastFrame(IGraphics g)
    {
        for (int i = 0; i < _drawnCount; i++) DrawEntry(g, ref _drawn[i]);
    }

    /// <summary>Forgets the kept picture: the next frame redraws everything.</summary>
    public void InvalidatePicture() => _pictureValid = false;

    ref Draw NextDraw()
    {
        if (_drawCount == _draws.Length) Array.Resize(ref _draws, _draws.Length * 2);
        ref var d = ref _draws[_drawCount++];
        d = default;
        return ref d;
    }

    void RecordGraphic(Graphic gr, in GraphicDrawArgs args, IGraphics g)
    {
        var look = new UiLook();
        look.Reset();
        try { gr.DescribeLook(ref look, g, args); }
        catch (Exception e)
        {
            Runtime.Log.Exception(e, gr);
            look.RedrawEveryFrame();
            look.Cover(args.rect, 4f);
        }
        AddArgs(ref look, args);
        ref var d = ref NextDraw();
        d.graphic = gr;
        d.args = args;
        Fill(ref d, look);
    }

    void RecordOverlay(Selectable sel, Rect rect, float scale, float alpha)
    {
        var look = new UiLook();
        look.Reset();
        bool any;
        try { any = sel.DescribeOverlay(ref look, rect, scale, alpha, _time); }
        catch (Exception e) { Runtime.Log.Exception(e, sel); return; }
        if (!any) return;
        var args = new GraphicDrawArgs(rect, alpha, scale, Color.white, false, _time);
        AddArgs(ref look, args);
        ref var d = ref NextDraw();
        d.overlay = sel;
        d.args = args;
        Fill(ref d, look);
    }

    static void AddArgs(ref UiLook look, in GraphicDrawArgs a)
    {
        look.Add(a.rect); look.Add(a.alpha); look.Add(a.scale); look.Add(a.tint); look.Add(a.greyed);
    }

    static void Fill(ref Draw d, in UiLook look)
    {
        d.look = look.Hash;
        d.bounds = look.Bounds;
        d.hasBounds = look.HasBounds;
        d.everyFrame = look.Volatile;
    }

    void DrawEntry(IGraphics g, ref Draw d)
    {
        try
        {
            if (d.graphic is not null) d.graphic.Draw(g, d.args);
            else d.overlay.DrawOverlay(g, d.args.rect, d.args.scale, d.args.alpha, d.args.time);
        }
        catch (Exception e) { Runtime.Log.Exception(e, d.graphic is not null ? d.graphic : d.overlay); }
    }

    // Compares this frame's list with the last one in order; each difference marks its old and new areas.
    void DrawChanged(IGraphics g, IUiLayerGraphics layer, bool everything)
    {
        _dirtyCount = 0;
        float w = Screen.width, h = Screen.height;
        if (everything) AddDirty(new Rect(0, 0, w, h));
        else
        {
            int n = Math.Max(_drawCount, _drawnCount);
            for (int i = 0; i < n; i++)
            {
                if (i < _drawCount && i < _drawnCount)
                {
                    ref var now = ref _draws[i];
                    ref var was = ref _drawn[i];
                    if (!now.everyFrame && !was.everyFrame && now.look == was.look && now.hasBounds == was.hasBounds && now.bounds == was.bounds
                        && ReferenceEquals(now.graphic, was.graphic) && ReferenceEquals(now.overlay, was.overlay)) continue;
                }
                if (i < _drawCount && _draws[i].hasBounds) AddDirty(_draws[i].bounds);
                if (i < _drawnCount && _drawn[i].hasBounds) AddDirty(_drawn[i].bounds);
            }
        }
        Rect union = default;
        int drawn = 0;
        for (int k = 0; k < _dirtyCount; k++)
        {
            var area = Snap(_dirty[k], w, h);
            if (area.width <= 0f || area.height <= 0f) continue;
            union = union.width <= 0f ? area : Union(union, area);
            layer.BeginUiLayer(area);
            try
            {
                for (int i = 0; i < _drawCount; i++)
                {
                    ref var d = ref _draws[i];
                    if (d.hasBounds && d.bounds.Overlaps(area)) { DrawEntry(g, ref d); drawn++; }
                }
            }
            finally { layer.EndUiLayer(); }
        }
        _pictureValid = true;
        LastRedrawnArea = union;
        LastDrawnCount = drawn;
        layer.DrawUiLayer();
    }

    // Keeps a few separate areas, so two small changes far apart do not redraw everything between them.
    void AddDirty(Rect r)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        for (int i = 0; i < _dirtyCount; i++)
        {
            if (!Touches(_dirty[i], r)) continue;
            r = Union(_dirty[i], r);
            _dirty[i] = _dirty[--_dirtyCount];
            i = -1;   // the grown area may now touch another
        }
        if (_dirtyCount < MaxDirtyAreas) { _dirty[_dirtyCount++] = r; return; }
        int best = 0;
        float bestGrowth = float.MaxValue;
        for (int i = 0; i < _dirtyCount; i++)
        {
            var u = Union(_dirty[i], r);
            float growth = u.width * u.height - _dirty[i].width * _dirty[i].height;
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        var merged = Union(_dirty[best], r);
        _dirty[best] = _dirty[--_dirtyCount];
        AddDirty(merged);
    }

    static bool Touches(Rect a, Rect b) => a.x <= b.xMax && b.x <= a.xMax && a.y <= b.yMax && b.y <= a.yMax;

    static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    // Whole pixels, a pixel of slack for soft edges, inside the window.
    static Rect Snap(Rect r, float w, float h)
    {
        float x0 = MathF.Max(0f, MathF.Floor(r.x) - 1f), y0 = MathF.Max(0f, MathF.Floor(r.y) - 1f);
        float x1 = MathF.Min(w, MathF.Ceiling(r.xMax) + 1f), y1 = MathF.Min(h, MathF.Ceiling(r.yMax) + 1f);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    void SortCanvases()
    {
        if (_canvasesChanged)
        {
            if (_sorted.Length < _canvases.Count) _sorted = new Canvas[Math.Max(8, _canvases.Count * 2)];
            _sortedCount = _canvases.Count;
            for (int i = 0; i < _sortedCount; i++) _sorted[i] = _canvases[i];
            for (int i = _sortedCount; i < _sorted.Length; i++) _sorted[i] = null;
            _canvasesChanged = false;
        }
        // Insertion sort: orders rarely change, so this is one pass.
        for (int i = 1; i < _sortedCount; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder < b.sortingOrder || a.sortingOrder == b.sortingOrder && a.registration < b.registration;

    void Walk(bool draw, IGraphics g, bool onlyHeldRunners)
    {
        _stamp++;
        SortCanvases();
        int first = 0;
        // Drawing starts at the last canvas that covers the window: what lies under it is never seen.
        for (int i = _sortedCount - 1; draw && i > 0; i--)
        {
            var c = _sorted[i];
            if (c.coversWindow && Walked(c, draw, onlyHeldRunners)) { first = i; break; }
        }
        for (int i = first; i < _sortedCount; i++)
        {
            var c = _sorted[i];
            if (!Walked(c, draw, onlyHeldRunners)) continue;
            float k = c.scaleFactor;
            Rect area = c.CanvasArea;
            Visit(c.transform, area, UiMatrix.Scale(k), 1f, true, true, false, draw, g, true);
        }
    }

    static bool Walked(Canvas c, bool draw, bool onlyHeldRunners) =>
        !c.destroyed && c.isActiveAndEnabled && RectTransform.IsRootCanvas(c) && !(onlyHeldRunners && !c.runsWhileHeld) && !(draw && !c.drawnInUiPass);

    void Visit(Transform t, in Rect parentLayout, in UiMatrix parentM, float alpha, bool blocks, bool groupsAllow, bool greyed,
        bool draw, IGraphics g, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        Rect layout = parentLayout;
        UiMatrix m = parentM;
        Selectable sel = null;
        bool childGreyed = greyed;
        if (rt != null)
        {
            rt.RefreshLookups();
            if (!isRoot) layout = rt.LayoutIn(parentLayout);
            var grp = rt.group;
            if (grp != null && grp.enabled)
            {
                alpha *= Mathf.Clamp01(grp.alpha);
                blocks &= grp.blocksRaycasts;
                groupsAllow &= grp.interactable;
            }
            float extra = 1f;
            sel = rt.selectable;
            if (sel != null && !sel.isActiveAndEnabled) sel = null;
            if (sel != null)
            {
                sel.currentState = sel.Evaluate(groupsAllow);
                bool usable = sel.currentState != SelectionState.Disabled;
                sel.BeforeLayout(draw, _dt);
                if (draw) extra = sel.DrawScale;
                var tg = sel.targetGraphic;
                if (tg is not null)
                {
                    tg.stateTint = sel.StateTint;
                    tg.stateGreyed = !usable;
                    tg.stateStamp = _stamp;
                }
                if (!usable) childGreyed = true;
            }
            if (!isRoot) m = rt.ChildMatrix(parentM, layout, extra);
            var lg = rt.layoutGroup;
            if (lg != null && lg.enabled) lg.Arrange(new Vector2(layout.width, layout.height));
            var gr = rt.graphic;
            if (gr != null && gr.isActiveAndEnabled)
            {
                Rect px = m.Apply(layout);
                if (draw)
                {
                    float a = alpha * gr.visibility;
                    if (a > 0.002f)
                    {
                        bool mine = gr.stateStamp == _stamp;
                        var args = new GraphicDrawArgs(px, a, m.UniformScale, mine ? gr.stateTint : Color.white, greyed || mine && gr.stateGreyed, _time);
                        RecordGraphic(gr, args, g);
                    }
                }
                else if (blocks && gr.raycastTarget) AddHit(gr, px);
            }
            if (draw && sel is InputField field) field.PrepareLabel(g, m.UniformScale);
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], layout, m, alpha, blocks, groupsAllow, childGreyed, draw, g, false);
        if (draw && sel != null && alpha > 0.002f) RecordOverlay(sel, m.Apply(layout), m.UniformScale, alpha);
    }

    void AddHit(Graphic gr, Rect px)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new Hit { graphic = gr, rect = px };
    }
}
