namespace Engine;

/// <summary>How AddForce reads its vector: a force or an acceleration over the step, or an impulse or a velocity change at once.</summary>
public enum ForceMode { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }
