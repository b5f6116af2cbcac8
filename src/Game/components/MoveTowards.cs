namespace Game;

/// <summary>Moves its object towards a target at a speed, stopping on it.</summary>
public class MoveTowards : MonoBehaviour
{
    public Transform target;
    public float speed;

    public override void Update()
    {
        if (target == null) return;
        transform.position = Vector3.MoveTowards(transform.position, target.position, speed * Time.deltaTime);
    }

    public void ChangeSpeed(float newSpeed) => speed = newSpeed;

    public void ChangeTarget(Transform newTarget) => target = newTarget;
}
