namespace Database;

/// <summary>
/// Remembers whether its object is enabled, across scene loads and across runs, as the key-value flag
/// "SAVE" + the id of its <see cref="SaveAsset"/> (1 enabled, 0 disabled). An object the game enables is
/// remembered as enabled one frame later; an object the game switches off is remembered as disabled at
/// once; a freshly loaded scene switches off every such object not remembered as enabled. An object that
/// goes down with its scene while enabled is remembered as enabled, and the disabling that comes with
/// quitting the game changes nothing.
/// </summary>
public sealed class SaveState : MonoBehaviour
{
    public const string saveStr = "SAVE";

    [SerializeField] private SaveAsset? saveAsset;
    [SerializeField] private bool isSaveAcrossTheScene = true;
    [SerializeField] private bool isSaveOnQuit = true;
    [SerializeField] private bool isQuit;
    [SerializeField] private float disableTime = -100f;

    [NonSerialized] private bool _loadedSubscribed;
    [NonSerialized] private bool _unloadedSubscribed;

    /// <summary>Editor set-up: the asset whose id names the flag, and the two choices.</summary>
    public void SetUp(SaveAsset? asset, bool saveAcrossTheScene = true, bool saveOnQuit = true)
    {
        saveAsset = asset;
        isSaveAcrossTheScene = saveAcrossTheScene;
        isSaveOnQuit = saveOnQuit;
    }

    public SaveAsset? Asset => saveAsset;

    /// <summary>The key of this object's flag in the key-value store.</summary>
    public string Key => saveStr + (saveAsset?.id ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Remembers the object as enabled.</summary>
    public void SaveEnableState() => DataManager.SetInt(Key, 1);

    protected override void OnEnable()
    {
        if (saveAsset is null)
        {
            // An object set up without an asset still keeps its state for this run.
            saveAsset = ScriptableObject.CreateInstance<SaveAsset>();
            saveAsset.name = name + " state";
        }
        if (saveAsset.id <= 0) saveAsset.id = Random.Range(1, 100000);
        if (!_loadedSubscribed)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
            _loadedSubscribed = true;
        }
        Invoke(nameof(SaveEnableState), Time.deltaTime);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!_unloadedSubscribed)
        {
            SceneManager.sceneUnloaded += OnSceneUnloaded;
            _unloadedSubscribed = true;
        }
        if (IsDestroyed) return;
        CancelInvoke(nameof(SaveEnableState));
        if (!(DataManager.HasKey(Key) && DataManager.GetInt(Key, 0) != 0)) gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!isQuit && !gameObject.activeSelf) DataManager.SetInt(Key, 0);
        disableTime = Time.time;
        if (_loadedSubscribed)
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            _loadedSubscribed = false;
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
        _unloadedSubscribed = false;
        if (isSaveAcrossTheScene && Time.deltaTime > Time.time - disableTime) SaveEnableState();
    }

    protected override void OnApplicationQuit()
    {
        if (isSaveOnQuit) isQuit = true;
    }
}
