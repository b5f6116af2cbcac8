namespace Game;

/// <summary>Pops a dialog's card in each time the dialog is shown, on real time so a paused game shows it too.</summary>
public class HudDialogPop : MonoBehaviour
{
    public Transform card;
    public float fromScale = 0.82f;
    public float seconds = 0.22f;

    public override void OnEnable()
    {
        if (card == null) return;
        card.localScale = Vector3.one;
        Tween.ScaleFrom(card, fromScale, seconds).WithEase(Ease.OutBack).Unscaled();
    }
}
