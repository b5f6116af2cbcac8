/*
 * Draws a switch from the state of the Toggle on the same object, which it only reads.
 * DescribeLook moves the shared knob position towards that state and adds it to the look. Draw
 * turns the position into colour and place without advancing it.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The look of a toggle as a sliding switch: a pill that turns colour and a round knob that glides across.</summary>
public class ToggleSwitch : Graphic
{
    public Color onColor = Color.Hex("#45D468");
    public Color offColor = Color.Hex("#56627F");
    public Color knobColor = Color.white;
    Toggle _toggle;
    /// <summary>
    /// Linear progress, 0 off to 1 on; negative until first described, so the first pass snaps
    /// instead of gliding.
    /// </summary>
    float _pos = -1f;
    float _lastTime;

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs a)
    {
        // The knob glides on unscaled time, so a paused game's settings still animate.
        _toggle ??= GetComponent<Toggle>();
        bool on = _toggle != null && _toggle.isOn;
        float target = on ? 1f : 0f;
        float dt = MathF.Max(0f, a.time - _lastTime);
        _lastTime = a.time;
        // A full crossing takes 0.14 s, so a dt of 0.035 moves it by 0.25.
        _pos = _pos < 0f ? target : Mathf.MoveTowards(_pos, target, dt / 0.14f);
        look.Add(_pos); look.Add(onColor); look.Add(offColor); look.Add(knobColor);
        look.Cover(a.rect, 3f);
    }

    public override void Draw(IGraphics g, in GraphicDrawArgs a)
    {
        _toggle ??= GetComponent<Toggle>();
        float pos = _pos >= 0f ? _pos : _toggle != null && _toggle.isOn ? 1f : 0f;
        // Eases both ends: 0.25 becomes about 0.156, while 0, 0.5 and 1 stay.
        float t = pos * pos * (3f - 2f * pos);

        var r = a.rect;
        float h = MathF.Min(r.height, r.width * 0.6f);
        var track = new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        var fill = Color.Lerp(offColor, onColor, t);
        UiShapes.RoundedRectGradient(g, track, h * 0.5f, a.Apply(UiShapes.Darker(fill, 0.12f)), a.Apply(fill));
        float pad = MathF.Max(2f, h * 0.09f);
        float kr = h * 0.5f - pad;
        // pad + kr is half of h, so on a 104 by 58 rect the centre runs from 29 to 75.
        float x = track.x + pad + kr + (track.width - 2f * (pad + kr)) * t;
        var c = new Vector2(x, track.center.y);
        g.FillCircle(new Vector2(c.x, c.y + kr * 0.12f), kr * 1.04f, a.Apply(new Color(0f, 0f, 0f, 0.22f)));
        g.FillCircle(c, kr, a.Apply(knobColor));
    }
}
