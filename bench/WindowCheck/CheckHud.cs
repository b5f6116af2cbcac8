/*
 * Draws a fixed overlay with immediate 2D calls, repeated in full for each visible frame. RenderUI
 * derives one scale from the window height and multiplies its lengths and font sizes by it, then
 * anchors each group to an edge or to the centre. Later calls cover earlier ones, so panels come
 * before their contents.
 */
using Engine;
using Engine.Rendering;

namespace WindowCheck;

/// <summary>A game-like overlay over the scene: coin counter, pause button, level card with progress bar and timer ring.</summary>
public sealed class CheckHud : EngineSystem
{
    static readonly Color Panel = new(0.07f, 0.09f, 0.15f, 0.74f);
    static readonly Color Accent = Color.RGB(255, 196, 62);
    static readonly Color Teal = Color.RGB(72, 214, 190);
    public bool visible = true;
    /// <summary>
    /// Filled share of the bar, expected between 0 and 1, since RenderUI does not clamp it; 0.68
    /// fills 285.6 of the 420 units.
    /// </summary>
    public float progress = 0.68f;

    public override void RenderUI(IGraphics g)
    {
        if (!visible) return;
        // The layout is written for a height of 720. At 1080 the scale is 1.5, so the coin panel
        // becomes 354 by 90 pixels at (30, 30). Width affects only the anchoring.
        float w = g.Width, h = g.Height, s = h / 720f;

        var coins = new Rect(20 * s, 20 * s, 236 * s, 60 * s);
        // A radius of half the panel's height turns both ends into half circles.
        g.FillRoundedRect(coins, 30 * s, Panel);
        var coin = new Vector2(coins.x + 30 * s, coins.y + 30 * s);
        g.FillCircle(coin, 20 * s, Accent);
        g.FillRing(coin, 13 * s, 16 * s, 0, 360, Color.RGB(214, 140, 24));
        g.DrawText("$", new Vector2(coin.x - 6 * s, coin.y - 12 * s), 24 * s, Color.RGB(150, 90, 10), FontStyle.Bold);
        g.DrawText("12 500", new Vector2(coins.x + 62 * s, coins.y + 13 * s), 34 * s, Color.white, FontStyle.Bold);

        var pause = new Vector2(w - 52 * s, 50 * s);
        g.FillCircle(pause, 30 * s, Panel);
        g.FillRoundedRect(new Rect(pause.x - 10 * s, pause.y - 12 * s, 7 * s, 24 * s), 3 * s, Color.white);
        g.FillRoundedRect(new Rect(pause.x + 3 * s, pause.y - 12 * s, 7 * s, 24 * s), 3 * s, Color.white);

        // Half the card's width is 310, which centres it; 176 less its height of 152 leaves a
        // bottom margin of 24.
        var card = new Rect(w * 0.5f - 310 * s, h - 176 * s, 620 * s, 152 * s);
        g.FillRoundedRect(card, 24 * s, Panel);
        g.StrokeRoundedRect(card, 24 * s, 2 * s, new Color(1, 1, 1, 0.14f));
        g.DrawText("Level 3 \u2014 Shopping Mall", new Vector2(card.x + 28 * s, card.y + 22 * s), 34 * s, Color.white, FontStyle.Bold);
        g.DrawText("Reach the goal before the timer runs out.", new Vector2(card.x + 28 * s, card.y + 66 * s), 19 * s, new Color(0.82f, 0.86f, 0.94f), FontStyle.Normal);
        var track = new Rect(card.x + 28 * s, card.y + 104 * s, 420 * s, 18 * s);
        g.FillRoundedRect(track, 9 * s, new Color(1, 1, 1, 0.16f));
        g.FillRoundedRect(new Rect(track.x, track.y, track.width * progress, track.height), 9 * s, Teal);
        string pct = "68%";
        var m = g.MeasureText(pct, 18 * s, FontStyle.Bold);
        g.DrawText(pct, new Vector2(track.xMax + 14 * s, track.y + (track.height - m.y) * 0.5f), 18 * s, Teal, FontStyle.Bold);

        var timer = new Vector2(card.xMax - 70 * s, card.y + card.height * 0.5f);
        g.FillRing(timer, 40 * s, 48 * s, 0, 360, new Color(1, 1, 1, 0.14f));
        // Angles are in degrees. Seven tenths of a turn is 252, so the arc runs from -90 to 162
        // over the full, fainter ring.
        g.FillRing(timer, 40 * s, 48 * s, -90, -90 + 360 * 0.7f, Accent);
        var t = g.MeasureText("42", 30 * s, FontStyle.Bold);
        // Centred by its measured size, then raised by 6 units to make room for the unit below.
        g.DrawText("42", new Vector2(timer.x - t.x * 0.5f, timer.y - t.y * 0.5f - 6 * s), 30 * s, Color.white, FontStyle.Bold);
        var sec = g.MeasureText("sec", 13 * s, FontStyle.Normal);
        g.DrawText("sec", new Vector2(timer.x - sec.x * 0.5f, timer.y + 14 * s), 13 * s, new Color(0.8f, 0.84f, 0.9f), FontStyle.Normal);

        g.DrawText("v1.0.0", new Vector2(w - 64 * s, h - 24 * s), 12 * s, new Color(1, 1, 1, 0.6f), FontStyle.Normal);
    }
}
