namespace Content.Boot;

/// <summary>
/// Moves on from the title to the first real screen: after a short pause, or at once when the player
/// clicks or presses a key. Without a registered next screen the title simply stays.
/// </summary>
public class StartupFlow : MonoBehaviour
{
    public string nextScene = string.Empty;
    public float pause = 1.5f;

    private float _shownFor;
    private bool _leaving;

    protected override void Update()
    {
        if (_leaving || string.IsNullOrEmpty(nextScene)) return;
        _shownFor += Time.deltaTime;
        var skipped = Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return);
        if (_shownFor < pause && !skipped) return;
        _leaving = true;
        if (!GameHost.Current.Scenes.Contains(nextScene))
        {
            Debug.LogWarning($"The first screen '{nextScene}' is not part of this build; staying on the title.");
            return;
        }
        SceneManager.LoadScene(nextScene);
    }
}
