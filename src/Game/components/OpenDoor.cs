namespace Game;

/// <summary>Placed on door objects in the level content; doors open through their animations, not through this component.</summary>
public class OpenDoor : MonoBehaviour
{
}
