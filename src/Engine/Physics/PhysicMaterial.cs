namespace Engine;

/// <summary>Friction and bounce of a collider's surface. Two surfaces in contact use the average of their values.</summary>
public sealed class PhysicMaterial : Object
{
    /// <summary>Grip while sliding.</summary>
    public float dynamicFriction = 0.6f;
    /// <summary>Grip that must be overcome to start sliding.</summary>
    public float staticFriction = 0.6f;
    /// <summary>0 keeps nothing of the approach speed, 1 bounces back at full speed.</summary>
    public float bounciness;

    public PhysicMaterial() { name = "Default"; }
    public PhysicMaterial(string name) { this.name = name; }

    internal static readonly PhysicMaterial Default = new();
}
