namespace Platform;

/// <summary>Scene loading by the conventional names, for the current host.</summary>
public static class SceneManager
{
    private static SceneController C => GameHost.Current.SceneManagement;

    /// <summary>Loads a registered scene; the swap happens at the end of this frame.</summary>
    public static void LoadScene(string name) => C.Load(name, async: false);

    public static void LoadScene(int buildIndex) => LoadScene(GameHost.Current.Scenes.NameOf(buildIndex));

    /// <summary>Loads a scene a builder step per frame; see <see cref="AsyncOperation"/>.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => C.Load(name, async: true);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(GameHost.Current.Scenes.NameOf(buildIndex));

    public static Scene GetActiveScene() => C.Active;

    public static int sceneCount => C.LoadedCount;

    public static int sceneCountInBuildSettings => GameHost.Current.Scenes.Count;

    /// <summary>Raised after a scene was swapped in and its objects' Awake and OnEnable ran, before their Start.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => C.SceneLoaded += value;
        remove => C.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded
    {
        add => C.SceneUnloaded += value;
        remove => C.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => C.ActiveSceneChanged += value;
        remove => C.ActiveSceneChanged -= value;
    }
}
