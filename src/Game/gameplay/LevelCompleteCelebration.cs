using Engine.UI;

namespace Game;

/// <summary>
/// The level-complete dialog's celebration, on real time from the moment the dialog shows: the three stars pop
/// in one after another, then the +1000 reward counts into the coin total, which rises to the stored
/// balance with a coin tick; confetti falls over it all (<see cref="ConfettiFall"/>).
/// </summary>
public class LevelCompleteCelebration : MonoBehaviour
{
    public Transform[] stars;
    public Text reward;
    public Text total;
    public soundManager SoundManager;

    public const int Reward = 1000;
    public const string RewardText = "+1000";
    /// <summary>When each star starts to pop, how long a pop takes, and the count that follows the last one.</summary>
    public const float FirstStar = 0.25f, StarGap = 0.32f, PopSeconds = 0.28f, CountStart = 1.35f, CountSeconds = 1.1f;

    /// <summary>Stars shown in gold for this win.</summary>
    public int Earned { get; private set; } = 3;

    float _t;
    int _before, _after, _shown = -1, _popped;

    public override void OnEnable()
    {
        _t = 0f;
        _popped = 0;
        _shown = -1;
        _after = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
        _before = Math.Max(0, _after - Reward);
        if (SoundManager == null) SoundManager = FindObjectOfType<soundManager>();
        // A level that names a time gives its last star only to a player who made it in time.
        var objective = FindObjectOfType<LevelObjectiveHud>();
        Earned = objective == null || objective.InTime ? 3 : 2;
        if (stars != null)
            for (int k = 0; k < stars.Length; k++)
            {
                var icon = stars[k].GetComponent<Icon>();
                if (icon != null) icon.color = k < Earned ? UiTheme.current.gold : new Color(0.45f, 0.45f, 0.5f, 1f);
            }
        Apply();
    }

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        Apply();
    }

    /// <summary>Seconds since the dialog showed (QA and tests).</summary>
    public float Elapsed => _t;

    void Apply()
    {
        if (stars != null)
            for (int k = 0; k < stars.Length; k++)
            {
                float local = (_t - (FirstStar + k * StarGap)) / PopSeconds;
                float s = local <= 0f ? 0f : local >= 1f ? 1f : OutBack(local);
                stars[k].localScale = new Vector3(s, s, 1f);
                if (local > 0f && k >= _popped)
                {
                    _popped = k + 1;
                    if (SoundManager != null) SoundManager.playEffectSound(ClipLibrary.MarkerReached);
                }
            }
        float p = Mathf.Clamp01((_t - CountStart) / CountSeconds);
        int moved = (int)MathF.Round(Reward * p);
        if (moved == _shown) return;
        if (_shown >= 0 && moved / 100 != _shown / 100 && SoundManager != null) SoundManager.playEffectSound(ClipLibrary.CoinCount);
        _shown = moved;
        if (reward != null && reward.text != RewardText) reward.text = RewardText;
        if (total != null) total.text = (_before + Math.Min(moved, _after - _before)).ToString();
    }

    static float OutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
