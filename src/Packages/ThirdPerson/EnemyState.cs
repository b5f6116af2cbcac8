namespace ThirdPerson;

/// <summary>Where an enemy's mind is; the level bot and the tests read it.</summary>
public enum EnemyState
{
    /// <summary>Walking its rounds: waypoints in turn, or spots around its post.</summary>
    Patrol,
    /// <summary>Has just seen the player and turns to face it.</summary>
    Notice,
    Chase,
    /// <summary>Winding up and throwing a punch.</summary>
    Attack,
    /// <summary>Staggering from a hit it survived.</summary>
    Hurt,
    KnockedDown,
    /// <summary>Beaten and sinking out of the scene; counted in "enemykill".</summary>
    Cleared,
}
