namespace Game;

/// <summary>Turns its object about one of its own axes at a steady speed in degrees per second.</summary>
public class RotateObj : MonoBehaviour
{
    public float Speed = 20f;
    public RotateDirection rotateDirection = RotateDirection.RotateX;

    public override void Update()
    {
        float step = Speed * Time.deltaTime;
        switch (rotateDirection)
        {
            case RotateDirection.RotateX: transform.Rotate(step, 0f, 0f); break;
            case RotateDirection.RotateY: transform.Rotate(0f, step, 0f); break;
            case RotateDirection.RotateZ: transform.Rotate(0f, 0f, step); break;
        }
    }
}
