using Game.Ui;

namespace Content.Boot;

/// <summary>
/// The first scene: a plain background with the game's name, which moves on before its first frame,
/// through the loader, to the title (to the main menu, or the gun-type chooser, in a build without them).
/// </summary>
public static class StartupScene
{
    public const string NAME = SceneNames.STARTUP;
    public const string TITLE = "Rifleworks";

    /// <summary>The screen the start-up leads to: the title when the game has one, else the main menu, else the chooser.</summary>
    public static string FirstScreen(SceneRegistry scenes) =>
        scenes.Contains(SceneNames.TITLE) ? SceneNames.TITLE
        : scenes.Contains(SceneNames.MAIN_MENU) ? SceneNames.MAIN_MENU : SceneNames.CHOOSER;

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.09f, 0.10f, 0.11f, 1f);
        cam.orthographic = true;
        var title = new GameObject("Title").AddComponent<ScreenLabel>();
        title.text = TITLE;
        title.fontSize = 72f;
        title.bold = true;
        title.anchor = new Vector2(0.5f, 0.45f);
        title.color = new Color(0.93f, 0.89f, 0.80f, 1f);
        new GameObject("Load The Scene").AddComponent<LoadTheScene>().index = FirstScreen(GameHost.Current.Scenes);
    }
}
