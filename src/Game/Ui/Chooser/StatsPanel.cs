namespace Game.Ui;

/// <summary>
/// Shows a gun's stats as a column of tiles, at once or gliding the bars from the values shown to the
/// new ones. Tiles no longer needed are hidden and pooled for later.
/// </summary>
public class StatsPanel : MonoBehaviour
{
    public const string COUNT_CHANGED = "Not Implemented for the stats count changed!";
    public const string CALCULATION_WRONG = "Calculation wrong!";

    [SerializeField] private StatTileUI? _statsTileUITemplate;
    [SerializeField] private List<StatTileUI> _statsPoolList = new();
    [SerializeField] private Transform? _contentPanel;
    [SerializeField] private List<StatTileUI> _statTileUiList = new();
    [NonSerialized] private List<Stat>? _stats;
    [NonSerialized] private TransformRoutine? _transformRoutine;

    /// <summary>Editor set-up: the tile template and the parent of the tiles.</summary>
    public void SetUp(StatTileUI tileTemplate, Transform contentPanel)
    {
        _statsTileUITemplate = tileTemplate;
        _contentPanel = contentPanel;
    }

    /// <summary>The target stats of the last <see cref="SetStats"/>.</summary>
    public IEnumerable<Stat>? Stats { get; set; }

    /// <summary>The tiles in use, in the order of their stats.</summary>
    public IReadOnlyList<StatTileUI> Tiles => _statTileUiList;

    /// <summary>Hidden tiles kept for reuse.</summary>
    public IReadOnlyList<StatTileUI> Pool => _statsPoolList;

    /// <summary>Whether a glide is running.</summary>
    public bool Gliding => _transformRoutine is not null;

    /// <summary>The stats shown now; writing shows the given stats at once (none hides every tile).</summary>
    public IEnumerable<Stat>? CurrentStats
    {
        get => _stats;
        set
        {
            if (value is null)
            {
                foreach (var tile in _statTileUiList) tile.gameObject.SetActive(false);
                _statsPoolList.AddRange(_statTileUiList);
                _statTileUiList.Clear();
                _stats = null;
                return;
            }
            _stats = new List<Stat>(value);
            var n = _stats.Count;
            while (_statTileUiList.Count + _statsPoolList.Count < n) _statTileUiList.Add(CreateTile());
            if (_statTileUiList.Count > n)
            {
                var extra = _statTileUiList.Count - n;
                for (var i = 0; i < extra; i++) _statTileUiList[i].gameObject.SetActive(false);
                _statsPoolList.AddRange(_statTileUiList.GetRange(0, extra));
                _statTileUiList.RemoveRange(0, extra);
            }
            if (_statTileUiList.Count < n)
            {
                var take = n - _statTileUiList.Count;
                for (var i = 0; i < take; i++) _statsPoolList[i].gameObject.SetActive(true);
                _statTileUiList.AddRange(_statsPoolList.GetRange(0, take));
                _statsPoolList.RemoveRange(0, take);
            }
            if (_statTileUiList.Count != n) throw new InvalidOperationException(CALCULATION_WRONG);
            foreach (var tile in _statTileUiList) tile.gameObject.SetActive(true);
            // Stable, so tiles of one parent keep the stats in the order their objects are drawn.
            var sorted = _statTileUiList.OrderBy(t => t.transform.GetSiblingIndex()).ToList();
            _statTileUiList.Clear();
            _statTileUiList.AddRange(sorted);
            for (var i = 0; i < n; i++)
            {
                _statTileUiList[i].MaxStatValue = Stat.DEF_MAX_VALUE;
                _statTileUiList[i].Stat = _stats[i];
            }
        }
    }

    /// <summary>
    /// Shows <paramref name="stats"/>: at once when <paramref name="speed"/> is 0 or less, otherwise gliding
    /// from the values shown now (a type not shown starts at 0). A glide already running stops where it is.
    /// The number of stats cannot change once set.
    /// </summary>
    public void SetStats(IEnumerable<Stat> stats, float speed)
    {
        if (stats is null) throw new NullReferenceException(nameof(stats));
        var target = new List<Stat>(stats);
        if (Stats is not null && Stats.Count() != target.Count) throw new NotImplementedException(COUNT_CHANGED);
        if (_transformRoutine is not null)
        {
            var running = _transformRoutine;
            _transformRoutine = null;
            running.StopRoutineManually();
        }
        Stats = target;
        if (speed <= 0)
        {
            CurrentStats = target;
            return;
        }
        var start = new Dictionary<StatsType, Stat>();
        if (_stats is not null)
            foreach (var s in _stats) start.TryAdd(s.type, s);
        foreach (var s in target) start.TryAdd(s.type, new Stat(s.type, 0));

        _transformRoutine = TransformRoutine.Create();
        _transformRoutine.LerpNormalized(f =>
        {
            var k = Mathf.Clamp01(f);
            var frame = new List<Stat>(target.Count);
            foreach (var s in target) frame.Add(new Stat(s.type, Mathf.Lerp(start[s.type].value, s.value, k)));
            CurrentStats = frame;
        }, () =>
        {
            _transformRoutine = null;
            CurrentStats = Stats;
        }, speed * 6f, 0f, 1.5f);
    }

    /// <summary>The glide runs on an object of its own; it must not outlive the panel it draws on.</summary>
    protected override void OnDestroy()
    {
        if (_transformRoutine is { IsDestroyed: false } running)
        {
            _transformRoutine = null;
            running.StopRoutineManually();
        }
    }

    private StatTileUI CreateTile()
    {
        if (_statsTileUITemplate is null) throw new InvalidOperationException("The stats panel has no tile template.");
        var tile = Instantiate(_statsTileUITemplate, _contentPanel, false);
        tile.transform.localScale = Vector3.One;
        if (tile.transform is RectTransform rt) rt.anchoredPosition = Vector2.Zero;
        tile.transform.localPosition = new Vector3(tile.transform.localPosition.X, tile.transform.localPosition.Y, 0);
        return tile;
    }
}
