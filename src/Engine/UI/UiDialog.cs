namespace Engine.UI;

/// <summary>The parts of a ready-made dialog: the dimming backdrop (named as asked), its card, title and body.</summary>
public sealed class UiDialog
{
    public GameObject gameObject;
    public Image backdrop;
    public Image card;
    public Text title;
    /// <summary>Where the dialog's content goes: the card's area below the title.</summary>
    public RectTransform body;
}
