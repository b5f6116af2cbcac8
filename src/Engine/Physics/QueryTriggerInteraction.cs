namespace Engine;

/// <summary>Whether a query sees trigger colliders: as <c>Physics.queriesHitTriggers</c> says, never, or always.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }
