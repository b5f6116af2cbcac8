namespace ThirdPerson;

/// <summary>What a robot's body is doing over its walking and standing: the poses the animator plays once.</summary>
public enum RobotAction
{
    None,
    Punch,
    Kick,
    /// <summary>The arm drawn back before a punch, long enough for the other side to see it coming.</summary>
    WindUp,
    /// <summary>The punch that follows a wind-up.</summary>
    Strike,
    /// <summary>A short flinch from a hit that did not knock the robot down.</summary>
    Flinch,
    KnockedDown,
    GettingUp,
}
