namespace Content.Chooser;

/// <summary>A button's way to another scene, loaded directly.</summary>
public class SceneLink : MonoBehaviour
{
    public string sceneName = string.Empty;

    public void Load()
    {
        if (string.IsNullOrEmpty(sceneName)) { Debug.LogError("The scene link names no scene."); return; }
        SceneManager.LoadScene(sceneName);
    }
}
