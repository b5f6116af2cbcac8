using Engine.Events;

namespace Game;

/// <summary>
/// The turntable: a horizontal drag over its area spins the shown character about the axis through its
/// position, which for a model standing above the origin is the vertical.
/// </summary>
public class dragRotation : MonoBehaviour, IDragHandler
{
    public GameObject player;
    public float speed = 10f;
    public Transform playerTransform;

    public override void Start() => playerTransform = player.transform;

    /// <summary>The menu has put another model in <see cref="player"/>.</summary>
    public void ChangePlayer() => playerTransform = player.transform;

    public void OnDrag(PointerEventData eventData) => Turn(eventData.delta.x);

    /// <summary>Turns by a horizontal drag distance in screen units.</summary>
    public void Turn(float dx)
    {
        if (playerTransform == null) return;
        Vector3 p = playerTransform.position;
        var axis = new Vector3(p.x, -p.y, 0f);
        playerTransform.Rotate(axis, -(dx * Time.deltaTime * speed), Space.World);
    }
}
