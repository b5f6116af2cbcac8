/*
 * Paints small pictures from circles, rectangles, lines and arcs, without textures. Draw wraps the
 * target square in a Box, which turns unit coordinates into pixels, then issues the shapes itself
 * or passes the Box to a helper for the larger pictures. Shapes land in call order, so details
 * such as the keyhole, car windows and knuckle lines must come after the body they sit on. Angles
 * given to UiShapes read as degrees clockwise from twelve o'clock. The only shared state is the
 * three read-only coin colours.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws each icon into a square, in coordinates of a unit box (0,0 top left, 1,1 bottom right).</summary>
public static class IconPainter
{
    static readonly Color Gold = Color.Hex("#FFCF3F");
    static readonly Color GoldDark = Color.Hex("#E09112");
    static readonly Color GoldMid = Color.Hex("#F3AE22");

    /// <summary>
    /// Uses the rectangle's width as the side on both axes, so callers must pass a square; a
    /// different height is ignored. For a square at (10, 20) with side 50, P(0.5, 0.53) is (35,
    /// 46.5) and L(0.1) is 5.
    /// </summary>
    readonly struct Box
    {
        readonly float x, y, s;
        public Box(Rect r) { x = r.x; y = r.y; s = r.width; }
        public Vector2 P(float u, float v) => new(x + u * s, y + v * s);
        public float L(float units) => units * s;
        /// <summary>
        /// Takes two opposite corners, not a corner and a size.
        /// </summary>
        public Rect R(float u0, float v0, float u1, float v1) => new(x + u0 * s, y + v0 * s, (u1 - u0) * s, (v1 - v0) * s);
    }

    /// <summary>Draws one icon. A silhouette (for shadows) draws the coin in the one colour too.</summary>
    public static void Draw(IGraphics g, IconKind kind, Rect square, Color c, bool silhouette = false)
    {
        // A fully faded icon issues no draw calls. None has no case below, so it draws nothing
        // either.
        if (c.a <= 0f) return;
        var b = new Box(square);
        switch (kind)
        {
            case IconKind.Coin: Coin(g, b, c, silhouette); break;
            case IconKind.Lock: Lock(g, b, c, silhouette); break;
            // The centre sits below the middle because a five-pointed star reaches less far down
            // than up: its tips run from 0.05 to about 0.92.
            case IconKind.Star: Star(g, b.P(0.5f, 0.53f), b.L(0.48f), b.L(0.21f), c); break;
            // The first number is the thickness; three points follow, here (0.2, 0.53), (0.41,
            // 0.74) and (0.8, 0.3).
            case IconKind.Check: Poly(g, b, c, 0.13f, 0.2f, 0.53f, 0.41f, 0.74f, 0.8f, 0.3f); break;
            case IconKind.Play: UiShapes.Triangle(g, b.P(0.3f, 0.18f), b.P(0.3f, 0.82f), b.P(0.84f, 0.5f), c); break;
            case IconKind.Gear: Gear(g, b, c); break;
            case IconKind.Back:
                UiShapes.Triangle(g, b.P(0.1f, 0.5f), b.P(0.48f, 0.14f), b.P(0.48f, 0.86f), c);
                g.FillRect(b.R(0.48f, 0.39f, 0.88f, 0.61f), c);
                break;
            case IconKind.Pause:
                UiShapes.RoundedRect(g, b.R(0.24f, 0.18f, 0.42f, 0.82f), b.L(0.05f), c);
                UiShapes.RoundedRect(g, b.R(0.58f, 0.18f, 0.76f, 0.82f), b.L(0.05f), c);
                break;
            case IconKind.Home: Home(g, b, c); break;
            case IconKind.Restart: Restart(g, b, c); break;
            case IconKind.MusicNote: Note(g, b, c); break;
            case IconKind.MusicOff:
                Note(g, b, c);
                UiShapes.Line(g, b.P(0.14f, 0.14f), b.P(0.86f, 0.86f), b.L(0.09f), c);
                break;
            case IconKind.Speaker:
                Speaker(g, b, c);
                UiShapes.Arc(g, b.P(0.5f, 0.5f), b.L(0.14f), b.L(0.21f), 45f, 135f, c);
                UiShapes.Arc(g, b.P(0.5f, 0.5f), b.L(0.29f), b.L(0.36f), 45f, 135f, c);
                break;
            case IconKind.SpeakerOff:
                Speaker(g, b, c);
                UiShapes.Line(g, b.P(0.64f, 0.38f), b.P(0.88f, 0.62f), b.L(0.09f), c);
                UiShapes.Line(g, b.P(0.88f, 0.38f), b.P(0.64f, 0.62f), b.L(0.09f), c);
                break;
            case IconKind.Close:
                UiShapes.Line(g, b.P(0.25f, 0.25f), b.P(0.75f, 0.75f), b.L(0.14f), c);
                UiShapes.Line(g, b.P(0.75f, 0.25f), b.P(0.25f, 0.75f), b.L(0.14f), c);
                break;
            case IconKind.ChevronLeft: Poly(g, b, c, 0.14f, 0.62f, 0.16f, 0.3f, 0.5f, 0.62f, 0.84f); break;
            case IconKind.ChevronRight: Poly(g, b, c, 0.14f, 0.38f, 0.16f, 0.7f, 0.5f, 0.38f, 0.84f); break;
            case IconKind.Video:
                UiShapes.RoundedRect(g, b.R(0.08f, 0.27f, 0.64f, 0.73f), b.L(0.09f), c);
                UiShapes.Quad(g, b.P(0.68f, 0.44f), b.P(0.92f, 0.28f), b.P(0.92f, 0.72f), b.P(0.68f, 0.56f), c);
                break;
            case IconKind.Grid:
                UiShapes.RoundedRect(g, b.R(0.14f, 0.14f, 0.44f, 0.44f), b.L(0.07f), c);
                UiShapes.RoundedRect(g, b.R(0.56f, 0.14f, 0.86f, 0.44f), b.L(0.07f), c);
                UiShapes.RoundedRect(g, b.R(0.14f, 0.56f, 0.44f, 0.86f), b.L(0.07f), c);
                UiShapes.RoundedRect(g, b.R(0.56f, 0.56f, 0.86f, 0.86f), b.L(0.07f), c);
                break;
            case IconKind.Cart: Cart(g, b, c); break;
            case IconKind.Power:
                // The sweep leaves a 76 degree gap at the top for the upright bar to pass through.
                UiShapes.Arc(g, b.P(0.5f, 0.54f), b.L(0.26f), b.L(0.36f), 38f, 322f, c);
                UiShapes.Line(g, b.P(0.5f, 0.12f), b.P(0.5f, 0.48f), b.L(0.1f), c);
                break;
            case IconKind.Plus:
                // The side arms stop at the upright bar's edges, so a see-through colour is not
                // blended twice in the middle.
                UiShapes.RoundedRect(g, b.R(0.42f, 0.16f, 0.58f, 0.84f), b.L(0.05f), c);
                g.FillRect(b.R(0.16f, 0.42f, 0.42f, 0.58f), c);
                g.FillRect(b.R(0.58f, 0.42f, 0.84f, 0.58f), c);
                break;
            case IconKind.Trophy: Trophy(g, b, c); break;
            case IconKind.Jump:
                UiShapes.Triangle(g, b.P(0.5f, 0.08f), b.P(0.16f, 0.44f), b.P(0.84f, 0.44f), c);
                g.FillRect(b.R(0.39f, 0.44f, 0.61f, 0.7f), c);
                UiShapes.RoundedRect(g, b.R(0.18f, 0.8f, 0.82f, 0.9f), b.L(0.05f), c);
                break;
            case IconKind.Punch: Fist(g, b, c); break;
            case IconKind.Kick: Boot(g, b, c); break;
            case IconKind.Run: Runner(g, b, c); break;
            case IconKind.Car: Car(g, b, c); break;
        }
    }

    // A polyline of three points with round joints.
    static void Poly(IGraphics g, Box b, Color c, float thick, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        UiShapes.Line(g, b.P(x0, y0), b.P(x1, y1), b.L(thick), c);
        UiShapes.Line(g, b.P(x1, y1), b.P(x2, y2), b.L(thick), c);
    }

    /// <summary>
    /// Alternates ten points between the two radii, 36 degrees apart, starting with an outer tip
    /// straight up. The outline is concave, but a fan from the centre can fill it because the whole
    /// edge is visible from there.
    /// </summary>
    public static void Star(IGraphics g, Vector2 center, float outer, float inner, Color c)
    {
        Span<Vector2> ring = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++) ring[i] = UiShapes.OnCircle(center, i % 2 == 0 ? outer : inner, i * 36f);
        UiShapes.Fan(g, center, ring, c);
    }

    /// <summary>
    /// Layers shapes from back to front. The face is smaller than the rim and raised by 0.02, so
    /// the dark edge is 0.03 wide at the top and 0.07 at the bottom. Tones are multiplied by the
    /// colour: white leaves them unchanged and a lower alpha fades them.
    /// </summary>
    static void Coin(IGraphics g, Box b, Color c, bool silhouette)
    {
        var center = b.P(0.5f, 0.5f);
        // One disc of the same outer size, since stacked see-through discs would darken where they
        // overlap.
        if (silhouette) { g.FillCircle(center, b.L(0.48f), c); return; }
        g.FillCircle(center, b.L(0.48f), GoldDark * c);
        g.FillCircle(b.P(0.5f, 0.48f), b.L(0.43f), Gold * c);
        UiShapes.Ring(g, center, b.L(0.32f), b.L(0.045f), GoldMid * c);
        Star(g, b.P(0.5f, 0.51f), b.L(0.17f), b.L(0.075f), GoldMid * c);
        UiShapes.Arc(g, center, b.L(0.36f), b.L(0.41f), 292f, 340f, new Color(1f, 1f, 1f, 0.7f) * c);
    }

    /// <summary>
    /// The shackle's radii, 0.15 and 0.245 around x 0.5, set the legs' edges at 0.255 to 0.35 and
    /// 0.65 to 0.745, so change them together. The legs end at 0.5, inside the body that starts at
    /// 0.48, which hides the seam.
    /// </summary>
    static void Lock(IGraphics g, Box b, Color c, bool silhouette)
    {
        UiShapes.Arc(g, b.P(0.5f, 0.42f), b.L(0.15f), b.L(0.245f), -90f, 90f, c);
        g.FillRect(b.R(0.255f, 0.42f, 0.35f, 0.5f), c);
        g.FillRect(b.R(0.65f, 0.42f, 0.745f, 0.5f), c);
        UiShapes.RoundedRect(g, b.R(0.17f, 0.48f, 0.83f, 0.92f), b.L(0.09f), c);
        if (silhouette) return;
        var hole = UiShapes.Darker(c, 0.5f);
        g.FillCircle(b.P(0.5f, 0.65f), b.L(0.07f), hole);
        UiShapes.Quad(g, b.P(0.47f, 0.66f), b.P(0.53f, 0.66f), b.P(0.56f, 0.8f), b.P(0.44f, 0.8f), hole);
    }

    static void Gear(IGraphics g, Box b, Color c)
    {
        var center = b.P(0.5f, 0.5f);
        UiShapes.Arc(g, center, b.L(0.14f), b.L(0.34f), 0f, 360f, c);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            Vector2 dir = UiShapes.OnCircle(Vector2.zero, 1f, a), n = new(-dir.y, dir.x);
            // Teeth start at 0.33, just inside the body's outer radius of 0.34, so no gap opens
            // between them. n points across the tooth, which narrows from a half width of 0.09 to
            // 0.065.
            Vector2 p0 = center + dir * b.L(0.33f), p1 = center + dir * b.L(0.48f);
            float w0 = b.L(0.09f), w1 = b.L(0.065f);
            UiShapes.Quad(g, p0 + n * w0, p1 + n * w1, p1 - n * w1, p0 - n * w0, c);
        }
    }

    /// <summary>
    /// The walls and the strip between them leave 0.41 to 0.59 unpainted below 0.62, so the doorway
    /// shows what lies behind the icon.
    /// </summary>
    static void Home(IGraphics g, Box b, Color c)
    {
        UiShapes.Triangle(g, b.P(0.5f, 0.1f), b.P(0.05f, 0.5f), b.P(0.95f, 0.5f), c);
        g.FillRect(b.R(0.2f, 0.5f, 0.41f, 0.9f), c);
        g.FillRect(b.R(0.59f, 0.5f, 0.8f, 0.9f), c);
        g.FillRect(b.R(0.41f, 0.5f, 0.59f, 0.62f), c);
    }

    static void Restart(IGraphics g, Box b, Color c)
    {
        var center = b.P(0.5f, 0.52f);
        float r0 = b.L(0.22f), r1 = b.L(0.33f), mid = (r0 + r1) * 0.5f;
        UiShapes.Arc(g, center, r0, r1, 40f, 320f, c);
        // Arrow head at the end of the sweep, pointing on round the circle.
        Vector2 p = UiShapes.OnCircle(center, mid, 320f);
        Vector2 radial = (p - center).normalized;
        // A quarter turn of the outward direction gives the clockwise heading, as y grows
        // downward: at the top, (0, -1) becomes (1, 0), to the right.
        Vector2 tangent = new(-radial.y, radial.x);
        UiShapes.Triangle(g, p + radial * b.L(0.16f), p - radial * b.L(0.16f), p + tangent * b.L(0.17f), c);
    }

    /// <summary>
    /// Each stem shares its head's right edge: 0.3 + 0.125 = 0.425 and 0.72 + 0.125 = 0.845. The
    /// slanted beam covers both stem tops, so a moved head needs its stem and beam end moved too.
    /// </summary>
    static void Note(IGraphics g, Box b, Color c)
    {
        g.FillCircle(b.P(0.3f, 0.74f), b.L(0.125f), c);
        g.FillCircle(b.P(0.72f, 0.64f), b.L(0.125f), c);
        g.FillRect(b.R(0.365f, 0.24f, 0.425f, 0.74f), c);
        g.FillRect(b.R(0.785f, 0.14f, 0.845f, 0.64f), c);
        UiShapes.Quad(g, b.P(0.365f, 0.22f), b.P(0.845f, 0.12f), b.P(0.845f, 0.27f), b.P(0.365f, 0.37f), c);
    }

    /// <summary>
    /// The cone's narrow end spans the same heights as the box, 0.37 to 0.63, so they join flush.
    /// The space to the right is left for the caller's waves or cross.
    /// </summary>
    static void Speaker(IGraphics g, Box b, Color c)
    {
        UiShapes.RoundedRect(g, b.R(0.1f, 0.37f, 0.3f, 0.63f), b.L(0.03f), c);
        UiShapes.Quad(g, b.P(0.3f, 0.37f), b.P(0.52f, 0.15f), b.P(0.52f, 0.85f), b.P(0.3f, 0.63f), c);
    }

    static void Cart(IGraphics g, Box b, Color c)
    {
        UiShapes.Line(g, b.P(0.08f, 0.2f), b.P(0.2f, 0.2f), b.L(0.08f), c);
        UiShapes.Line(g, b.P(0.2f, 0.2f), b.P(0.3f, 0.62f), b.L(0.08f), c);
        UiShapes.Quad(g, b.P(0.24f, 0.3f), b.P(0.9f, 0.3f), b.P(0.8f, 0.62f), b.P(0.3f, 0.62f), c);
        g.FillCircle(b.P(0.36f, 0.8f), b.L(0.075f), c);
        g.FillCircle(b.P(0.74f, 0.8f), b.L(0.075f), c);
    }

    /// <summary>
    /// The bowl is a half disc of radius 0.23, matching the half width of the cup above it. It
    /// reaches down to 0.59, so the stem starting at 0.58 overlaps it slightly.
    /// </summary>
    static void Trophy(IGraphics g, Box b, Color c)
    {
        UiShapes.Arc(g, b.P(0.27f, 0.32f), b.L(0.08f), b.L(0.13f), 180f, 360f, c);
        UiShapes.Arc(g, b.P(0.73f, 0.32f), b.L(0.08f), b.L(0.13f), 0f, 180f, c);
        g.FillRect(b.R(0.27f, 0.12f, 0.73f, 0.36f), c);
        UiShapes.Pie(g, b.P(0.5f, 0.36f), b.L(0.23f), 90f, 270f, c);
        g.FillRect(b.R(0.45f, 0.58f, 0.55f, 0.74f), c);
        UiShapes.RoundedRect(g, b.R(0.28f, 0.74f, 0.72f, 0.88f), b.L(0.04f), c);
    }

    static void Fist(IGraphics g, Box b, Color c)
    {
        var line = UiShapes.Darker(c, 0.35f);
        UiShapes.RoundedRect(g, b.R(0.34f, 0.7f, 0.7f, 0.9f), b.L(0.04f), c);
        UiShapes.RoundedRect(g, b.R(0.2f, 0.22f, 0.82f, 0.74f), b.L(0.13f), c);
        UiShapes.Line(g, b.P(0.36f, 0.24f), b.P(0.36f, 0.46f), b.L(0.04f), line);
        UiShapes.Line(g, b.P(0.51f, 0.24f), b.P(0.51f, 0.46f), b.L(0.04f), line);
        UiShapes.Line(g, b.P(0.66f, 0.24f), b.P(0.66f, 0.46f), b.L(0.04f), line);
        UiShapes.Line(g, b.P(0.26f, 0.52f), b.P(0.6f, 0.52f), b.L(0.04f), line);
    }

    static void Boot(IGraphics g, Box b, Color c)
    {
        g.FillRect(b.R(0.24f, 0.1f, 0.5f, 0.56f), c);
        UiShapes.RoundedRect(g, b.R(0.24f, 0.5f, 0.88f, 0.78f), b.L(0.13f), c);
        UiShapes.RoundedRect(g, b.R(0.22f, 0.8f, 0.9f, 0.88f), b.L(0.04f), c);
        UiShapes.Line(g, b.P(0.62f, 0.2f), b.P(0.86f, 0.2f), b.L(0.06f), c);
        UiShapes.Line(g, b.P(0.68f, 0.34f), b.P(0.9f, 0.34f), b.L(0.06f), c);
    }

    /// <summary>
    /// Limbs join by repeating coordinates: the hip (0.46, 0.56) ends the torso and starts both
    /// legs, and each knee appears twice. Move a joint in all its lines.
    /// </summary>
    static void Runner(IGraphics g, Box b, Color c)
    {
        float t = b.L(0.1f);
        g.FillCircle(b.P(0.62f, 0.15f), b.L(0.1f), c);
        UiShapes.Line(g, b.P(0.57f, 0.32f), b.P(0.46f, 0.56f), t, c);
        UiShapes.Line(g, b.P(0.57f, 0.33f), b.P(0.74f, 0.46f), t, c);
        UiShapes.Line(g, b.P(0.55f, 0.33f), b.P(0.36f, 0.4f), t, c);
        UiShapes.Line(g, b.P(0.46f, 0.56f), b.P(0.66f, 0.7f), t, c);
        UiShapes.Line(g, b.P(0.66f, 0.7f), b.P(0.6f, 0.9f), t, c);
        UiShapes.Line(g, b.P(0.46f, 0.56f), b.P(0.32f, 0.74f), t, c);
        UiShapes.Line(g, b.P(0.32f, 0.74f), b.P(0.14f, 0.72f), t, c);
    }

    /// <summary>
    /// Each wheel is a dark disc with a smaller hub in the body colour, so the hubs must be drawn
    /// last. The cabin reaches 0.47, just past the body's top at 0.45, to hide the seam.
    /// </summary>
    static void Car(IGraphics g, Box b, Color c)
    {
        var glass = UiShapes.Darker(c, 0.45f);
        UiShapes.Quad(g, b.P(0.22f, 0.47f), b.P(0.34f, 0.24f), b.P(0.68f, 0.24f), b.P(0.8f, 0.47f), c);
        UiShapes.RoundedRect(g, b.R(0.06f, 0.45f, 0.94f, 0.74f), b.L(0.1f), c);
        UiShapes.Quad(g, b.P(0.3f, 0.45f), b.P(0.38f, 0.3f), b.P(0.48f, 0.3f), b.P(0.48f, 0.45f), glass);
        UiShapes.Quad(g, b.P(0.53f, 0.45f), b.P(0.53f, 0.3f), b.P(0.64f, 0.3f), b.P(0.72f, 0.45f), glass);
        g.FillCircle(b.P(0.28f, 0.76f), b.L(0.12f), glass);
        g.FillCircle(b.P(0.72f, 0.76f), b.L(0.12f), glass);
        g.FillCircle(b.P(0.28f, 0.76f), b.L(0.05f), c);
        g.FillCircle(b.P(0.72f, 0.76f), b.L(0.05f), c);
    }
}
