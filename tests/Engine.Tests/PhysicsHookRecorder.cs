/*
 * Turns the engine's physics callbacks into text lines that tests can count and compare by order.
 * A test attaches the component, then sets the log and label; from then on a callback passes
 * through Add, and the enter hooks afterwards run the test's own action.
 */
namespace Engine.Tests;

/// <summary>Writes every physics hook it hears as "label.Hook(other)@step" into a shared list, and can run an action on enter.</summary>
public sealed class PhysicsHookRecorder : MonoBehaviour
{
    public List<string> log;
    public string label = "";
    public Action<Collider> onTriggerEnter;
    public Action<Collision> onCollisionEnter;
    public Collision lastCollision;
    public Vector3 enterNormal, enterRelativeVelocity;
    public GameObject enterOther;

    /// <summary>
    /// Fixed time is turned into a step index at 60 steps a second; rounding absorbs float drift,
    /// so 0.05 s gives 3.
    /// </summary>
    static int Step => (int)MathF.Round(Time.fixedTime * 60f);
    void Add(string hook, Object other) =>
        log?.Add($"{label}.{hook}({(other == null ? "null" : other is Component c ? c.name : other.name)})@{Step}");

    public override void OnTriggerEnter(Collider other) { Add("TriggerEnter", other); onTriggerEnter?.Invoke(other); }
    public override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    public override void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    public override void OnCollisionEnter(Collision c)
    {
        Add("CollisionEnter", c.gameObject);
        lastCollision = c;
        enterOther = c.gameObject;
        // Needs at least one contact point in the collision, since index 0 is read
        // unconditionally.
        enterNormal = c.GetContact(0).normal;
        enterRelativeVelocity = c.relativeVelocity;
        onCollisionEnter?.Invoke(c);
    }

    public override void OnCollisionStay(Collision c) => Add("CollisionStay", c.gameObject);
    public override void OnCollisionExit(Collision c) => Add("CollisionExit", c.gameObject);

    /// <summary>How many times the label heard the hook.</summary>
    public static int Count(List<string> log, string labelAndHook) => log.Count(l => l.StartsWith(labelAndHook + "("));
}
