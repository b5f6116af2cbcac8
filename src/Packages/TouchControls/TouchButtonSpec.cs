namespace TouchControls;

/// <summary>One action button of the on-screen controls: the name game code reads, its picture and its keyboard key.</summary>
public readonly record struct TouchButtonSpec(string name, IconKind icon, KeyCode key = KeyCode.None);
