using Game.Ui;
using Platform.UI;

/// <summary>
/// The small pop-up announcing coins: a title, a message and the amount. A view model may carry an
/// action to run once the pop-up has closed (the free-cash video credits its coins that way); when the
/// game quits while the pop-up is still open, that action runs at quit instead, so earned coins are
/// never lost. The action runs once either way.
/// </summary>
public sealed class SimpleCoinsRewardPopUpPanel : ShowHidable
{
    /// <summary>What the pop-up shows, and what runs when it has closed.</summary>
    public sealed class ViewModel
    {
        public string Title = string.Empty;
        public string Message = string.Empty;
        public int Coins;
        public Action? Action;

        public ViewModel() { }

        public ViewModel(string title, string message, int coins, Action? action)
        {
            Title = title;
            Message = message;
            Coins = coins;
            Action = action;
        }
    }

    [SerializeField] private Text? _titleTxt;
    [SerializeField] private Text? _messageTxt;
    [SerializeField] private Text? _coinTxt;
    [NonSerialized] private ViewModel? _mViewModel;
    // The action of the model on show, until it has run.
    [NonSerialized] private Action? _pendingAction;


    public void SetUp(Text? titleTxt, Text? messageTxt, Text? coinTxt)
    {
        _titleTxt = titleTxt;
        _messageTxt = messageTxt;
        _coinTxt = coinTxt;
    }

    public ViewModel? MViewModel
    {
        get => _mViewModel;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_titleTxt is not null) _titleTxt.text = value.Title;
            if (_messageTxt is not null) _messageTxt.text = value.Message;
            if (_coinTxt is not null) _coinTxt.text = value.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _mViewModel = value;
        }
    }

    public void Show(string title, string message, int coins, Action? complete)
    {
        MViewModel = new ViewModel(title, message, coins, complete);
        Show(true, null);
    }

    /// <summary>Shows the pop-up; one already open is closed first (its own action runs), so no reward is dropped.</summary>
    public override void Show(bool animate, Action? completed)
    {
        if (Showing) Hide(false, null);
        _pendingAction = _mViewModel?.Action;
        base.Show(animate, completed);
    }

    /// <summary>Hides; when the hide has finished, runs the model's action (once), then <paramref name="completed"/>.</summary>
    public override void Hide(bool animate, Action? completed)
    {
        base.Hide(animate, () =>
        {
            RunPendingAction();
            completed?.Invoke();
        });
    }

    protected override void OnApplicationQuit() => RunPendingAction();

    private void RunPendingAction()
    {
        var action = _pendingAction;
        _pendingAction = null;
        action?.Invoke();
    }
}
