using Engine.Events;
using Engine.UI;

namespace Game;

/// <summary>
/// Event relay for UI panels and their animations: a delayed event after each activation, hooks for
/// animation events, and show/hide helpers for the panel that holds it.
/// </summary>
public class objSetActiveFalse : MonoBehaviour
{
    public UnityEvent EventAfterTime = new();
    public UnityEvent DisabledEvent = new();
    public UnityEvent EnabledEvent = new();
    public UnityEvent eventOnAnim = new();
    public UnityEvent evetOffAnim = new();
    public UnityEvent extraAnimationEvent01 = new();
    public float delayTime = 2f;
    public GameObject ObjToShowOnStart;
    public GameObject objToShowOnEnd;
    public GameObject ObjToHideOnStart;
    public GameObject ObjtoHideOnEnd;

    // A delayed call, not a timed sequence: it must still fire if the panel is switched off meanwhile.
    public override void OnEnable()
    {
        Invoke(nameof(DelayEventFunc), delayTime);
        EnabledEvent.Invoke();
    }

    public override void OnDisable() => DisabledEvent.Invoke();

    public void DelayEventFunc() => EventAfterTime.Invoke();

    public void setActiveFalseThisObject() => SetPanelActive(false);

    public void setActiveTrueThisObject() => SetPanelActive(true);

    public void eventOnAnimation() => eventOnAnim.Invoke();

    public void eventOffAnimation() => evetOffAnim.Invoke();

    public void extraAnimationEvent01Fun() => extraAnimationEvent01.Invoke();

    public void ThingToDoOnStart()
    {
        if (ObjToHideOnStart != null) ObjToHideOnStart.SetActive(false);
        if (ObjToShowOnStart != null) ObjToShowOnStart.SetActive(true);
    }

    public void ThingsToDoOnEnd()
    {
        if (objToShowOnEnd != null) objToShowOnEnd.SetActive(true);
        if (ObjtoHideOnEnd != null) ObjtoHideOnEnd.SetActive(false);
    }

    /// <summary>The panel is the nearest image element on this object or above it.</summary>
    void SetPanelActive(bool state)
    {
        var panel = GetComponentInParent<Image>();
        if (panel == null)
        {
            Debug.LogError($"objSetActiveFalse on '{name}': no image element on this object or its parents to show or hide.");
            return;
        }
        panel.gameObject.SetActive(state);
    }
}
