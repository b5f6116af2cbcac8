namespace Game;

/// <summary>Gives a button one full turn about its face each time it appears, in real time so a paused game still shows it.</summary>
public class ButtonAnimation : MonoBehaviour
{
    public override void OnEnable()
    {
        Tween.RotateBy(transform, Vector3.forward, 360f, 2f).Unscaled().Then(resetObject);
    }

    public void resetObject() => transform.rotation = Quaternion.Euler(0f, 0f, 0f);
}
