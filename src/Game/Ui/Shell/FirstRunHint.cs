using Database;

namespace Game.Ui;

/// <summary>
/// Shows the menu's welcome hint to a player who has never dismissed it. The hint's own
/// <see cref="SaveState"/> remembers it from then on: it stays up across scenes and restarts until the
/// player closes it, and never comes back after.
/// </summary>
public sealed class FirstRunHint : MonoBehaviour
{
    [SerializeField] private SaveState? _hint;

    [NonSerialized] private bool _firstVisit;

    public void SetUp(SaveState hint) => _hint = hint;

    // Read while the scene is being made, before the hint's state switches it off (and writes its flag).
    protected override void Awake() => _firstVisit = _hint is not null && !DataManager.HasKey(_hint.Key);

    protected override void Start()
    {
        if (_firstVisit && _hint is not null) _hint.gameObject.SetActive(true);
    }

    /// <summary>Bound to the hint's close button.</summary>
    public void Dismiss() => _hint?.gameObject.SetActive(false);
}
