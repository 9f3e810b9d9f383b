namespace Database;

/// <summary>
/// Carries one value from the scene being left to the scene that arrives (a <see cref="GunSave"/> for the
/// building scene, a <see cref="LoadSimulationData"/> for the shooting scene) and starts the scene load
/// behind the loading panel. Lives on its own object "PersestentManager" for the whole run; a later copy
/// removes its own object.
/// </summary>
public sealed class PersistentManager : MonoBehaviour
{
    public const string OBJECT_NAME = "PersestentManager";

    private static readonly RunStatic<PersistentManager?> s_instance = new(() => null);

    /// <summary>The transfer value: replaced by each accepted <see cref="LoadScene"/>, never cleared, so a scene loaded again by other means sees it again.</summary>
    public object? TransferObj { get; set; }

    /// <summary>The live instance, created on first use.</summary>
    public static PersistentManager Instance
    {
        get
        {
            var current = s_instance.Value;
            if (current is not null && !current.IsDestroyed) return current;
            var made = new GameObject(OBJECT_NAME).AddComponent<PersistentManager>();
            return s_instance.Value ?? made;
        }
    }

    protected override void Awake()
    {
        var current = s_instance.Value;
        if (current is not null && !current.IsDestroyed && current != this)
        {
            Destroy(gameObject);
            return;
        }
        s_instance.Value = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Keeps <paramref name="obj"/> for the arriving scene and loads <paramref name="sceneName"/> behind the
    /// loading panel, hiding it <paramref name="extraDelay"/> seconds after the scene is in. When the loader
    /// does not take the load (no such scene, or another load still running), the value the running or
    /// current scene was given stays.
    /// </summary>
    public void LoadScene(string sceneName, object? obj, float extraDelay)
    {
        var previous = TransferObj;
        TransferObj = obj;
        if (!Game.Ui.SceneLoader.LoadScene(sceneName, Game.Ui.SceneLoader.LOADING_TEXT, extraDelay)) TransferObj = previous;
    }
}
