namespace Engine.UI;

/// <summary>How a graphic is drawn this frame: where, how opaque, how large and in what state.</summary>
public readonly struct GraphicDrawArgs
{
    /// <summary>The element's rectangle in window pixels, top-left origin.</summary>
    public readonly Rect rect;
    /// <summary>Inherited opacity (canvas groups, fades).</summary>
    public readonly float alpha;
    /// <summary>Window pixels per canvas unit here (canvas scale times ancestors' scale).</summary>
    public readonly float scale;
    /// <summary>The state tint of the control this graphic shows (white when none).</summary>
    public readonly Color tint;
    /// <summary>Drawn as part of a control that cannot be used: colours are washed out.</summary>
    public readonly bool greyed;
    /// <summary>Unscaled seconds since start, for blinking and easing that must run while the game is paused.</summary>
    public readonly float time;

    public GraphicDrawArgs(Rect rect, float alpha, float scale, Color tint, bool greyed, float time)
    {
        this.rect = rect; this.alpha = alpha; this.scale = scale; this.tint = tint; this.greyed = greyed; this.time = time;
    }

    /// <summary>A colour as it should appear: tinted, faded and greyed as this element is.</summary>
    public Color Apply(Color c)
    {
        c = c * tint;
        if (greyed)
        {
            // Washed out almost to grey and nearly opaque, so what lies behind does not tint it back.
            float l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            c = new Color(l + (c.r - l) * 0.15f, l + (c.g - l) * 0.15f, l + (c.b - l) * 0.15f, c.a * 0.92f);
        }
        c.a *= alpha;
        return c;
    }

    /// <summary>A length in canvas units as window pixels.</summary>
    public float Px(float canvasUnits) => canvasUnits * scale;
}
