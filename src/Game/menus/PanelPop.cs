using Engine.UI;

namespace Game;

/// <summary>A panel fades in each time it opens, so screens do not just snap. Only its alpha moves, never its layout.</summary>
public class PanelPop : MonoBehaviour
{
    public float seconds = 0.16f;
    CanvasGroup _group;

    public override void OnEnable()
    {
        _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        Tween.Kill(_group);
        _group.alpha = 1f;
        Tween.FadeFrom(_group, 0f, seconds);
    }
}
