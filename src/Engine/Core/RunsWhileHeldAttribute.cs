namespace Engine;

/// <summary>
/// Marks a behaviour or an engine system that keeps running while the game is held (<see cref="EngineRuntime.Hold"/>):
/// a full-screen layer over the game, a main-thread dispatcher. Everything else stands still until the hold ends.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsWhileHeldAttribute : Attribute { }
