using Engine;

namespace WindowCheck;

/// <summary>Turns its object steadily, so a running check shows motion.</summary>
public sealed class Spin : MonoBehaviour
{
    public Vector3 degreesPerSecond = new(0, 45, 0);

    public override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime, Space.World);
}
