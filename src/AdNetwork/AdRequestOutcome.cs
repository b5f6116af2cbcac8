namespace AdNetwork;

/// <summary>How a logged load request ended.</summary>
public enum AdRequestOutcome { Pending = 0, Loaded = 1, Failed = 2, Superseded = 3, Destroyed = 4, Dropped = 5 }
