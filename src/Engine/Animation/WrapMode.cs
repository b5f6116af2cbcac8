namespace Engine;

/// <summary>What a clip does at its ends.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's (or the player's) own setting; plays once when nothing is set.</summary>
    Default = 0,
    /// <summary>Plays to the end, then stops and rewinds.</summary>
    Once = 1,
    Clamp = 1,
    /// <summary>Starts again from the other end.</summary>
    Loop = 2,
    /// <summary>Turns round at each end.</summary>
    PingPong = 4,
    /// <summary>Holds the end pose and keeps playing.</summary>
    ClampForever = 8,
}

/// <summary>How a track moves between its keys.</summary>
public enum KeyInterpolation
{
    Linear,
    /// <summary>A curve through the keys with eased ends, for organic motion.</summary>
    Smooth,
}
