using Platform.UI;

namespace Game.Ui;

/// <summary>
/// The loading panel: a "Loading" label whose dots count up once a second (always padded to the same
/// length, so the text never shifts), a bar and the percentage. Shown when a load starts, hidden when
/// it is over.
/// </summary>
public sealed class LoadingPannelScript : MonoBehaviour, SceneLoader.ISceneLoaderListner
{
    [SerializeField] private Text? loadingTxt;
    [SerializeField] private Text? percentageTxt;
    [SerializeField] private Slider? slider;
    [SerializeField] private float timeBetweenNextSteps = 1f;
    [SerializeField] private int stepCount = 3;
    [SerializeField] private string loadingStr = string.Empty;
    [SerializeField] private int loadingStrStep;
    [SerializeField] private float elapsedTime;

    /// <summary>Editor set-up: the label, the percentage, the bar and the dot timing.</summary>
    public void SetUp(Text loadingTxt, Text percentageTxt, Slider slider, float timeBetweenNextSteps = 1f, int stepCount = 3)
    {
        this.loadingTxt = loadingTxt;
        this.percentageTxt = percentageTxt;
        this.slider = slider;
        this.timeBetweenNextSteps = timeBetweenNextSteps;
        this.stepCount = stepCount;
    }

    public Text? LoadingText => loadingTxt;
    public Text? PercentageText => percentageTxt;
    public Slider? Bar => slider;

    public void Init(string loadingTxt)
    {
        loadingStr = loadingTxt ?? string.Empty;
        loadingStrStep = 0;
        elapsedTime = 0f;
        if (this.loadingTxt is not null) this.loadingTxt.text = loadingStr + ".   ";
        slider?.SetValueWithoutNotify(0f);
        if (percentageTxt is not null) percentageTxt.text = "0%";
        gameObject.SetActive(true);
    }

    public void UpdateProgress(float progress)
    {
        slider?.SetValueWithoutNotify(progress);
        if (percentageTxt is not null) percentageTxt.text = Percentage(progress);
    }

    public void OnFinished() => gameObject.SetActive(false);

    /// <summary>The shown percentage: the progress times 100, rounded to the nearest whole number (halves to even), and "%".</summary>
    public static string Percentage(float progress) =>
        Math.Round(progress * 100.0, MidpointRounding.ToEven).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";

    protected override void Update()
    {
        elapsedTime += Time.deltaTime;
        if (elapsedTime <= timeBetweenNextSteps) return;
        loadingStrStep = (loadingStrStep + 1) % 4;
        elapsedTime = 0f;
        if (loadingTxt is null) return;
        var steps = Math.Max(0, stepCount);
        var dots = Math.Min(loadingStrStep, steps);
        loadingTxt.text = loadingStr + "." + new string('.', dots) + new string(' ', steps - dots);
    }
}
