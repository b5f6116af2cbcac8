namespace Game;

/// <summary>Turns its object about its own vertical axis at 20° per second.</summary>
public class SimpleRotate : MonoBehaviour
{
    public override void Update() => transform.Rotate(0f, 20f * Time.deltaTime, 0f);
}
