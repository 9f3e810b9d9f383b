using Platform.UI;

namespace Game.Ui;

/// <summary>
/// A screen's buttons to other scenes, through the loader. Its load button (the way to the saved
/// builds) cannot be pressed while no build has been saved.
/// </summary>
public sealed class LoadScene : MonoBehaviour
{
    [SerializeField] private Button? loadBtn;

    /// <summary>Editor set-up: the button that needs a saved build.</summary>
    public void SetUp(Button? loadButton) => loadBtn = loadButton;

    /// <summary>Whether there is a saved build to load: the load button and the menu's load mode need one.</summary>
    public static bool HasSavedBuilds => Database.GunsPersistent.GetAllSaveGuns().Count > 0;

    protected override void OnEnable()
    {
        if (loadBtn is not null && !HasSavedBuilds) loadBtn.interactable = false;
    }

    /// <summary>Bound to buttons: loads the named scene behind the loading panel.</summary>
    public void LoadSceneLevel(string index) => SceneLoader.LoadScene(index, SceneLoader.LOADING_TEXT, 0f);
}
