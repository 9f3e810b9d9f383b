using System.Globalization;
using Content.Interface;
using Platform.UI;

namespace Content.Simulation;

/// <summary>
/// Ties the range to its interface: arms the scene's gun for the range once it is made (and gives it a
/// touch area on its trigger guard), keeps the close-up camera in front of the picked paper, marks
/// the picked distance, and writes the rounds left and the range's read-out.
/// </summary>
public sealed class RangePanel : MonoBehaviour
{
    /// <summary>How far in front of its paper the close-up camera stands.</summary>
    public const float CLOSE_UP_DISTANCE = 1.05f;

    [SerializeField] private ShootingRange? _range;
    [SerializeField] private Camera? _closeUp;
    [SerializeField] private List<Button> _picks = new();
    [SerializeField] private Text? _caption;
    [SerializeField] private Text? _readout;
    [SerializeField] private Text? _rounds;

    [SerializeField] private RectTransform? _card;
    [SerializeField] private RectTransform? _view;
    [SerializeField] private RectTransform? _captionBox;
    [SerializeField] private RectTransform? _readoutBox;

    [NonSerialized] private bool _armed;
    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private string _moa = string.Empty;
    [NonSerialized] private (int left, bool loaded, bool ready) _shownRounds = (-1, false, false);

    public void SetUp(ShootingRange range, Camera closeUp, IEnumerable<Button> picks, Text caption, Text readout, Text rounds)
    {
        _range = range;
        _closeUp = closeUp;
        _picks = new List<Button>(picks);
        _caption = caption;
        _readout = readout;
        _rounds = rounds;
    }

    /// <summary>The close-up's card, picture and the two lines under it, laid out small or enlarged.</summary>
    public void SetUpCloseUp(RectTransform card, RectTransform view, RectTransform caption, RectTransform readout)
    {
        _card = card;
        _view = view;
        _captionBox = caption;
        _readoutBox = readout;
    }

    /// <summary>The close-up is enlarged over the range.</summary>
    public bool CloseUpEnlarged { get; private set; }

    /// <summary>Bound to a click on the close-up: enlarges it over the range, or puts it back in its corner.</summary>
    public void ToggleCloseUp()
    {
        CloseUpEnlarged = !CloseUpEnlarged;
        var scale = CloseUpEnlarged ? 1.6f : 1f;
        var w = 400 * scale;
        var h = 300 * scale;
        _card?.Pin(new Vector2(1, 1), new Vector2(20, 20), new Vector2(w + 24, h + 92));
        _view?.Place(10, 10, w, h);
        _captionBox?.Place(14, h + 16, w - 8, 30);
        _readoutBox?.Place(14, h + 48, w - 8, 30);
    }

    /// <summary>
    /// The back key on the range: an enlarged close-up goes back to its corner first, as an open panel
    /// would close; then the range's way out, as EXIT.
    /// </summary>
    public void OnBack()
    {
        if (CloseUpEnlarged) ToggleCloseUp();
        else global::Simulation.UIManager.Instance?.Exit();
    }

    /// <summary>Bound to the distance buttons: shots go to paper <paramref name="index"/> (nearest first).</summary>
    public void Pick(int index)
    {
        if (_range is null) return;
        _range.Pick(index);
        Debug.Log($"Range target picked: {_range.Picked?.Distance.ToString("0", CultureInfo.InvariantCulture)} m");
    }

    protected override void Start()
    {
        if (_range is not null) _range.Changed += () => _dirty = true;
    }

    protected override void Update()
    {
        if (_range is null) return;
        if (!_armed && global::Simulation.LevelManager.Instance?.Gun is { } gun)
        {
            _armed = true;
            _range.Arm(gun);
            _moa = _range.GroupMoa.ToString("0.0", CultureInfo.InvariantCulture);
            if (gun.Trigger is { } trigger)
            {
                var area = new GameObject("FireTouchArea");
                area.transform.SetParent(trigger.transform, false);
                area.transform.localPosition = new Vector3(-0.01f, 0.005f, 0);
                area.AddComponent<BoxCollider>().size = new Vector3(0.07f, 0.06f, 0.05f);
                area.AddComponent<Game.ColliderFireButton>();
            }
        }
        // Written only when the count changes: the panel makes no garbage in a quiet frame.
        if (_range.Gun is { } g && _rounds is not null && (g.CurrentNonLoadBullet, g.Loaded, g.Initialized) != _shownRounds)
        {
            _shownRounds = (g.CurrentNonLoadBullet, g.Loaded, g.Initialized);
            _rounds.text = g.Initialized ? $"Rounds: {g.CurrentNonLoadBullet} + {(g.Loaded ? 1 : 0)}   ·   Build groups {_moa} MOA" : string.Empty;
        }
        if (!_dirty) return;
        _dirty = false;
        var picked = _range.Picked;
        if (picked is not null && _closeUp is not null)
        {
            var t = _closeUp.transform;
            t.position = picked.transform.position - picked.transform.forward * CLOSE_UP_DISTANCE;
            t.rotation = picked.transform.rotation;
        }
        for (var i = 0; i < _picks.Count; i++)
            Skin.Light(_picks[i], i == _range.PickedIndex);
        if (_caption is not null && picked is not null) _caption.text = $"Target at {picked.Distance.ToString("0", CultureInfo.InvariantCulture)} m";
        if (_readout is not null) _readout.text = _range.Summary();
    }
}
