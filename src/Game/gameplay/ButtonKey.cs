using Engine.UI;

namespace Game;

/// <summary>A key that presses the on-screen button it sits on, while that button is shown and can be pressed.</summary>
public class ButtonKey : MonoBehaviour
{
    public KeyCode key = KeyCode.F;

    Button _button;

    public override void Awake() => _button = GetComponent<Button>();

    public override void Update()
    {
        if (_button == null || !_button.interactable || Time.timeScale < 0.5f) return;
        if (Input.GetKeyDown(key)) _button.onClick.Invoke();
    }
}
