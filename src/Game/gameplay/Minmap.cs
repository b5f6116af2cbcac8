namespace Game;

/// <summary>Keeps the minimap camera above the selected character, at its own height.</summary>
public class Minmap : MonoBehaviour
{
    public Transform[] Players;
    public Transform currentPlayer;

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
        var p = currentPlayer.position;
        transform.position = new Vector3(p.x, transform.position.y, p.z);
    }
}
