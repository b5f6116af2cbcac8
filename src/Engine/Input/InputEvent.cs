namespace Engine;

/// <summary>One press or release as the window system delivered it; for a mouse button, where the pointer was (top-left pixels).</summary>
public readonly record struct InputEvent(KeyCode key, bool down, Vector2 pointer);
