namespace ThirdPerson;

/// <summary>
/// The tags this package gives the player's objects, as the level scripts test them:
/// "Player" is the robot's root (CharacterController, ThirdPersonController, PlayerRig) and the car's
/// trigger of its own size (so what waits for the player also sees it arrive driving);
/// "PlayerT" is each hit volume under that root (trigger capsules on the torso and legs that enemy punches
/// and hazards find); "PlayerCar" is the car form's root, so a trigger that looks at the root of what
/// entered knows the player arrived driving; "PlayerC" is the car's body under that root (Rigidbody, box
/// collider, CarController), so a hazard whose collision names the object that touched it catches the car.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string PlayerT = "PlayerT";
    public const string PlayerC = "PlayerC";
    public const string PlayerCar = "PlayerCar";
    public const string Enemy = "Enemy";
}
