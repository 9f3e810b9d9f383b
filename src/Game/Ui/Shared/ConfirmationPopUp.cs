using Platform.UI;

namespace Game.Ui;

/// <summary>
/// A simple question pop-up: a header, a message, and either YES and NO or a lone OK. The positive
/// answer leaves it open (the caller decides); the negative one, or the back key, answers false and closes it.
/// </summary>
public sealed class ConfirmationPopUp : MonoBehaviour, IActivable
{
    /// <summary>What the pop-up asks and where the answer goes.</summary>
    [Serializable]
    public sealed class PopUpDetails
    {
        public string message = string.Empty;
        public string topHeader = string.Empty;
        [NonSerialized] public Action<bool>? OnResult;
        public bool onlyPositive;
        public string? positiveTitle;
        public string? negativeTitle;
    }

    public Text? messageTxt;
    public Text? topHeaderTxt;
    public GameObject? yesButton;
    public GameObject? noButton;
    public GameObject? okButton;
    [NonSerialized] private PopUpDetails? _tile;

    /// <summary>The shown details. Setting them fills the labels and shows YES/NO, or OK alone when only a positive answer is offered.</summary>
    public PopUpDetails? tile
    {
        get => _tile;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _tile = value;
            if (messageTxt is not null) messageTxt.text = value.message;
            if (topHeaderTxt is not null) topHeaderTxt.text = value.topHeader;
            SetLabel(yesButton, string.IsNullOrEmpty(value.positiveTitle) ? "Yes" : value.positiveTitle);
            SetLabel(noButton, string.IsNullOrEmpty(value.negativeTitle) ? "No" : value.negativeTitle);
            yesButton?.SetActive(!value.onlyPositive);
            noButton?.SetActive(!value.onlyPositive);
            okButton?.SetActive(value.onlyPositive);
        }
    }

    /// <summary>The pop-up's own active flag.</summary>
    public bool active
    {
        get => gameObject.activeSelf;
        set => gameObject.SetActive(value);
    }

    /// <summary>Answers true; bound to the YES and OK buttons. The pop-up stays open.</summary>
    public void OnClickPositive() => _tile?.OnResult?.Invoke(true);

    /// <summary>Answers false and closes; bound to the NO button and run by the back key.</summary>
    public void OnClickNegative()
    {
        _tile?.OnResult?.Invoke(false);
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.Escape)) OnClickNegative();
    }

    private static void SetLabel(GameObject? button, string caption)
    {
        var label = button?.GetComponentInChildren<Text>(true);
        if (label is not null) label.text = caption;
    }
}
