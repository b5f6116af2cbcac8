namespace Engine.UI;

/// <summary>The look shared by the ready-made controls: colours, radii, sizes and font sizes, in canvas units.</summary>
public sealed class UiTheme
{
    /// <summary>The theme the factory builds with.</summary>
    public static UiTheme current = new();

    // Button faces, each a top colour and a bottom colour of a vertical gradient.
    public Color primary = Color.Hex("#3A8DFF"), primaryBottom = Color.Hex("#1F62D6");
    public Color accent = Color.Hex("#FFC12E"), accentBottom = Color.Hex("#F28A0C");
    public Color success = Color.Hex("#45D468"), successBottom = Color.Hex("#1FA247");
    public Color danger = Color.Hex("#FF5C6A"), dangerBottom = Color.Hex("#D93247");
    public Color neutral = Color.Hex("#F4F6FB"), neutralBottom = Color.Hex("#CDD5E5");

    // Panels and backgrounds.
    public Color panel = Color.Hex("#24305A"), panelBottom = Color.Hex("#19213F");
    public Color panelOutline = Color.Hex("#4A5C93");
    public Color card = Color.Hex("#33437A"), cardBottom = Color.Hex("#2A3868");
    public Color overlay = new(0.03f, 0.04f, 0.1f, 0.66f);
    public Color backgroundTop = Color.Hex("#3B2A80"), backgroundBottom = Color.Hex("#141033");

    // Text.
    public Color text = Color.white;
    public Color textDark = Color.Hex("#1E2545");
    public Color textMuted = Color.Hex("#9AA7CC");
    public Color textShadow = new(0f, 0f, 0f, 0.35f);
    public Color gold = Color.Hex("#FFD23F");

    // Controls.
    public Color track = Color.Hex("#141B36");
    public Color switchOff = Color.Hex("#56627F");
    public Color field = Color.Hex("#F7F9FD");
    public Color fieldOutline = Color.Hex("#C3CCDF");

    public float cornerRadius = 22f;
    public float panelRadius = 32f;
    public float buttonDepth = 7f;
    public float shadow = 12f;
    public Vector2 buttonSize = new(340, 92);
    public float iconButtonSize = 96f;

    public int titleSize = 56;
    public int headingSize = 40;
    public int bodySize = 28;
    public int smallSize = 22;
    public int buttonTextSize = 34;

    /// <summary>The face colours and label colour of a button style.</summary>
    public void Colors(ButtonStyle style, out Color top, out Color bottom, out Color label)
    {
        label = text;
        switch (style)
        {
            case ButtonStyle.Accent: top = accent; bottom = accentBottom; break;
            case ButtonStyle.Success: top = success; bottom = successBottom; break;
            case ButtonStyle.Danger: top = danger; bottom = dangerBottom; break;
            case ButtonStyle.Neutral: top = neutral; bottom = neutralBottom; label = textDark; break;
            case ButtonStyle.Ghost: top = bottom = new Color(1f, 1f, 1f, 0.08f); break;
            default: top = primary; bottom = primaryBottom; break;
        }
    }
}

/// <summary>What a ready-made button is for, which picks its colour.</summary>
public enum ButtonStyle { Primary, Accent, Success, Danger, Neutral, Ghost }

/// <summary>How a ready-made toggle looks.</summary>
public enum ToggleLook { Switch, Checkbox }
