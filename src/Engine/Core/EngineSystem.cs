using Engine.Rendering;

namespace Engine;

/// <summary>A platform facility that takes part in the frame (physics, audio, UI, tweens, drawing).</summary>
public abstract class EngineSystem : IDisposable
{
    /// <summary>Systems run in ascending order within each phase.</summary>
    public virtual int Order => 0;
    protected EngineRuntime Runtime { get; private set; }
    /// <summary>Whether its frame phases go on while the game is held; marked by <see cref="RunsWhileHeldAttribute"/>.</summary>
    public bool RunsWhileHeld { get; }

    protected EngineSystem() { RunsWhileHeld = Attribute.IsDefined(GetType(), typeof(RunsWhileHeldAttribute)); }

    internal void Attach(EngineRuntime rt) { Runtime = rt; OnAttach(); }
    protected virtual void OnAttach() { }

    public virtual void BeforeUpdate() { }
    public virtual void FixedStep(float dt) { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void Render3D(IGraphics g) { }
    public virtual void RenderUI(IGraphics g) { }
    public virtual void RenderOverlay(IGraphics g) { }
    public virtual void OnSceneUnloaded() { }
    /// <summary>
    /// After the old scene's objects are all destroyed, before its memory is collected: let go of whatever still
    /// points at them (scratch arrays, pooled records, messages for them that are still waiting).
    /// </summary>
    public virtual void OnSceneDestroyed() { }
    public virtual void Dispose() { }
}
