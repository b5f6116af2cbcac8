namespace Game;

/// <summary>Spins its object about the world's vertical at 100° per second, from the pose it starts in.</summary>
public class Rotate : MonoBehaviour
{
    public Vector3 angle;

    public override void Start() => angle = transform.eulerAngles;

    public override void Update()
    {
        angle.y += 100f * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}
