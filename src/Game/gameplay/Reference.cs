namespace Game;

/// <summary>Marks the gameplay scene's reference camera, so the level handler can find it.</summary>
public class Reference : MonoBehaviour
{
}
