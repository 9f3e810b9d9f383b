namespace Content.Interface;

/// <summary>
/// A button's or the back key's way to another scene, loaded directly. A scene this build does not have
/// (a screen still to come) is noted in the log and the player stays where they are.
/// </summary>
public class SceneLink : MonoBehaviour
{
    public string sceneName = string.Empty;

    public void Load()
    {
        if (string.IsNullOrEmpty(sceneName)) { Debug.LogError("The scene link names no scene."); return; }
        if (!GameHost.Current.Scenes.Contains(sceneName))
        {
            Debug.Log($"The scene '{sceneName}' is not part of this build; staying here.");
            return;
        }
        SceneManager.LoadScene(sceneName);
    }
}
