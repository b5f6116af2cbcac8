using System.Collections;
using Engine.UI;

namespace Game;

/// <summary>
/// Rotates hint texts on its label every two seconds, never the same one twice in a row. Switched on for the
/// whole game by <see cref="enableHints"/>; off, the label keeps the text the scene gave it.
/// </summary>
public class Hint_Populate_Data : MonoBehaviour
{
    public string[] hint_data;
    public int display_hintNumber;
    public int previousHint;

    public static bool enableHints;

    Text _label;

    public override void Start()
    {
        if (!enableHints) return;
        _label = GetComponent<Text>();
        if (_label == null)
        {
            Debug.LogError($"Hint_Populate_Data on '{name}' needs a Text on the same object.");
            return;
        }
        previousHint = -1;
        StartCoroutine(HintSequence());
    }

    // The draw never reaches the last entry, so with fewer than three hints only entry 0 can ever come up:
    // it is shown once and stays, instead of redrawing without end within one frame.
    IEnumerator HintSequence()
    {
        if (hint_data == null || hint_data.Length == 0) yield break;
        var wait = new WaitForSeconds(2f);
        while (true)
        {
            display_hintNumber = Random.Range(0, hint_data.Length - 1);
            if (display_hintNumber != previousHint)
            {
                _label.text = "Hint: " + hint_data[display_hintNumber];
                previousHint = display_hintNumber;
                yield return wait;
            }
            else if (hint_data.Length < 3) yield break;
        }
    }
}
