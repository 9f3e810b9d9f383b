namespace Game.Ui;

/// <summary>The start-up scene's one job: move on to the scene named in <see cref="index"/> before its first frame.</summary>
public sealed class LoadTheScene : MonoBehaviour
{
    public string index = string.Empty;

    protected override void Start() => SceneLoader.LoadScene(index, SceneLoader.LOADING_TEXT, 0f);
}
