// TEMPORARY. Stand-ins for platform pieces other branches are delivering (the UI system and the audio layer),
// with their public shapes, so the menus build and can be played headless before those branches are on main.
// Each section goes away, whole, in the merge that brings the real piece; nothing outside this file may depend
// on anything here beyond the real pieces' own names.
using System.Runtime.CompilerServices;
using Engine.Events;
using Engine.Rendering;
using Engine.UI;

// ===================================================================== UI (until the UI system is on main)

namespace Engine.Events
{
    public interface IEventSystemHandler { }
    /// <summary>
    /// A component needs no registration to get drags: the pointer walk finds it by testing for
    /// this interface.
    /// </summary>
    public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

    public sealed class PointerEventData
    {
        public Vector2 position;
        /// <summary>
        /// The sender flips the sign of y here but passes position through unchanged, so the two
        /// don't share a vertical direction.
        /// </summary>
        public Vector2 delta;
    }
}

namespace Engine.UI
{
    public enum IconKind
    {
        /// <summary>
        /// Comes first so that it is the enum's default value, which text without an icon reports.
        /// </summary>
        None,
        Coin, Lock, Star, Check, Play, Gear, Back, Pause, Home, Restart, MusicNote, MusicOff, Speaker, SpeakerOff,
        Close, ChevronLeft, ChevronRight, Video, Grid, Cart, Power, Plus, Trophy,
        Jump, Punch, Kick, Run, Car,
    }

    public enum ButtonStyle { Primary, Accent, Success, Danger, Neutral, Ghost }
    public enum ToggleLook { Switch, Checkbox }

    public sealed class UiTheme
    {
        /// <summary>
        /// Widgets take their colours from here when they're built, so replacing the theme affects
        /// what is built afterwards and leaves existing widgets as they are.
        /// </summary>
        public static UiTheme current = new();
        public Color primary = Color.Hex("#3A8DFF"), primaryBottom = Color.Hex("#1F62D6");
        public Color accent = Color.Hex("#FFC12E"), accentBottom = Color.Hex("#F28A0C");
        public Color success = Color.Hex("#45D468"), successBottom = Color.Hex("#1FA247");
        public Color danger = Color.Hex("#FF5C6A"), dangerBottom = Color.Hex("#D93247");
        public Color neutral = Color.Hex("#F4F6FB"), neutralBottom = Color.Hex("#CDD5E5");
        public Color text = Color.white, textDark = Color.Hex("#1E2545"), textMuted = Color.Hex("#9AA7CC");
        public Color gold = Color.Hex("#FFD23F");
    }

    /// <summary>
    /// Lets the factory methods take a GameObject, a component or nothing as the parent, so callers
    /// needn't write .transform. The default value holds a null transform, which Element treats as
    /// a request for a root object.
    /// </summary>
    public readonly struct UiParent
    {
        public readonly Transform transform;
        public UiParent(Transform t) { transform = t; }
        /// <summary>
        /// A null object becomes an empty parent instead of throwing, so the new element ends up at
        /// the root.
        /// </summary>
        public static implicit operator UiParent(GameObject go) => new(go != null ? go.transform : null);
        public static implicit operator UiParent(Component c) => new(c != null ? c.transform : null);
    }

    /// <summary>
    /// Fractions of the parent's box with y counted upwards: (0, 0) is the bottom left and (1, 1)
    /// the top right.
    /// </summary>
    public static class UiAnchor
    {
        public static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
        public static readonly Vector2 Left = new(0f, 0.5f), Center = new(0.5f, 0.5f), Right = new(1f, 0.5f);
        public static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);
    }

    public static class UiShapes
    {
        /// <summary>
        /// Scales the three colour channels and keeps the alpha: k = 0 changes nothing, k = 1 gives
        /// black, and k = 0.25 takes 0.8 down to 0.6.
        /// </summary>
        public static Color Darker(Color c, float k) => new(c.r * (1f - k), c.g * (1f - k), c.b * (1f - k), c.a);
    }

    public sealed class UiDialog
    {
        /// <summary>
        /// This is the backdrop's object, the root of the dialog, so switching it on or off takes
        /// the card, title and body with it.
        /// </summary>
        public GameObject gameObject;
        public Image backdrop, card;
        public Text title;
        public RectTransform body;
    }

    public class Icon : Graphic
    {
        public IconKind kind;
        public float shadow;
        /// <summary>
        /// Paints nothing, so an icon here holds its kind, colour and place in the layout without
        /// appearing on screen.
        /// </summary>
        public override void Draw(IGraphics g, Rect screenRect, float alpha, float scale) { }
    }

    /// <summary>Lays its active children out in equal cells, row by row from the top left, centred in its box.</summary>
    public sealed class GridLayoutGroup : MonoBehaviour
    {
        public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }
        public Vector2 cellSize = new(100, 100);
        public Vector2 spacing;
        public Constraint constraint = Constraint.Flexible;
        public int constraintCount = 2;
        public TextAnchor childAlignment = TextAnchor.UpperLeft;

        public override void OnEnable() => Arrange();
        public override void Start() => Arrange();
        /// <summary>
        /// Arranging on each update picks up added children and a resized box without the caller
        /// having to report them. It also overwrites a position set on a child by hand.
        /// </summary>
        public override void Update() => Arrange();

        public void Arrange()
        {
            // Inactive children are counted too, so a hidden child keeps its cell and the others
            // don't close up.
            int n = transform.childCount;
            // Without this, zero children would give zero columns and the row count below would
            // divide by zero.
            if (n == 0) return;
            var box = GetComponent<RectTransform>().CanvasRect;
            // With FixedColumnCount this is the requested count, at least 1 and at most n, so 3
            // children in a grid of 5 columns are centred as a row of 3. The other two constraints
            // put the children in a single row.
            int cols = Math.Min(n, constraint == Constraint.FixedColumnCount ? Math.Max(1, constraintCount) : n);
            // Integer division rounded up: 10 children in 5 columns give 14 / 5 = 2 rows, and 11
            // give 15 / 5 = 3.
            int rows = (n + cols - 1) / cols;
            float w = cols * cellSize.x + (cols - 1) * spacing.x, h = rows * cellSize.y + (rows - 1) * spacing.y;
            // The margins centre the block in the box. When the block is larger than the box they
            // turn negative and it overhangs equally on opposite sides.
            float x0 = (box.width - w) * 0.5f, y0 = (box.height - h) * 0.5f;
            for (int i = 0; i < n; i++)
            {
                var rt = transform.GetChild(i).gameObject.GetComponent<RectTransform>();
                // A child without a RectTransform is passed over, but i still moves on, so its
                // cell stays empty.
                if (rt == null) continue;
                // Anchoring to the parent's top left with a centre pivot lets the offsets below be
                // measured from that corner to the middle of the cell.
                rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
                rt.pivot = new Vector2(0.5f, 0.5f);
                rt.sizeDelta = cellSize;
                // The remainder is the column and the quotient the row, and y is negative because
                // rows run downwards. For child 6 of 5 columns, with cells of 160, gaps of 30 and
                // 34 and margins of 15 and 19, x is 15 + 190 + 80 = 285 and y is -(19 + 194 + 80)
                // = -293.
                rt.anchoredPosition = new Vector2(x0 + (i % cols) * (cellSize.x + spacing.x) + cellSize.x * 0.5f, -(y0 + (i / cols) * (cellSize.y + spacing.y) + cellSize.y * 0.5f));
            }
        }
    }

    /// <summary>
    /// Adds properties to Image and Text whose values live in side tables here, and placement
    /// helpers that return the same RectTransform so calls can be chained.
    /// </summary>
    public static class ZzShimUiExtensions
    {
        sealed class TextExtras { public IconKind icon; public Color iconColor = Color.white; public bool bestFit; public int minSize = 10; }
        /// <summary>
        /// Keyed by the Text object itself and held weakly, so an entry goes away with its text and
        /// needs no clean-up.
        /// </summary>
        static readonly ConditionalWeakTable<Text, TextExtras> Extras = new();
        /// <summary>
        /// The table takes reference types as values, hence the box around the float.
        /// </summary>
        static readonly ConditionalWeakTable<Image, StrongBox<float>> Depths = new();

        extension(Image img)
        {
            // Reading an image that was never given a depth returns 0 and adds no entry; setting
            // replaces the whole box.
            public float depth { get => Depths.TryGetValue(img, out var b) ? b.Value : 0f; set => Depths.AddOrUpdate(img, new StrongBox<float>(value)); }
        }

        extension(Text t)
        {
            // Even a read creates the entry, so the getters return the defaults of TextExtras and
            // don't need a null check.
            public IconKind icon { get => Extras.GetOrCreateValue(t).icon; set => Extras.GetOrCreateValue(t).icon = value; }
            public Color iconColor { get => Extras.GetOrCreateValue(t).iconColor; set => Extras.GetOrCreateValue(t).iconColor = value; }
            public bool resizeTextForBestFit { get => Extras.GetOrCreateValue(t).bestFit; set => Extras.GetOrCreateValue(t).bestFit = value; }
            public int resizeTextMinSize { get => Extras.GetOrCreateValue(t).minSize; set => Extras.GetOrCreateValue(t).minSize = value; }
        }

        /// <summary>
        /// The pivot follows the anchor, so the offset is the distance between matching corners:
        /// TopRight with (-36, -36) keeps the element 36 inside the parent's top right. The size is
        /// left alone.
        /// </summary>
        public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 offset = default)
        {
            rt.anchorMin = rt.anchorMax = anchor;
            rt.pivot = anchor;
            rt.anchoredPosition = offset;
            return rt;
        }

        /// <summary>
        /// Sets sizeDelta, which is the true size as long as the anchors coincide; on a stretched
        /// element it would be added to the stretched size.
        /// </summary>
        public static RectTransform Size(this RectTransform rt, float width, float height)
        {
            rt.sizeDelta = new Vector2(width, height);
            return rt;
        }
    }

    /// <summary>
    /// Builds the widgets out of Element, which makes the object and its RectTransform, and leaves
    /// the final placing to the caller. Where a widget has a callback, its object name is also used
    /// as the listener's label.
    /// </summary>
    public static class UiFactory
    {
        static UiTheme T => UiTheme.current;

        public static RectTransform Element(UiParent parent, string name)
        {
            var go = new GameObject(name);
            var rt = go.AddComponent<RectTransform>();
            if (parent.transform != null) go.transform.SetParent(parent.transform, false);
            return rt;
        }

        public static Canvas Canvas(string name, int sortingOrder = 0)
        {
            var c = Element(default, name).Stretch().gameObject.AddComponent<Canvas>();
            c.sortingOrder = sortingOrder;
            // A canvas made here brings the pointer routing with it. Repeated calls under the same
            // runtime add nothing.
            ZzShimUiSystem.Ensure();
            return c;
        }

        public static RectTransform Container(UiParent parent, string name) => Element(parent, name).Stretch();

        public static Image Panel(UiParent parent, string name, Vector2? size = null, Color? color = null, Color? bottom = null)
        {
            var rt = Element(parent, name);
            // Without a size the panel fills its parent instead.
            if (size is Vector2 s) rt.sizeDelta = s; else rt.Stretch();
            var img = rt.gameObject.AddComponent<Image>();
            img.shape = ImageShape.Rounded;
            img.color = color ?? Color.Hex("#24305A");
            img.gradientBottom = bottom;
            return img;
        }

        /// <summary>
        /// Builds a dimmed backdrop over the parent, a card of the given size, a title and an empty
        /// body for the caller to fill. It is active on return, so a dialog that should start
        /// closed must be hidden by its caller.
        /// </summary>
        public static UiDialog Dialog(UiParent parent, string name, string title, Vector2 size)
        {
            var d = new UiDialog();
            d.backdrop = Element(parent, name).Stretch().gameObject.AddComponent<Image>();
            d.backdrop.color = new Color(0.03f, 0.04f, 0.1f, 0.66f);
            d.gameObject = d.backdrop.gameObject;
            d.card = Panel(d.backdrop, "card", size);
            d.title = Label(d.card, "title", title, 40, null, TextAnchor.MiddleCenter, FontStyle.Bold);
            d.title.rectTransform.Place(UiAnchor.Top, new Vector2(size.x - 64f, 72f), new Vector2(0f, -28f));
            // The top inset of 112 clears the title, which starts 28 down and is 72 high, so it
            // ends at 100. A card of 640 by 400 leaves a body of 576 by 256.
            d.body = Element(d.card, "body").Stretch(32f, 32f, 32f, 112f);
            return d;
        }

        public static Text Label(UiParent parent, string name, string text, int fontSize = 0, Color? color = null,
            TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
        {
            // Zero or less means the default size. The box height follows the font, so 28 gives
            // 44.8.
            if (fontSize <= 0) fontSize = 28;
            var t = Element(parent, name).Size(480f, fontSize * 1.6f).gameObject.AddComponent<Text>();
            t.text = text ?? "";
            t.fontSize = fontSize;
            t.color = color ?? T.text;
            t.alignment = alignment;
            t.fontStyle = style;
            // Labels let the pointer through, so a press on a button's text reaches the button's
            // own image.
            t.raycastTarget = false;
            return t;
        }

        public static Button Button(UiParent parent, string name, string label, Action onClick, ButtonStyle style = ButtonStyle.Primary,
            Vector2? size = null, IconKind icon = IconKind.None)
        {
            var sz = size ?? new Vector2(340, 92);
            var rt = Element(parent, name).Size(sz.x, sz.y);
            var img = rt.gameObject.AddComponent<Image>();
            var b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            // A button may be made without an action and be given its listeners later.
            if (onClick != null) b.onClick.AddPersistentListener(onClick, name);
            var t = Label(rt, "Text", label ?? "", 34, T.text, TextAnchor.MiddleCenter, FontStyle.Bold);
            t.rectTransform.Stretch();
            t.icon = icon;
            return b;
        }

        public static Button IconButton(UiParent parent, string name, IconKind icon, Action onClick, ButtonStyle style = ButtonStyle.Primary, float size = 0f)
        {
            // Zero or less selects the default of 96. The icon takes 56 percent of the side, so a
            // button of 100 gets an icon of 56.
            if (size <= 0f) size = 96f;
            var rt = Element(parent, name).Size(size, size);
            var img = rt.gameObject.AddComponent<Image>();
            var b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            if (onClick != null) b.onClick.AddPersistentListener(onClick, name);
            Icon(rt, "Icon", icon, size * 0.56f);
            return b;
        }

        public static Slider Slider(UiParent parent, string name, float value = 1f, Action<float> onValueChanged = null, float width = 420f)
        {
            var rt = Element(parent, name).Size(width, 60f);
            var hit = rt.gameObject.AddComponent<Image>();
            // The whole strip of 60 in height takes the pointer although it is invisible, since
            // the hit test ignores colour.
            hit.color = Color.clear;
            var s = rt.gameObject.AddComponent<Slider>();
            s.targetGraphic = hit;
            // Sets the starting value quietly, before the listener is added, so building a slider
            // doesn't report a change by the player.
            s.SetValueWithoutNotify(value);
            if (onValueChanged != null) s.onValueChanged.AddPersistentListener(onValueChanged, name);
            return s;
        }

        public static Toggle Toggle(UiParent parent, string name, bool isOn, Action<bool> onValueChanged = null, ToggleLook look = ToggleLook.Switch)
        {
            var rt = Element(parent, name).Size(104f, 58f);
            var img = rt.gameObject.AddComponent<Image>();
            var tg = rt.gameObject.AddComponent<Toggle>();
            tg.targetGraphic = img;
            // As with the slider, the starting state is set without raising the change event.
            tg.SetIsOnWithoutNotify(isOn);
            if (onValueChanged != null) tg.onValueChanged.AddPersistentListener(onValueChanged, name);
            return tg;
        }

        /// <summary>
        /// Builds a box with two labels filling the same area, one for the typed text and one for
        /// the placeholder. Neither label takes the pointer, so a press lands on the box and finds
        /// the field.
        /// </summary>
        public static InputField InputField(UiParent parent, string name, string placeholder, int characterLimit = 0,
            Action<string> onEndEdit = null, float width = 520f)
        {
            var rt = Element(parent, name).Size(width, 80f);
            var box = rt.gameObject.AddComponent<Image>();
            var text = Label(rt, "Text", "", 28, T.textDark, TextAnchor.MiddleLeft);
            text.rectTransform.Stretch(24f, 6f, 24f, 6f);
            var ph = Label(rt, "Placeholder", placeholder ?? "", 28, Color.Hex("#8D97B2"), TextAnchor.MiddleLeft);
            ph.rectTransform.Stretch(24f, 6f, 24f, 6f);
            var f = rt.gameObject.AddComponent<InputField>();
            f.targetGraphic = box;
            f.textComponent = text;
            f.placeholder = ph;
            f.characterLimit = characterLimit;
            if (onEndEdit != null) f.onEndEdit.AddPersistentListener(onEndEdit, name);
            return f;
        }

        public static Icon Icon(UiParent parent, string name, IconKind kind, float size = 64f, Color? color = null)
        {
            var ic = Element(parent, name).Size(size, size).gameObject.AddComponent<Icon>();
            ic.kind = kind;
            ic.color = color ?? Color.white;
            ic.raycastTarget = false;
            return ic;
        }

        /// <summary>
        /// The root gets the suffix "Bg" and the label takes the plain name, so a search by that
        /// name finds the text. The method returns the root for placing and gives the label through
        /// the out parameter for updating.
        /// </summary>
        public static RectTransform CoinCounter(UiParent parent, string name, string amount, out Text label, float width = 240f)
        {
            var rt = Element(parent, name + "Bg").Size(width, 64f);
            // The counter is for display, so it lets presses through to what lies beneath it.
            rt.gameObject.AddComponent<Image>().raycastTarget = false;
            Icon(rt, "Coin", IconKind.Coin, 72f);
            label = Label(rt, name, amount, 32, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
            label.rectTransform.Stretch(62f, 0f, 18f, 0f);
            return rt;
        }
    }

    /// <summary>
    /// Routes the pointer to the topmost control under it (later siblings on top, higher canvases first): press
    /// and release on the same button clicks it, a press on a slider sets it along its track, a toggle flips,
    /// a text field takes the keyboard until Return, and a drag reaches the drag handler under the press.
    /// </summary>
    public sealed class ZzShimUiSystem : EngineSystem
    {
        public override int Order => 200;
        /// <summary>
        /// The button's state in the previous frame; comparing it with the current one tells a
        /// press or release from a button that is merely held.
        /// </summary>
        bool _wasDown;
        /// <summary>
        /// The control the current press began on, or null if it began on none. It stays fixed
        /// while the pointer moves, so a slider keeps following after the pointer leaves it.
        /// </summary>
        Component _press;
        /// <summary>
        /// The field that receives typed characters. Unlike the press, it lasts after the button is
        /// released.
        /// </summary>
        InputField _focused;

        /// <summary>
        /// Static, so it can outlive a runtime. Comparing it with the current runtime lets a new
        /// one get a system of its own.
        /// </summary>
        static EngineRuntime _attached;

        public static void Ensure()
        {
            var rt = EngineRuntime.Require();
            if (ReferenceEquals(_attached, rt)) return;
            _attached = rt;
            rt.AddSystem(new ZzShimUiSystem());
        }

        /// <summary>
        /// Handles the pointer first, as a press, a move while held or a release, and then passes
        /// the frame's typed characters to the focused field.
        /// </summary>
        public override void BeforeUpdate()
        {
            var input = Runtime.Input;
            bool down = input.GetKey(KeyCode.Mouse0);
            var p = input.PointerPosition;
            if (down && !_wasDown)
            {
                _press = HandlerAt(p);
                // True just when a control was found, so a press on a plain image or a locked
                // control isn't reported as one on the UI.
                input.PressStartedOnUi = _press != null;
                // A press anywhere but on the focused field finishes the edit; pressing the field
                // itself keeps it.
                if (_focused != null && !ReferenceEquals(_press, _focused)) EndEdit();
                if (_press is Slider s) SetSlider(s, p);
            }
            else if (down && _press != null && input.PointerDelta != Vector2.zero)
            {
                if (_press is Slider s) SetSlider(s, p);
                else if (_press is IDragHandler d) d.OnDrag(new PointerEventData { position = p, delta = new Vector2(input.PointerDelta.x, -input.PointerDelta.y) });
            }
            else if (!down && _wasDown)
            {
                // The target is looked up again at release, so sliding off a control before
                // letting go cancels the click.
                if (_press != null && ReferenceEquals(HandlerAt(p), _press))
                {
                    switch (_press)
                    {
                        // Needs no check of its own, because HandlerAt returns no handler for a
                        // locked control.
                        case Button b: b.Press(); break;
                        case Toggle t when t.IsInteractable(): t.isOn = !t.isOn; break;
                        case InputField f when f.IsInteractable(): _focused = f; f.isFocusedShim(true); break;
                    }
                }
                // Cleared whether or not the click counted, so the next press starts afresh.
                _press = null;
                input.PressStartedOnUi = false;
            }
            // Must come before the typing part, which can return early; otherwise the next frame
            // would see the wrong previous state and could repeat a press or release.
            _wasDown = down;

            if (_focused != null)
            {
                // A field that was hidden or disabled loses the focus without raising onEndEdit.
                if (!_focused.isActiveAndEnabled) { _focused.isFocusedShim(false); _focused = null; return; }
                foreach (char c in input.Typed)
                {
                    // Backspace removes the last character and does nothing on an empty text.
                    // Other control characters, such as the one from Return, are dropped and don't
                    // end up in the text.
                    if (c == '\b') { if (_focused.text.Length > 0) _focused.text = _focused.text[..^1]; }
                    else if (!char.IsControl(c)) _focused.text += c;
                }
                if (input.GetKeyDown(KeyCode.Return)) EndEdit();
            }
        }

        void EndEdit()
        {
            var f = _focused;
            // The focus is dropped before the event is raised, so a listener already finds the
            // field unfocused.
            _focused = null;
            f.isFocusedShim(false);
            f.onEndEdit.Invoke(f.text);
        }

        static void SetSlider(Slider s, Vector2 p)
        {
            if (!s.IsInteractable()) return;
            var r = s.rectTransform.ScreenRect;
            // Maps the pointer's x to the track: with the left edge at 100 and a width of 200, x =
            // 150 gives 0.25. Clamping holds the ends when the pointer goes past them, and the
            // minimum width of 1 avoids a division by zero.
            s.normalizedValue = Mathf.Clamp01((p.x - r.x) / MathF.Max(1f, r.width));
        }

        /// <summary>
        /// The edges count as inside, so two touching boxes both contain the shared edge and the
        /// one walked later wins.
        /// </summary>
        static bool Inside(Rect r, Vector2 p) => p.x >= r.x && p.x <= r.xMax && p.y >= r.y && p.y <= r.yMax;

        static Component HandlerAt(Vector2 p)
        {
            Component hit = null;
            // Lowest order first, because a later hit replaces an earlier one. The sort is stable,
            // so canvases of equal order keep the order in which they were found.
            var canvases = Object.FindObjectsOfType<Canvas>().OrderBy(c => c.sortingOrder).ToArray();
            foreach (var c in canvases) Walk(c.transform, p, ref hit);
            return hit;
        }

        /// <summary>
        /// Visits a parent before its children and siblings in order, which is back to front, and
        /// overwrites hit as it goes, so the last match is the topmost. An inactive object ends the
        /// walk for its whole branch.
        /// </summary>
        static void Walk(Transform t, Vector2 p, ref Component hit)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) return;
            var g = go.GetComponent<Graphic>();
            if (g != null && g.enabled && g.raycastTarget && Inside(g.rectTransform.ScreenRect, p))
            {
                // The topmost target decides; a locked control under it swallows the press.
                Component h = null;
                // Climbs from the graphic to the nearest object with a Selectable or a drag
                // handler, so a press on a child image still finds its button. On one object the
                // Selectable is preferred.
                for (var u = t; u != null && h == null; u = u.parent)
                {
                    h = u.gameObject.GetComponent<Selectable>();
                    if (h == null) foreach (var comp in u.gameObject.GetComponents<Component>()) if (comp is IDragHandler) { h = comp; break; }
                }
                if (h is Selectable sel && !sel.IsInteractable()) h = null;
                // Assigned even when null, so a plain image or a locked control on top clears what
                // was found beneath it.
                hit = h;
            }
            // Runs even when the parent wasn't hit, so a child that overhangs its parent, such as
            // a dialog's close button, can still be pressed.
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), p, ref hit);
        }
    }

    static class InputFieldShimExtensions
    {
        /// <summary>
        /// Looked up once and kept. With nameof a renamed property fails at compile time, whereas a
        /// missing setter would show up as an exception in SetValue.
        /// </summary>
        static readonly System.Reflection.PropertyInfo Focused = typeof(InputField).GetProperty(nameof(InputField.isFocused));
        public static void isFocusedShim(this InputField f, bool on) => Focused.SetValue(f, on);
    }
}

// ===================================================================== audio (until the audio layer is on main)

namespace Engine
{
    public sealed class AudioClip : Object
    {
        public float length { get; private set; }
        /// <summary>
        /// Length in seconds is samples divided by frequency, so 66150 samples at 44100 give 1.5.
        /// The lower bound of 1 avoids dividing by zero; channels and stream don't affect the
        /// result.
        /// </summary>
        public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
            => new() { name = name, length = lengthSamples / (float)Math.Max(1, frequency) };
    }

    public sealed class AudioSource : Behaviour
    {
        public AudioClip clip;
        public float volume = 1f;
        public bool loop, playOnAwake = true, mute;
        /// <summary>
        /// Records what was last asked for. It isn't cleared when a clip would have run out, so a
        /// clip that doesn't loop also stays marked as playing until Stop or Pause.
        /// </summary>
        public bool isPlaying { get; private set; }
        /// <summary>
        /// The clip must be set by the time Awake runs; one given later needs a call to Play.
        /// </summary>
        public override void Awake() { if (playOnAwake && clip != null) isPlaying = true; }
        /// <summary>
        /// Without a clip this leaves the source marked as not playing.
        /// </summary>
        public void Play() => isPlaying = clip != null;
        public void Stop() => isPlaying = false;
        public void Pause() => isPlaying = false;
        public void UnPause() => isPlaying = clip != null;
        public void PlayOneShot(AudioClip c, float volumeScale = 1f) { }
    }
}

namespace Game
{
    public class soundManager : MonoBehaviour
    {
        public struct backgroundMusicClipsData { public AudioClip[] clips; public float maxVolum; }
        public struct effectClipsData { public string name; public AudioClip[] clips; public float maxVolum; }

        /// <summary>
        /// The one manager kept across scenes, or null before the first Awake and after that
        /// manager is destroyed.
        /// </summary>
        public static soundManager instance;
        public Engine.UI.Slider volumeSlider, musicSlider;
        public backgroundMusicClipsData[] backgroundMusicClips = Array.Empty<backgroundMusicClipsData>();
        public effectClipsData[] effectClips = Array.Empty<effectClipsData>();
        public AudioSource musicSource;
        public float defaultMusicVolume, defaultvolume;
        /// <summary>
        /// The current clip's own factor, kept so that a change of the music setting can be applied
        /// again without knowing the clip. It is 0 until playMusicSound has run.
        /// </summary>
        float musicVolumeCurrentClip;

        public override void Awake()
        {
            // The first manager survives scene loads. A later one destroys itself and returns
            // before reading the settings, so it doesn't replace the instance.
            if (instance == null) { instance = this; DontDestroyOnLoad(gameObject); }
            else { Destroy(gameObject); return; }
            defaultMusicVolume = PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, 1f);
            defaultvolume = PlayerPrefs.GetFloat(ProgressKeys.GameVolume, 1f);
        }

        /// <summary>
        /// The check matters for a duplicate: its destruction must not clear the reference to the
        /// manager that stays.
        /// </summary>
        public override void OnDestroy() { if (instance == this) instance = null; }

        /// <summary>
        /// Looks the name up and logs when it is missing; a known name has no further effect. With
        /// the default empty list, each name is logged.
        /// </summary>
        public void playEffectSound(string n)
        {
            bool found = false;
            foreach (var e in effectClips) if (e.name == n) found = true;
            if (!found) Debug.Log("no sfx found with name: " + n);
        }

        public void playMusicSound(AudioClip c, float v)
        {
            // Stops the old clip before the new one is put in its place. The source must have been
            // assigned, as there is no null check.
            musicSource.Stop();
            musicSource.clip = c;
            musicVolumeCurrentClip = v;
            musicSource.volume = defaultMusicVolume * v;
            defaultMusicVolume = musicSource.volume;
            musicSource.Play();
        }

        public void OnVolumeChange()
        {
            // Reads the slider of the scene's MenuController, not this class's own field, so it
            // may be called only while a MenuController exists.
            PlayerPrefs.SetFloat(ProgressKeys.GameVolume, Object.FindObjectOfType<MenuController>().volumeSlider.value);
            defaultvolume = PlayerPrefs.GetFloat(ProgressKeys.GameVolume, 1f);
        }

        public void OnMusicVolumeChange()
        {
            PlayerPrefs.SetFloat(ProgressKeys.MusicVolume, Object.FindObjectOfType<MenuController>().musicSlider.value);
            defaultMusicVolume = PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, 1f);
            // Applies the change to the playing music at once as setting times clip factor: 0.5
            // with a clip at 0.8 gives 0.4.
            musicSource.volume = defaultMusicVolume * musicVolumeCurrentClip;
        }
    }
}
