namespace Engine;

/// <summary>
/// A component that can be switched on and off and receives the engine's hooks.
/// Override only the hooks you need: the runtime calls a frame hook only on types that override it.
/// </summary>
public class Behaviour : Component
{
    bool _enabled = true;
    internal bool awakeCalled;
    internal bool startCalled;
    internal bool liveState;          // enabled and active in hierarchy, as last announced through the enabled/disabled hooks
    internal HookMask hooks;
    internal int[] hookSlots;         // index in each hook list, -1 when absent

    /// <summary>
    /// Whether its frame hooks, first-frame hook and timed sequences go on while the game is held
    /// (<see cref="EngineRuntime.Hold"/>); set from <see cref="RunsWhileHeldAttribute"/> on its class, or by hand.
    /// </summary>
    public bool runsWhileHeld;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && !destroyed) EngineRuntime.Require().World.RefreshBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !destroyed;

    // Lifecycle hooks.
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnGUI() { }

    // Physics hooks.
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    // Application hooks.
    public virtual void OnApplicationPause(bool pauseStatus) { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnLowMemory() { }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGUI = 8,
    Trigger = 16,
    Collision = 32,
    Application = 64,
}
