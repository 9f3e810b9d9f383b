namespace Database;

/// <summary>
/// Remembers whether its object is switched on, across scene loads and runs, in the key-value store
/// under "SAVE" + the asset's id (1 on, 0 off). An object the game switches on is remembered one frame
/// later; one it switches off is remembered at once; when its scene loads, the object switches itself
/// off unless it was remembered as on. Going down with its scene while on, or with the game at quit,
/// keeps it remembered as on.
/// </summary>
public sealed class SaveState : MonoBehaviour
{
    public const string saveStr = "SAVE";

    public SaveAsset? saveAsset;
    public bool isSaveAcrossTheScene = true;
    public bool isSaveOnQuit = true;
    public bool isQuit;
    public float disableTime = -100f;

    private bool _loadedSubscribed;
    private bool _unloadedSubscribed;

    /// <summary>Editor set-up: the asset whose id names the flag, and the two choices.</summary>
    public void SetUp(SaveAsset? asset, bool saveAcrossTheScene = true, bool saveOnQuit = true)
    {
        saveAsset = asset;
        isSaveAcrossTheScene = saveAcrossTheScene;
        isSaveOnQuit = saveOnQuit;
    }

    public SaveAsset? Asset => saveAsset;

    /// <summary>The key of this object's flag.</summary>
    public string Key => saveStr + (saveAsset?.id ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        if (saveAsset is null)
        {
            saveAsset = ScriptableObject.CreateInstance<SaveAsset>();
            saveAsset.name = gameObject.name + " state";
        }
        if (saveAsset.id <= 0) saveAsset.id = Random.Range(1, 100000);
        if (!_loadedSubscribed)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
            _loadedSubscribed = true;
        }
        Invoke(nameof(SaveEnableState), Time.deltaTime);
    }

    /// <summary>Remembers the object as switched on.</summary>
    public void SaveEnableState() => DataManager.SetInt(Key, 1);

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!_unloadedSubscribed)
        {
            SceneManager.sceneUnloaded += OnSceneUnloaded;
            _unloadedSubscribed = true;
        }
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
        if (isSaveAcrossTheScene && Time.deltaTime > Time.time - disableTime) DataManager.SetInt(Key, 1);
    }

    protected override void OnApplicationQuit()
    {
        if (isSaveOnQuit) isQuit = true;
    }
}
