namespace Content.Boot;

/// <summary>The first scene: a plain background with the game's name, then the main menu.</summary>
public static class StartupScene
{
    public const string NAME = "Start";
    public const string TITLE = "Rifleworks";

    /// <summary>The screen the title leads to.</summary>
    public const string FIRST_SCREEN = Game.Ui.SceneNames.MAIN_MENU;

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
        var flow = new GameObject("Startup Flow").AddComponent<StartupFlow>();
        flow.nextScene = FIRST_SCREEN;
    }
}
