using Engine.UI;

namespace Game;

/// <summary>
/// The iOS build's rating notice: "loading" for a moment, then an OK button. The game is held while it shows and
/// goes on at the speed it had when the notice opened.
/// </summary>
public class IOSRateMenuSupportManager : MonoBehaviour
{
    public Text txt_Loading, txt_Ok;
    public float timer = 1f;

    float _foundTimeScale = 1f;
    bool _paused;

    public override void Start()
    {
        _foundTimeScale = Time.timeScale;
        _paused = true;
        Time.timeScale = 0f;
        if (txt_Loading != null) txt_Loading.gameObject.SetActive(true);
        if (txt_Ok != null) txt_Ok.gameObject.SetActive(false);
    }

    public override void Update()
    {
        Time.timeScale = 0f;
        if (timer >= 0f)
        {
            timer -= 1.2f * Time.unscaledDeltaTime;
            return;
        }
        if (txt_Loading != null) txt_Loading.gameObject.SetActive(false);
        if (txt_Ok != null) txt_Ok.gameObject.SetActive(true);
    }

    public override void OnDestroy() => Resume();

    public void okButtonCLicked()
    {
        Resume();
        Destroy(gameObject);
    }

    void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Time.timeScale = _foundTimeScale;
    }
}
