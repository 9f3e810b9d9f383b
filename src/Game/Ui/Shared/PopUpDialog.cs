using Platform.UI;

namespace Game.Ui;

/// <summary>
/// The game's one message dialog: a title, a message and up to as many buttons as its layout holds.
/// Each button closes the dialog (with its animation) and then runs its own action. Screens use the
/// two ready forms, <see cref="ShowAsConfirmation"/> and <see cref="ShowAsInfo"/>.
/// </summary>
public sealed class PopUpDialog : ShowHidable
{
    /// <summary>What the dialog shows.</summary>
    [Serializable]
    public sealed class ViewModel
    {
        public string Title = string.Empty;
        public string Message = string.Empty;
        public Button[] Buttons = [];

        /// <summary>A button of the dialog: its caption and what it does after the dialog starts closing.</summary>
        [Serializable]
        public sealed class Button
        {
            public string Title = string.Empty;
            [NonSerialized] public Action? Callback;

            public Button() { }
            public Button(string title, Action? callback) { Title = title; Callback = callback; }
        }
    }

    [SerializeField] private Text? _titleTxt = null;
    [SerializeField] private Text? _messageTxt = null;
    [SerializeField] private List<Platform.UI.Button> _buttons = new();
    [NonSerialized] private ViewModel? _mViewModel;

    /// <summary>Wires the labels and buttons as an editor would (content and tests build the dialog in code).</summary>
    public void Setup(Text? titleTxt, Text? messageTxt, IEnumerable<Platform.UI.Button> buttons)
    {
        _titleTxt = titleTxt;
        _messageTxt = messageTxt;
        _buttons = buttons.ToList();
    }

    /// <summary>The dialog's buttons in display order.</summary>
    public IReadOnlyList<Platform.UI.Button> Buttons => _buttons;

    public Text? TitleText => _titleTxt;
    public Text? MessageText => _messageTxt;

    /// <summary>The shown model. Setting it fills the labels and buttons; more buttons than the dialog has fails with "Too Many Buttons".</summary>
    public ViewModel? MViewModel
    {
        get => _mViewModel;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var buttons = value.Buttons ?? [];
            if (buttons.Length > _buttons.Count) throw new InvalidOperationException("Too Many Buttons");
            if (_titleTxt is not null) _titleTxt.text = value.Title;
            if (_messageTxt is not null) _messageTxt.text = value.Message;
            for (var i = 0; i < _buttons.Count; i++)
            {
                var b = _buttons[i];
                var shown = i < buttons.Length;
                b.gameObject.SetActive(shown);
                if (!shown) continue;
                var model = buttons[i];
                b.onClick.RemoveAllListeners();
                b.onClick.AddListener(() => OnClickButton(model.Callback));
                var label = b.GetComponentInChildren<Text>(true);
                if (label is not null) label.text = model.Title;
            }
            _mViewModel = value;
        }
    }

    /// <summary>
    /// Closes the dialog with its animation, then runs the button's action at once. A second press while
    /// the dialog is already closing does nothing, so an answer is delivered once.
    /// </summary>
    public void OnClickButton(Action? action)
    {
        if (!Showing || CurrentShowState is ShowState.HideAnimation or ShowState.Hide) return;
        Hide(true, null);
        action?.Invoke();
    }

    public void ShowAsConfirmation(string title, string message, Action<bool>? callback)
    {
        MViewModel = new ViewModel
        {
            Title = title,
            Message = message,
            Buttons =
            [
                new ViewModel.Button("YES", () => callback?.Invoke(true)),
                new ViewModel.Button("NO", () => callback?.Invoke(false)),
            ],
        };
        Show(true, null);
    }

    public void ShowAsInfo(string title, string message, Action? onClose)
    {
        MViewModel = new ViewModel
        {
            Title = title,
            Message = message,
            Buttons = [new ViewModel.Button("OK", () => onClose?.Invoke())],
        };
        Show(true, null);
    }
}
