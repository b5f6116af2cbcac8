namespace Game;

/// <summary>
/// Slides a dialog in from a random screen edge each time it is shown, and out past a random edge on
/// <see cref="exitAnimation"/>, after which it hides itself.
/// </summary>
public class DialogAnimation : MonoBehaviour
{
    public override void OnEnable() => playAnimation();

    public void playAnimation()
    {
        transform.localPosition = Vector3.zero;
        int k = Random.Range(1, 10000) % 4;
        switch (k)
        {
            case 0: Tween.MoveFrom(transform, TweenAxis.X, Screen.width, 2f); break;
            case 1: Tween.MoveFrom(transform, TweenAxis.X, 0f, 2f); break;
            case 2: Tween.MoveFrom(transform, TweenAxis.Y, 0f, 2f); break;
            default: Tween.MoveFrom(transform, TweenAxis.Y, Screen.height, 2f); break;
        }
    }

    public void exitAnimation()
    {
        int k = Random.Range(1, 10000) % 4;
        TweenHandle move = k switch
        {
            0 => Tween.MoveTo(transform, TweenAxis.X, -2f * Screen.width, 1.25f),
            1 => Tween.MoveTo(transform, TweenAxis.X, 2f * Screen.width, 1.25f),
            2 => Tween.MoveTo(transform, TweenAxis.Y, -2f * Screen.height, 1.25f),
            _ => Tween.MoveTo(transform, TweenAxis.Y, 2f * Screen.height, 1.25f),
        };
        move.Then(hideObject);
    }

    public void hideObject() => gameObject.SetActive(false);
}
