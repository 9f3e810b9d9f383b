namespace Game.Ui;

/// <summary>Buttons' way to other scenes through the loader; one instance for the run, kept across scene changes.</summary>
public sealed class LoadLevelManager : MonoBehaviour
{
    private static readonly RunStatic<LoadLevelManager?> s_instance = new(() => null);

    public static LoadLevelManager? instance => Object.IsAlive(s_instance.Value) ? s_instance.Value : null;

    protected override void Awake()
    {
        var current = s_instance.Value;
        if (Object.IsAlive(current) && !ReferenceEquals(current, this))
        {
            Destroy(gameObject);
            return;
        }
        s_instance.Value = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Bound to buttons: loads the named scene behind the loading panel.</summary>
    public void LoadLevel(string lvl) => SceneLoader.LoadScene(lvl, SceneLoader.LOADING_TEXT, 0f);

    /// <summary>Kept for buttons bound to it; does nothing.</summary>
    public void GoToLevel1() { }
}
