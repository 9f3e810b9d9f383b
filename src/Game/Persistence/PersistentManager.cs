using System.Collections;

namespace Database;

/// <summary>
/// Carries one value from the scene being left to the scene that arrives (a <see cref="GunSave"/> for the
/// building scene) and starts the scene load. Lives on its own object "PersestentManager" for the whole
/// run; a later copy removes its own object.
/// </summary>
public sealed class PersistentManager : MonoBehaviour
{
    public const string OBJECT_NAME = "PersestentManager";

    private static readonly RunStatic<PersistentManager?> s_instance = new(() => null);

    /// <summary>The transfer value: kept until the next <see cref="LoadScene"/>, never cleared.</summary>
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
    /// Keeps <paramref name="obj"/> for the arriving scene and loads <paramref name="sceneName"/> after
    /// <paramref name="extraDelay"/> seconds.
    /// </summary>
    public void LoadScene(string sceneName, object? obj, float extraDelay)
    {
        TransferObj = obj;
        if (extraDelay > 0) StartCoroutine(LoadLater(sceneName, extraDelay));
        else SceneManager.LoadScene(sceneName);
    }

    private static IEnumerator LoadLater(string sceneName, float delay)
    {
        yield return new WaitForSeconds(delay);
        SceneManager.LoadScene(sceneName);
    }
}
