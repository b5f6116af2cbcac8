using Engine.UI;
using ThirdPerson;

namespace Game;

/// <summary>
/// What the player is to do, always on screen during play: the level's name and its objective line ("Reach
/// marker 2 of 4", then "Reach the goal!"), the coin balance, an arrow turning towards the next marker with the
/// distance to it, the countdown where the level's dialogue names a time, and a pop each time a marker is reached.
/// Texts come from tables made once, so a frame of play makes no garbage.
/// </summary>
public class LevelObjectiveHud : MonoBehaviour
{
    public Transform[] markers;
    public PlayerRig rig;
    public Transform view;
    /// <summary>Seconds the level gives; 0 for no countdown.</summary>
    public float timeLimit;

    public Text objective;
    public Text coins;
    public HudArrow arrow;
    public Text distance;
    public Text timer;
    public Text reached;
    public Transform card;

    string[] _objectives, _reachedTexts;
    int _current = -2, _coins = int.MinValue, _metres = -1, _seconds = -1;
    float _elapsed, _reachedShown = 99f, _cardPop = 99f;

    const int MaxMetres = 999;
    static string[] _metreTexts, _clockTexts;

    /// <summary>Index of the marker to reach next; -1 once the goal is reached.</summary>
    public int Current => _current;
    /// <summary>Seconds left on the countdown (negative past it); meaningless without one.</summary>
    public float Remaining => timeLimit - _elapsed;
    /// <summary>The level was won (or is still running) within its countdown; always true without one.</summary>
    public bool InTime => timeLimit <= 0f || _elapsed <= timeLimit;
    /// <summary>The line shown under the level's name.</summary>
    public string ObjectiveLine => objective != null ? objective.text : "";

    public static string ObjectiveFor(int marker, int markerCount)
        => marker < 0 ? "Level complete!" : marker >= markerCount - 1 ? "Reach the goal!" : $"Reach marker {marker + 1} of {markerCount - 1}";

    public static string Clock(int seconds) => seconds < 0 ? "0:00" : $"{seconds / 60}:{seconds % 60:00}";

    public override void Awake()
    {
        _metreTexts ??= Enumerable.Range(0, MaxMetres + 1).Select(m => m + " m").ToArray();
        _clockTexts ??= Enumerable.Range(0, 3601).Select(Clock).ToArray();
    }

    public override void Start()
    {
        int n = markers?.Length ?? 0;
        _objectives = new string[n + 1];
        for (int k = 0; k < n; k++) _objectives[k] = ObjectiveFor(k, n);
        _objectives[n] = ObjectiveFor(-1, n);
        _reachedTexts = new string[n];
        for (int k = 0; k < n; k++) _reachedTexts[k] = k == n - 1 ? "GOAL!" : $"MARKER {k + 1}!";
        if (timer != null) timer.transform.parent.gameObject.SetActive(timeLimit > 0f);
        if (reached != null) reached.gameObject.SetActive(false);
        Refresh();
    }

    public override void Update()
    {
        if (_current >= 0) _elapsed += Time.deltaTime;
        Refresh();
    }

    void Refresh()
    {
        int now = NextMarker();
        if (now != _current)
        {
            if (_current >= 0) Reached(now);
            _current = now;
            if (objective != null) objective.text = _objectives[now < 0 ? _objectives.Length - 1 : now];
        }
        int c = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
        if (c != _coins) { _coins = c; if (coins != null) coins.text = c.ToString(); }

        bool pointing = now >= 0 && rig != null;
        if (arrow != null && arrow.gameObject.activeSelf != pointing) arrow.gameObject.SetActive(pointing);
        if (distance != null && distance.gameObject.activeSelf != pointing) distance.gameObject.SetActive(pointing);
        if (pointing)
        {
            var from = rig.controlled.position;
            var to = markers[now].position - from;
            to.y = 0f;
            int m = Math.Min(MaxMetres, (int)MathF.Round(to.magnitude));
            if (m != _metres) { _metres = m; if (distance != null) distance.text = _metreTexts[m]; }
            var look = view != null ? view.forward : rig.controlled.forward;
            float heading = MathF.Atan2(look.x, look.z), bearing = MathF.Atan2(to.x, to.z);
            if (arrow != null) arrow.angle = Mathf.DeltaAngle(heading * Mathf.Rad2Deg, bearing * Mathf.Rad2Deg);
        }

        if (timer != null && timeLimit > 0f)
        {
            int s = Math.Clamp((int)MathF.Ceiling(timeLimit - _elapsed), 0, 3600);
            if (s != _seconds)
            {
                _seconds = s;
                timer.text = _clockTexts[s];
                timer.color = s <= 10 ? UiTheme.current.danger : Color.white;
            }
        }

        if (card != null && _cardPop < 0.3f)
        {
            // The objective card swells and settles as the line under the name changes.
            _cardPop += Time.unscaledDeltaTime;
            float k = Mathf.Clamp01(_cardPop / 0.3f);
            card.localScale = Vector3.one * (1f + 0.12f * MathF.Sin(k * MathF.PI));
        }

        if (reached != null && reached.gameObject.activeSelf)
        {
            _reachedShown += Time.unscaledDeltaTime;
            float k = _reachedShown;
            reached.transform.localScale = Vector3.one * (k < 0.18f ? 0.6f + k / 0.18f * 0.55f : MathF.Max(1f, 1.15f - (k - 0.18f)));
            reached.color = reached.color.WithAlpha(k < 1.1f ? 1f : MathF.Max(0f, 1f - (k - 1.1f) / 0.4f));
            if (k > 1.5f) reached.gameObject.SetActive(false);
        }
    }

    void Reached(int now)
    {
        Announce(_reachedTexts[Math.Clamp(_current, 0, _reachedTexts.Length - 1)]);
        _cardPop = 0f;
    }

    /// <summary>Pops a short line in the middle of the screen for a moment: a marker reached, an enemy knocked out.</summary>
    public void Announce(string text)
    {
        if (reached == null) return;
        reached.text = text;
        reached.color = reached.color.WithAlpha(1f);
        reached.gameObject.SetActive(true);
        _reachedShown = 0f;
    }

    int NextMarker()
    {
        if (markers == null) return -1;
        for (int k = 0; k < markers.Length; k++)
            if (markers[k] != null && markers[k].gameObject.activeSelf) return k;
        return -1;
    }
}
