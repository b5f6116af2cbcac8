namespace AdNetwork;

/// <summary>What a QA tool forces on the next loads of a kind: fill, no fill, or an error with a chosen code.</summary>
public enum AdFaultMode { None = 0, Fill = 1, NoFill = 2, Error = 3 }
