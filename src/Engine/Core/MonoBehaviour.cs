/*
 * Turns method names into enumerators or delegates by reflection and hands them to the runtime's
 * Scheduler, which keeps the timing. Starting work and stopping a single coroutine require a
 * runtime. Stopping all coroutines, cancelling calls and asking about them do nothing, or answer
 * false, when there is none, so they can be called during shutdown.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>A game behaviour: hooks plus timed sequences and delayed calls.</summary>
public class MonoBehaviour : Behaviour
{
    internal List<Coroutine> coroutines;

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        return EngineRuntime.Require().Scheduler.Start(this, routine);
    }

    public Coroutine StartCoroutine(string methodName)
    {
        var m = FindMethod(methodName);
        // The type check needs the method's result, so a method that is not a coroutine has run
        // once before the error is logged. An iterator's body has not begun at this point.
        if (m == null || m.Invoke(this, null) is not IEnumerator e)
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: no such method on {GetType().Name}.");
            return null;
        }
        return StartCoroutine(e);
    }

    public void StopCoroutine(Coroutine routine) { if (routine != null) EngineRuntime.Require().Scheduler.Stop(routine); }
    public void StopCoroutine(IEnumerator routine) { if (routine != null) EngineRuntime.Require().Scheduler.Stop(this, routine); }
    public void StopAllCoroutines() => EngineRuntime.Current?.Scheduler.StopAll(this);

    /// <summary>Calls the named method after a delay in scaled seconds. It survives deactivation; it ends with the object.</summary>
    public void Invoke(string methodName, float time) => InvokeRepeating(methodName, time, 0f);

    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        var m = FindMethod(methodName);
        if (m == null || m.GetParameters().Length != 0)
        {
            Debug.LogError($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // The delegate is bound once here, so later calls avoid reflection. Action needs a void
        // method; any other return type makes CreateDelegate throw.
        EngineRuntime.Require().Scheduler.Invoke(this, methodName, (Action)Delegate.CreateDelegate(typeof(Action), this, m), time, repeatRate);
    }

    public void CancelInvoke() => EngineRuntime.Current?.Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => EngineRuntime.Current?.Scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => EngineRuntime.Current?.Scheduler.IsInvoking(this, methodName) ?? false;
    public bool IsInvoking() => EngineRuntime.Current?.Scheduler.IsInvoking(this, null) ?? false;

    public static void print(object message) => Debug.Log(message);

    MethodInfo FindMethod(string name)
    {
        // Reflection does not return a base class's private methods from a derived type, so each
        // level is searched by itself, most derived first. Stopping at MonoBehaviour keeps the
        // engine's own methods out of reach by name.
        for (Type t = GetType(); t != null && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }
}
