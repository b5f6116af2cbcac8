namespace Game;

/// <summary>A behaviour of which one live instance exists, kept across scene loads and found or made on first use.</summary>
public class GenericSingletonClass<T> : MonoBehaviour where T : MonoBehaviour, new()
{
    protected static T instance;

    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                instance = FindObjectOfType<T>();
                if (instance == null) instance = new GameObject(typeof(T).Name).AddComponent<T>();
            }
            return instance;
        }
    }

    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this as T;
    }

    /// <summary>Forgets the registered instance, as a fresh process starts.</summary>
    internal static void ResetInstance() => instance = null;
}
