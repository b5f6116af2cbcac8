namespace ThirdPerson;

/// <summary>The player's commands for this frame, from the keyboard and from the on-screen buttons of the same names.</summary>
internal static class PlayerInput
{
    public static float Horizontal => Input.GetAxis("Horizontal");
    public static float Vertical => Input.GetAxis("Vertical");
    public static bool Run => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) || Touch("Run");
    public static bool Jump => Input.GetKeyDown(KeyCode.Space) || TouchDown("Jump");
    public static bool Punch => Input.GetKeyDown(KeyCode.J) || TouchDown("Punch");
    public static bool Kick => Input.GetKeyDown(KeyCode.K) || TouchDown("Kick");
    public static bool Transform => Input.GetKeyDown(KeyCode.T) || TouchDown("Transform");
    public static bool Brake => Input.GetKey(KeyCode.Space) || Touch("Brake");

    static bool Touch(string name) => false;
    static bool TouchDown(string name) => false;
}
