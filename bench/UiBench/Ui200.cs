using Engine;
using Engine.Rendering;
using Engine.UI;

namespace UiBench;

/// <summary>
/// The measured screen: exactly 200 controls, as a busy menu has them: 10 panels, 92 buttons, 96 labels and
/// 2 sliders, and a pointer that keeps hovering, pressing, clicking and dragging over them.
/// </summary>
public static class Ui200
{
    public const int Panels = 10, ButtonsPerPanel = 9, Sliders = 2;
    public static int clicks;
    /// <summary>Controls the last build made (panels, buttons, labels, sliders; a button's own caption not counted).</summary>
    public static int controls;

    public static void Build()
    {
        controls = 0;
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Backdrop(canvas, "bg");
        // The top bar: two sliders with a name and a readout each, a title and a coin balance label.
        for (int s = 0; s < Sliders; s++)
        {
            float x = s == 0 ? -500 : 200;   // each group: name, slider, readout, left to right
            UiFactory.Label(canvas, "sliderName" + s, s == 0 ? "Music" : "Effects", 24, null, TextAnchor.MiddleLeft, FontStyle.Bold)
                .rectTransform.Place(UiAnchor.Top, new Vector2(100, 40), new Vector2(x, -40), new Vector2(0.5f, 0.5f));
            UiFactory.Slider(canvas, "slider" + s, 0.3f + 0.4f * s, null, 200)
                .rectTransform.Place(UiAnchor.Top, new Vector2(200, 60), new Vector2(x + 160, -40), new Vector2(0.5f, 0.5f));
            UiFactory.Label(canvas, "sliderValue" + s, s == 0 ? "30%" : "70%", 24, UiTheme.current.gold, TextAnchor.MiddleRight, FontStyle.Bold)
                .rectTransform.Place(UiAnchor.Top, new Vector2(60, 40), new Vector2(x + 300, -40), new Vector2(0.5f, 0.5f));
            controls += 3;
        }
        UiFactory.IconButton(canvas, "back", IconKind.Back, () => clicks++, ButtonStyle.Neutral, 56).rectTransform.At(UiAnchor.TopLeft, new Vector2(16, -12));
        UiFactory.IconButton(canvas, "settings", IconKind.Gear, () => clicks++, ButtonStyle.Neutral, 56).rectTransform.At(UiAnchor.TopRight, new Vector2(-16, -12));
        controls += 2;
        UiFactory.Label(canvas, "title", "200 CONTROLS", 26, UiTheme.current.gold, TextAnchor.MiddleCenter, FontStyle.Bold)
            .rectTransform.Place(UiAnchor.Top, new Vector2(220, 36), new Vector2(0, -22));
        UiFactory.Label(canvas, "coins", "12500", 22, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold)
            .rectTransform.Place(UiAnchor.Top, new Vector2(200, 30), new Vector2(0, -58));
        controls += 2;

        const float pw = 240, ph = 300;
        for (int p = 0; p < Panels; p++)
        {
            int col = p % 5, row = p / 5;
            var pnl = UiFactory.Panel(canvas, "panel" + p, new Vector2(pw, ph));
            pnl.rectTransform.Place(UiAnchor.TopLeft, new Vector2(pw, ph), new Vector2(16 + col * (pw + 12), -100 - row * (ph + 10)), new Vector2(0, 1));
            UiFactory.Label(pnl, "heading", "PANEL " + (p + 1), 22, null, TextAnchor.MiddleCenter, FontStyle.Bold)
                .rectTransform.Place(UiAnchor.Top, new Vector2(pw - 20, 30), new Vector2(0, -8));
            controls += 2;
            for (int i = 0; i < ButtonsPerPanel; i++)
            {
                int c = i % 3, r = i / 3;
                var b = UiFactory.Button(pnl, $"b{p}_{i}", (i + 1).ToString(), () => clicks++, (ButtonStyle)((p + i) % 5), new Vector2(66, 52),
                    i % 4 == 0 ? IconKind.Star : IconKind.None);
                b.rectTransform.Place(UiAnchor.TopLeft, new Vector2(66, 52), new Vector2(10 + c * 76, -44 - r * 80), new Vector2(0, 1));
                controls++;
                // The last one is locked and has no caption.
                if (i == 8) { b.interactable = false; continue; }
                controls++;
                UiFactory.Label(pnl, $"l{p}_{i}", "Lv " + (p * 9 + i + 1), 14, UiTheme.current.textMuted)
                    .rectTransform.Place(UiAnchor.TopLeft, new Vector2(66, 20), new Vector2(10 + c * 76, -98 - r * 80), new Vector2(0, 1));
            }
        }
    }

    /// <summary>The pointer's part of frame i: rest, press, hold, drag a little, release, rest, at a new spot every six frames.</summary>
    public static void Pointer(EngineRuntime rt, int i)
    {
        int spot = i / 6, phase = i % 6;
        var p = new Vector2(20 + spot * 137 % 1240, 20 + spot * 71 % 680);
        if (phase == 3) p.x += 9;
        rt.Input.InjectPointer(p, phase >= 1 && phase <= 3);
    }
}
