namespace ThirdPerson;

/// <summary>A built car form: its size for the collider and its wheels for steering and spinning.</summary>
public sealed class CarModel : Component
{
    public int characterIndex = -1;
    public string robotName = "";
    public float length, width, height, wheelRadius;
    /// <summary>Front left, front right, rear left, rear right: the pivots that steer.</summary>
    public Transform[] wheels = Array.Empty<Transform>();
    /// <summary>The children of the wheels that roll.</summary>
    public Transform[] spins = Array.Empty<Transform>();

    internal void Bind()
    {
        wheels = new Transform[4];
        spins = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            wheels[i] = transform.Find("Wheels/" + CarBuilder.WheelNames[i]);
            spins[i] = wheels[i].Find("Spin");
        }
    }
}
