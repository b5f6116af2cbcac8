/*
 * Forwards the object's lifecycle callbacks and the player's trigger entry to UnityEvents. Start
 * also launches two independent countdowns: one raises EventAfterTime, the other switches the
 * object off when DisableOrNot is set.
 */
using System.Collections;
using Engine.Events;

namespace Game;

/// <summary>The smaller sibling of <see cref="CustomEvents"/>: switches itself off after a while by default and reacts to the player only.</summary>
public class DisableObject : MonoBehaviour
{
    public bool DisableOrNot = true;
    public float TimeToDisable = 5f;
    public float DelayEventTime = 5f;
    public UnityEvent CreatedEvent = new();
    public UnityEvent FirstFrameEvent = new();
    public UnityEvent EnabledEvent = new();
    public UnityEvent DisabledEvent = new();
    public UnityEvent DestroyedEvent = new();
    public UnityEvent TriggerEnterEvent = new();
    public UnityEvent EventAfterTime = new();

    public override void Awake() => CreatedEvent.Invoke();

    public override void OnEnable() => EnabledEvent.Invoke();

    public override void Start()
    {
        FirstFrameEvent.Invoke();
        // Both countdowns belong to Start, so a later reactivation does not begin them again.
        // Switching the object off stops its coroutines: with TimeToDisable at 3 and
        // DelayEventTime at 5, EventAfterTime never fires.
        StartCoroutine(EventTimer());
        if (DisableOrNot) StartCoroutine(DisableTimer());
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == "Player") TriggerEnterEvent.Invoke();
    }

    public override void OnDisable() => DisabledEvent.Invoke();

    public override void OnDestroy() => DestroyedEvent.Invoke();

    IEnumerator EventTimer()
    {
        yield return new WaitForSeconds(DelayEventTime);
        EventAfterTime.Invoke();
    }

    IEnumerator DisableTimer()
    {
        yield return new WaitForSeconds(TimeToDisable);
        // Deactivating also raises DisabledEvent, through OnDisable.
        gameObject.SetActive(false);
    }
}
