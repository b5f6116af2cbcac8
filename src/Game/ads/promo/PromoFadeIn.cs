using Engine.UI;

namespace Game;

/// <summary>A dialog of the ad layer fades in on real time each time it opens: it may open over a paused game.</summary>
public class PromoFadeIn : MonoBehaviour
{
    public const float Seconds = 0.18f;
    CanvasGroup _group;

    public override void OnEnable()
    {
        _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        Tween.Kill(_group);
        _group.alpha = 1f;
        Tween.FadeFrom(_group, 0f, Seconds).Unscaled();
    }
}
