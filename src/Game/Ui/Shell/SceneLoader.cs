using System.Collections;

namespace Game.Ui;

/// <summary>
/// Every scene change of the game but one goes through here: a full-screen loading panel with an
/// animated "Loading" label, a bar and a percentage comes up, the next scene loads in the background
/// while the current one keeps running, the new scene is let in only when the bar is nearly full, and
/// the panel goes a set extra delay after the new scene is in place. The bar is partly timed rather
/// than measured, so a quick load still reads as a load and a slow one never jumps back.
/// <para>The loader lives on one object that survives scene changes, made on first use from the
/// resource template "LoadingCanvas". A name the game has no scene for is logged ("Scene not found:
/// NAME"), the panel stays down, the current scene goes on and the shared notice says so; a load
/// asked for while one runs is logged and ignored, and the running one finishes.</para>
/// </summary>
public sealed class SceneLoader : MonoBehaviour
{
    /// <summary>What shows the progress of a load: the loading panel.</summary>
    public interface ISceneLoaderListner
    {
        /// <summary>A load starts: show the text with one dot and an empty bar.</summary>
        void Init(string loadingTxt);

        /// <summary>The shown progress, 0..1; never lower than the value before during one load.</summary>
        void UpdateProgress(float progress);

        /// <summary>The load is over: the panel goes.</summary>
        void OnFinished();
    }

    public const string TEMPLATE_NAME = "LoadingCanvas";
    public const string LOADING_TEXT = "Loading";
    public const string NOT_FOUND_TITLE = "Cannot open";

    private static readonly object obj = new();
    private static readonly RunStatic<SceneLoader?> _instance = new(() => null);

    [SerializeField] private LoadingPannelScript? loadingPannelScript;
    [SerializeField] private float minTimeLoader = 1f;
    [SerializeField] private bool isShowInEditor = true;
    [SerializeField] private bool isInit;
    [SerializeField] private float elapsedTime;

    [NonSerialized] private string? _loading;
    [NonSerialized] private float _activateAt;

    /// <summary>Editor set-up: the panel that shows the loads.</summary>
    public void SetUp(LoadingPannelScript panel, bool showInEditor = true)
    {
        loadingPannelScript = panel;
        isShowInEditor = showInEditor;
    }

    /// <summary>
    /// The persistent loader, made from the template "LoadingCanvas" on first use. Without the template
    /// no scene can change: that is an error naming it.
    /// </summary>
    public static SceneLoader instance
    {
        get
        {
            var current = _instance.Value;
            if (IsAlive(current)) return current;
            lock (obj)
            {
                current = _instance.Value;
                if (IsAlive(current)) return current;
                var template = Resources.Load<GameObject>(TEMPLATE_NAME)
                    ?? throw new InvalidOperationException($"The loading panel template \"{TEMPLATE_NAME}\" is not in the resource folder; scenes cannot change.");
                var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity);
                var loader = copy.GetComponent<SceneLoader>();
                if (loader is null)
                {
                    Destroy(copy);
                    throw new InvalidOperationException($"The template \"{TEMPLATE_NAME}\" has no {nameof(SceneLoader)}.");
                }
                if (!ReferenceEquals(_instance.Value, loader)) loader.MakeInstance();
                return loader;
            }
        }
    }

    /// <summary>The loaded instance, or null when none was made yet (nothing is created).</summary>
    public static SceneLoader? Existing => IsAlive(_instance.Value) ? _instance.Value : null;

    /// <summary>The panel seen as the loader's listener.</summary>
    public ISceneLoaderListner? listner => loadingPannelScript;

    /// <summary>Seconds the current (or last) load has run, by the frames it has seen.</summary>
    public float ElapsedTime => elapsedTime;

    /// <summary>This load's timed minimum, drawn at random when the load starts (0.1 to 0.3 s).</summary>
    public float MinTimeLoader => minTimeLoader;

    /// <summary>The point of the timer (0.99 to 1 of the minimum) at which this load's scene is let in.</summary>
    public float ActivateAt => _activateAt;

    /// <summary>The scene being loaded, or null when the loader is idle.</summary>
    public string? Loading => _loading;

    public bool IsInit => isInit;

    /// <summary>
    /// Shows the loading panel and loads <paramref name="name"/> behind it, hiding the panel
    /// <paramref name="extraDelay"/> seconds after the new scene is in place. False when the load was
    /// not started: the game has no such scene, or another load is still running.
    /// </summary>
    public static bool LoadScene(string name, string loadingStr, float extraDelay)
    {
        SceneLoader loader;
        try
        {
            loader = instance;
        }
        catch (InvalidOperationException ex)
        {
            Debug.LogError(ex.Message);
            return false;
        }
        return loader.Load(name, loadingStr, extraDelay);
    }

    /// <summary>Marks the loader set up; nothing depends on it.</summary>
    public void Init() => isInit = true;

    protected override void Awake()
    {
        var current = _instance.Value;
        if (IsAlive(current) && !ReferenceEquals(current, this))
        {
            Destroy(gameObject);
            return;
        }
        MakeInstance();
    }

    private void MakeInstance()
    {
        _instance.Value = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => isInit = true;

    private bool Load(string name, string loadingStr, float extraDelay)
    {
        if (_loading is not null)
        {
            Debug.LogWarning($"Loading \"{name}\" ignored: \"{_loading}\" is still loading.");
            return false;
        }
        if (string.IsNullOrEmpty(name) || !GameHost.Current.Scenes.Contains(name))
        {
            Debug.LogError("Scene not found: " + name);
            listner?.OnFinished();
            SharedUIManager.PopUpDialog?.ShowAsInfo(NOT_FOUND_TITLE, "This screen could not be opened.", null);
            return false;
        }
        if (Application.isEditor && (Application.platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer) && !isShowInEditor)
        {
            loadingStr = LOADING_TEXT;
            extraDelay = 0f;
        }
        listner?.Init(loadingStr);
        var operation = SceneManager.LoadSceneAsync(name);
        _loading = name;
        StartCoroutine(LoadTheScene(operation, extraDelay));
        return true;
    }

    /// <summary>The loading routine: drives the bar once per frame and lets the scene in at a random point near the end of the timer.</summary>
    private IEnumerator LoadTheScene(AsyncOperation operation, float extraDelay)
    {
        operation.allowSceneActivation = false;
        var shown = 0f;
        var p90 = -1f;
        elapsedTime = 0f;
        var cap = Random.Range(15f, 50f) / 100f;
        var activateAt = _activateAt = Random.Range(0.99f, 1f);
        minTimeLoader = Random.Range(0.1f, 0.3f);
        var activated = false;
        while (true)
        {
            if (operation.isDone)
            {
                if (extraDelay > 0f) yield return new WaitForSeconds(extraDelay);
                _loading = null;
                listner?.OnFinished();
                yield break;
            }
            var t = elapsedTime / minTimeLoader;
            var p = operation.progress;
            float value;
            if (p < 0.9f && t > p)
            {
                shown = MathF.Max(shown, p);
                value = shown;
            }
            else if (p < 0.9f)
            {
                shown = MathF.Max(shown, MathF.Min(p, cap));
                value = shown;
            }
            else
            {
                if (p90 == -1f) p90 = t;
                if (t >= activateAt)
                {
                    if (!activated)
                    {
                        operation.allowSceneActivation = true;
                        activated = true;
                    }
                    value = MathF.Max(shown, p);
                }
                else
                {
                    var f = Mathf.Clamp01((t - p90) / (1f - p90));
                    shown = MathF.Max(shown, cap + Mathf.Lerp(0f, 100f - 100f * cap, f) / 100f);
                    value = shown;
                }
            }
            listner?.UpdateProgress(value);
            elapsedTime += Time.deltaTime;
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance.Value, this)) _instance.Value = null;
    }
}
