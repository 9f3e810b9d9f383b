using Game.Ui;
using Platform.UI;

namespace Game.Tests.Shell;

/// <summary>
/// A bare "LoadingCanvas" template as content makes it: the loader on a canvas and its hidden panel with
/// the label, the percentage and the bar, under an inactive holder that survives scene loads.
/// </summary>
internal static class LoadingFixture
{
    public static GameObject Register(float timeBetweenNextSteps = 1f, int stepCount = 3, bool showInEditor = true)
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        Object.DontDestroyOnLoad(holder);
        var canvas = UiFactory.Canvas(SceneLoader.TEMPLATE_NAME, sortingOrder: 1000);
        canvas.transform.SetParent(holder.transform, false);
        var panel = UiFactory.Image(canvas.transform, "LoadingPanel", new Color(0, 0, 0));
        panel.rectTransform.Stretch();
        var label = UiFactory.Text(panel.transform, "LoadingText", "", 20, new Color(1, 1, 1));
        var percent = UiFactory.Text(panel.transform, "Percentage", "", 20, new Color(1, 1, 1));
        var bar = UiFactory.Slider(panel.transform, "Bar", new Color(0.2f, 0.2f, 0.2f), new Color(1, 0.6f, 0), new Color(1, 1, 1));
        var script = panel.gameObject.AddComponent<LoadingPannelScript>();
        script.SetUp(label, percent, bar, timeBetweenNextSteps, stepCount);
        canvas.gameObject.AddComponent<SceneLoader>().SetUp(script, showInEditor);
        panel.gameObject.SetActive(false);
        Resources.Register(canvas.gameObject, SceneLoader.TEMPLATE_NAME);
        return canvas.gameObject;
    }

    /// <summary>The panel of the run's loader (made on first use).</summary>
    public static LoadingPannelScript Panel => (LoadingPannelScript)SceneLoader.instance.listner!;
}
