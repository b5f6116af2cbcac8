using System.Collections;
using Engine.Events;

namespace Game;

/// <summary>
/// Relays the object's moments (creation, activation, first frame, trigger contacts, a timer, an animation end)
/// to event lists bound in the scene, so level logic can be wired without code.
/// </summary>
public class CustomEvents : MonoBehaviour
{
    public bool DisableOrNot;
    public float TimeToDisable = 5f;
    public float DelayEventTime = 5f;
    public string TriggerTagToDetect = "Player";
    public UnityEvent CreatedEvent = new();
    public UnityEvent FirstFrameEvent = new();
    public UnityEvent EnabledEvent = new();
    public UnityEvent DisabledEvent = new();
    public UnityEvent DestroyedEvent = new();
    public UnityEvent TriggerEnterEvent = new();
    public UnityEvent TriggerStayEvent = new();
    public UnityEvent EventAfterTime = new();
    public UnityEvent TriggerExitEvent = new();
    public UnityEvent OnAnimationEndEvent = new();

    public override void Awake() => CreatedEvent.Invoke();

    public override void OnEnable() => EnabledEvent.Invoke();

    public override void Start()
    {
        FirstFrameEvent.Invoke();
        StartCoroutine(EventTimer());
        if (DisableOrNot) StartCoroutine(DisableTimer());
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == TriggerTagToDetect) TriggerEnterEvent.Invoke();
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.tag == TriggerTagToDetect) TriggerStayEvent.Invoke();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag == TriggerTagToDetect) TriggerExitEvent.Invoke();
    }

    public override void OnDisable() => DisabledEvent.Invoke();

    public override void OnDestroy() => DestroyedEvent.Invoke();

    /// <summary>Called from animation events at the end of a clip.</summary>
    public void AnimationEndEvent() => OnAnimationEndEvent.Invoke();

    IEnumerator EventTimer()
    {
        yield return new WaitForSeconds(DelayEventTime);
        EventAfterTime.Invoke();
    }

    IEnumerator DisableTimer()
    {
        yield return new WaitForSeconds(TimeToDisable);
        gameObject.SetActive(false);
    }
}
