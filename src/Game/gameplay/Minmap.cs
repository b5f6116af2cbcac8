using ThirdPerson;

namespace Game;

/// <summary>Keeps the minimap camera above the selected character (or the car it drives), at its own height.</summary>
public class Minmap : MonoBehaviour
{
    public Transform[] Players;
    public Transform currentPlayer;

    /// <summary>What the map followed last: the selected character, or the car it drives.</summary>
    public Transform followed { get; private set; }

    public override void Start()
    {
        int index = PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0);
        if (Players == null || index < 0 || index >= Players.Length)
        {
            Debug.LogError($"Minmap: no player at index {index} of {Players?.Length ?? 0}.");
            return;
        }
        currentPlayer = Players[index];
    }

    public override void LateUpdate()
    {
        if (currentPlayer == null) return;
        // Whatever the player controls is the player: while the robot drives its car, the map follows the car.
        var rig = currentPlayer.GetComponent<PlayerRig>();
        followed = rig != null ? rig.controlled : currentPlayer;
        var p = followed.position;
        transform.position = new Vector3(p.x, transform.position.y, p.z);
    }
}
