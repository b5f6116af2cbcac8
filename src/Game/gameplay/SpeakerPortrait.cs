using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The face of whoever speaks a dialogue line, drawn in a disc: Mom (rose, with a bow), Dad (blue, with a
/// moustache) or the radio voice that briefs the player (amber, with a headset). A line says who speaks by
/// starting with the name and a colon ("Mom: ..."); a line that names no one is the radio's.
/// </summary>
public class SpeakerPortrait : Graphic
{
    public enum Speaker { Radio, Mom, Dad }

    public Speaker speaker;

    public static Speaker SpeakerOf(string line)
    {
        if (line.StartsWith("Mom:", StringComparison.Ordinal)) return Speaker.Mom;
        if (line.StartsWith("Dad:", StringComparison.Ordinal)) return Speaker.Dad;
        return Speaker.Radio;
    }

    /// <summary>The words of a line as the banner types them: the speaker's name stands above it, so a "Mom:" or "Dad:" lead is left off.</summary>
    public static string Spoken(string line)
    {
        if (SpeakerOf(line) == Speaker.Radio) return line;
        return line[(line.IndexOf(':') + 1)..].TrimStart();
    }

    public static string NameOf(Speaker s) => s switch { Speaker.Mom => "MOM", Speaker.Dad => "DAD", _ => "RADIO" };

    static Color Face(Speaker s) => s switch
    {
        Speaker.Mom => new Color(0.96f, 0.55f, 0.68f, 1f),
        Speaker.Dad => new Color(0.38f, 0.62f, 0.95f, 1f),
        _ => new Color(1f, 0.76f, 0.25f, 1f),
    };

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs args)
    {
        look.Add((int)speaker);
        look.Cover(args.rect, 4f);
    }

    public override void Draw(IGraphics g, in GraphicDrawArgs args)
    {
        var r = args.rect;
        float R = MathF.Min(r.width, r.height) * 0.5f, a = args.alpha;
        var c = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        Color A(Color k) => k.WithAlpha(k.a * a);
        var face = Face(speaker);
        g.FillCircle(c, R, A(new Color(1f, 1f, 1f, 0.95f)));
        g.FillCircle(c, R * 0.9f, A(face * 0.7f + new Color(0, 0, 0, 0.3f)));
        // The robot head: a rounded screen with two eyes and a mouth.
        var head = new Rect(c.x - R * 0.56f, c.y - R * 0.46f, R * 1.12f, R * 0.92f);
        g.FillRoundedRect(head, R * 0.24f, A(face));
        var screen = new Rect(head.x + R * 0.1f, head.y + R * 0.12f, head.width - R * 0.2f, head.height - R * 0.3f);
        g.FillRoundedRect(screen, R * 0.16f, A(new Color(0.1f, 0.12f, 0.2f, 1f)));
        float eyeY = screen.y + screen.height * 0.42f;
        var eye = new Color(0.6f, 0.98f, 1f, 1f);
        g.FillCircle(new Vector2(c.x - R * 0.2f, eyeY), R * 0.1f, A(eye));
        g.FillCircle(new Vector2(c.x + R * 0.2f, eyeY), R * 0.1f, A(eye));
        float mouthY = screen.y + screen.height * 0.74f;
        switch (speaker)
        {
            case Speaker.Mom:
                g.FillRing(new Vector2(c.x, mouthY - R * 0.08f), R * 0.1f, R * 0.15f, 20f, 160f, A(eye));
                // A bow on top of the head.
                var bow = new Color(0.9f, 0.2f, 0.45f, 1f);
                var k = new Vector2(c.x + R * 0.28f, head.y);
                g.FillTriangle(k, k + new Vector2(-R * 0.26f, -R * 0.16f), k + new Vector2(-R * 0.26f, R * 0.16f), A(bow));
                g.FillTriangle(k, k + new Vector2(R * 0.26f, -R * 0.16f), k + new Vector2(R * 0.26f, R * 0.16f), A(bow));
                g.FillCircle(k, R * 0.07f, A(bow));
                break;
            case Speaker.Dad:
                var tache = new Color(0.25f, 0.18f, 0.12f, 1f);
                g.FillRoundedRect(new Rect(c.x - R * 0.26f, mouthY - R * 0.07f, R * 0.52f, R * 0.12f), R * 0.06f, A(tache));
                // An antenna.
                g.DrawLine(new Vector2(c.x, head.y), new Vector2(c.x, head.y - R * 0.22f), R * 0.06f, A(face));
                g.FillCircle(new Vector2(c.x, head.y - R * 0.26f), R * 0.08f, A(new Color(1f, 0.3f, 0.3f, 1f)));
                break;
            default:
                g.FillRoundedRect(new Rect(c.x - R * 0.16f, mouthY - R * 0.04f, R * 0.32f, R * 0.07f), R * 0.03f, A(eye));
                // A headset: a band over the head and a microphone.
                var band = new Color(0.2f, 0.2f, 0.24f, 1f);
                g.FillRing(new Vector2(c.x, head.y + R * 0.3f), R * 0.6f, R * 0.7f, 180f, 360f, A(band));
                g.FillRoundedRect(new Rect(head.x - R * 0.14f, head.y + R * 0.2f, R * 0.2f, R * 0.36f), R * 0.08f, A(band));
                g.FillRoundedRect(new Rect(head.xMax - R * 0.06f, head.y + R * 0.2f, R * 0.2f, R * 0.36f), R * 0.08f, A(band));
                g.DrawLine(new Vector2(head.xMax + R * 0.04f, head.y + R * 0.5f), new Vector2(c.x + R * 0.3f, mouthY + R * 0.12f), R * 0.05f, A(band));
                break;
        }
    }
}
