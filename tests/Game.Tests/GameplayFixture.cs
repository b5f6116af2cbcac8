namespace Game.Tests;

/// <summary>
/// The real build plus small scenes made in the test: a player that walks by velocity on a kinematic body
/// (so the physics reports its trigger and collision contacts), and the virtual clock in seconds.
/// </summary>
public abstract class GameplayFixture : GameFixture
{
    /// <summary>Moves its object at a set velocity on every physics step, the way game code moves its kind of mover.</summary>
    public sealed class Walker : MonoBehaviour
    {
        public Vector3 velocity;
        public override void FixedUpdate()
        {
            Vector3 d = velocity * Time.deltaTime;
            if (TryGetComponent(out CharacterController cc)) cc.Move(d);
            else if (TryGetComponent(out Rigidbody body)) body.MovePosition(body.position + d);
            else transform.position += d;
        }
    }

    /// <summary>Counts the calls an event list makes, with the scaled time of each.</summary>
    public sealed class Calls
    {
        public readonly List<double> at = new();
        public int Count => at.Count;
        public void Hit() => at.Add(EngineRuntime.Current.TimeState.time);
        public Action Bind => Hit;
    }

    /// <summary>Adds a scene built by the action and loads it now.</summary>
    protected void Scene(Action build, string name = "Built")
    {
        Rt.AddScene(name, build);
        Rt.LoadSceneNow(name);
    }

    protected void RunSeconds(double seconds)
    {
        double end = Now + seconds - 1e-6;
        while (Now < end) Rt.Tick();
    }

    /// <summary>A character-controller capsule (as the player characters are) with the given tag, moved by a <see cref="Walker"/>.</summary>
    protected static GameObject Character(string name, string tag, Vector3 at, Vector3 velocity = default)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 1.8f;
        cc.center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<Walker>().velocity = velocity;
        return go;
    }

    /// <summary>A kinematic body with a capsule collider, moved by a <see cref="Walker"/>.</summary>
    protected static GameObject Body(string name, string tag, Vector3 at, Vector3 velocity = default)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<Walker>().velocity = velocity;
        return go;
    }

    protected static BoxCollider Box(string name, Vector3 at, Vector3 size, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    protected static AudioSource PlayingSource(string name, bool play = true)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = AudioClip.Create(name, 44100, 1, 44100);
        if (play) source.Play();
        return source;
    }

    protected static void Walk(GameObject go, Vector3 velocity) => go.GetComponent<Walker>().velocity = velocity;
}
