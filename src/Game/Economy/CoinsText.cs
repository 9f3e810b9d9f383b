using System.Globalization;
using Platform.UI;

/// <summary>
/// The balance label ("CASH: " and the number). A change of a few coins shows at once; a bigger one
/// counts towards the new balance over <c>_coinChangeTime</c> seconds. The count moves in fractions
/// of a coin per frame and the shown number follows the whole part, so it always lands exactly on
/// the balance, however small the frame's step.
/// </summary>
public class CoinsText : MonoBehaviour
{
    public const string PREFIX = "CASH: ";

    /// <summary>Coins per second of a change small enough to show at once.</summary>
    private const float INSTANT_SPEED = 100000f;

    [SerializeField] private Text? _text;
    [SerializeField] private int _coins;
    [SerializeField] private int _maxInstanceUpdateCoinsChange = 1;
    [SerializeField] private float _coinChangeTime;
    [SerializeField] private float _coinsChangeSpeed;

    // The exact count between whole coins, and the balance it runs towards.
    private double _exact;
    private int _target;
    private bool _subscribed;

    /// <summary>Editor set-up: the label and how the count runs.</summary>
    public void SetUp(Text? text, float coinChangeTime, int maxInstanceUpdateCoinsChange = 1)
    {
        _text = text;
        _coinChangeTime = coinChangeTime;
        _maxInstanceUpdateCoinsChange = maxInstanceUpdateCoinsChange;
    }

    /// <summary>The number shown; setting it shows that number at once.</summary>
    public int Coins
    {
        get => _coins;
        set
        {
            _coins = value;
            _exact = value;
            if (_text is not null) _text.text = PREFIX + value.ToString("N0", CultureInfo.CurrentCulture);
        }
    }

    protected override void OnEnable()
    {
        Coins = ResourceManager.Coins;
        _target = _coins;
        // Enabling again must not add a second listener.
        if (_subscribed) return;
        ResourceManager.CoinsChanged += OnCoinsChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        ResourceManager.CoinsChanged -= OnCoinsChanged;
        _subscribed = false;
    }

    private void OnCoinsChanged(int balance)
    {
        _target = balance;
        var difference = Math.Abs((long)balance - _coins);
        _coinsChangeSpeed = difference <= _maxInstanceUpdateCoinsChange || _coinChangeTime <= 0f
            ? INSTANT_SPEED
            : (float)(difference / _coinChangeTime);
    }

    protected override void Update()
    {
        if (_coins == _target) return;
        var step = (double)_coinsChangeSpeed * Time.deltaTime;
        if (_target > _exact) _exact = Math.Min(_target, _exact + step);
        else _exact = Math.Max(_target, _exact - step);
        // Show the whole coins passed so far: rounded towards where the count started, never past the balance.
        var shown = _exact == _target ? _target : (int)(_target > _exact ? Math.Floor(_exact) : Math.Ceiling(_exact));
        if (shown == _coins) return;
        var exact = _exact;
        Coins = shown;
        _exact = exact;
    }
}
