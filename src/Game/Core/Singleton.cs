/// <summary>
/// A component of which the first instance lives for the whole run: it survives scene loads and any
/// later copy removes its own scene object on creation.
/// </summary>
public abstract class Singleton<T> : MonoBehaviour where T : Singleton<T>
{
    private static readonly RunStatic<T?> s_instance = new(() => null);

    public static T? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    protected override void Awake()
    {
        var current = Instance;
        if (current is null || current.IsDestroyed)
        {
            Instance = (T)this;
            DontDestroyOnLoad(gameObject);
            OnInit();
            SceneManager.sceneLoaded += OnSceneChanged;
        }
        else if (current != this)
        {
            Destroy(gameObject);
        }
    }

    /// <summary>Runs once when this component becomes the instance.</summary>
    protected virtual void OnInit() { }

    /// <summary>Runs after every scene load that follows.</summary>
    protected virtual void OnSceneChanged(Scene scene, LoadSceneMode mode) { }
}
