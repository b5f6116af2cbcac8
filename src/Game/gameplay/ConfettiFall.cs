using Engine.UI;

namespace Game;

/// <summary>
/// Paper confetti falling over a celebration: coloured flakes that drift down with a sway and flutter (their
/// width beats as they turn), on real time so a held game still shows them. The flakes are made once; showing
/// the object starts a fresh fall that thins out after <see cref="seconds"/>.
/// </summary>
public class ConfettiFall : MonoBehaviour
{
    public int pieces = 42;
    public float seconds = 3.2f;
    public int seed = 7;

    RectTransform[] _flakes;
    float[] _x, _speed, _phase, _size, _start;
    float _t;

    static readonly Color[] Colors =
    {
        new(1f, 0.84f, 0.2f, 1f), new(0.95f, 0.3f, 0.45f, 1f), new(0.3f, 0.8f, 1f, 1f),
        new(0.45f, 0.9f, 0.4f, 1f), new(0.75f, 0.5f, 1f, 1f), new(1f, 0.55f, 0.2f, 1f),
    };

    /// <summary>Flakes still on screen (QA and tests).</summary>
    public int Falling { get; private set; }

    public override void Awake()
    {
        var rng = new System.Random(seed);
        _flakes = new RectTransform[pieces];
        _x = new float[pieces]; _speed = new float[pieces]; _phase = new float[pieces]; _size = new float[pieces]; _start = new float[pieces];
        var parent = GetComponent<RectTransform>();
        for (int k = 0; k < pieces; k++)
        {
            var rt = UiFactory.Element(parent, "Flake" + k);
            var img = rt.gameObject.AddComponent<Image>();
            img.shape = k % 3 == 0 ? ImageShape.Circle : ImageShape.Rounded;
            img.cornerRadius = 2f;
            img.color = Colors[k % Colors.Length];
            img.raycastTarget = false;
            _x[k] = (float)rng.NextDouble();
            _speed[k] = 150f + (float)rng.NextDouble() * 170f;
            _phase[k] = (float)rng.NextDouble() * 6.28f;
            _size[k] = 15f + (float)rng.NextDouble() * 12f;
            _start[k] = (float)rng.NextDouble() * 0.9f;
            rt.anchorMin = rt.anchorMax = new Vector2(_x[k], 1f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            _flakes[k] = rt;
        }
    }

    public override void OnEnable()
    {
        _t = 0f;
        Place();
    }

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        Place();
    }

    void Place()
    {
        if (_flakes == null) return;
        int falling = 0;
        for (int k = 0; k < _flakes.Length; k++)
        {
            float life = _t - _start[k];
            float y = -30f + life * _speed[k];
            // Flakes that leave the bottom come back at the top until the fall thins out.
            float span = 800f;
            if (y > span && _t < seconds) y %= span;
            bool shown = life >= 0f && y <= span;
            var rt = _flakes[k];
            if (rt.gameObject.activeSelf != shown) rt.gameObject.SetActive(shown);
            if (!shown) continue;
            falling++;
            float sway = MathF.Sin(life * 2.3f + _phase[k]) * 26f;
            float flutter = 0.35f + 0.65f * MathF.Abs(MathF.Cos(life * 5.1f + _phase[k]));
            rt.anchoredPosition = new Vector2(sway, -y);
            rt.sizeDelta = new Vector2(_size[k] * flutter, _size[k] * 0.62f);
        }
        Falling = falling;
    }
}
