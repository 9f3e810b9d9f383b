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

    /// <summary>
    /// Whether there is a saved build to load: the load button and the menu's load mode need one. A save
    /// of a rifle this game does not have (its gun id is in no catalogue entry) gets no tile on the saved
    /// builds' screen, so it does not count; without a catalogue every save counts.
    /// </summary>
    public static bool HasSavedBuilds
    {
        get
        {
            var saves = Database.GunsPersistent.GetAllSaveGuns();
            if (saves.Count == 0) return false;
            if (Model.Guns.Default is null) return true;
            foreach (var save in saves)
                if (!string.IsNullOrEmpty(save.gunId) && Model.Gun.GetGunById(save.gunId).Id == save.gunId) return true;
            return false;
        }
    }

    protected override void OnEnable()
    {
        if (loadBtn is not null && !HasSavedBuilds) loadBtn.interactable = false;
    }

    /// <summary>Bound to buttons: loads the named scene behind the loading panel.</summary>
    public void LoadSceneLevel(string index) => SceneLoader.LoadScene(index, SceneLoader.LOADING_TEXT, 0f);
}
