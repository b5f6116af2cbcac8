namespace Game;

/// <summary>Which of its own axes a <see cref="RotateObj"/> turns about.</summary>
public enum RotateDirection { RotateX = 0, RotateY = 1, RotateZ = 2 }
