using System.Collections;
using Platform.UI;

namespace Game.Ui;

/// <summary>A scene object with its transform, as tiles and panels hand themselves out.</summary>
public interface ISceneObject
{
    GameObject sceneObject { get; }
    Transform transform { get; }
}

/// <summary>A tile that shows one item.</summary>
public interface IItemUI<T> : ISceneObject
{
    event Action<IItemUI<T>>? Clicked;
    T Item { get; set; }
}

/// <summary>
/// A panel that shows a list of items as tiles in a strip, one copy of its tile template per item.
/// <see cref="SetUp"/> builds the tiles over a few frames and turns <see cref="HasSetup"/> true when done.
/// </summary>
public abstract class ScrollTilePanel<TJ> : ShowHidable, ISetupable where TJ : class
{
    public event Action<IItemUI<TJ>[]>? TileCreated;

    [SerializeField] protected RectTransform? contentPanel;
    [SerializeField] protected Component? tileTemplate;
    [NonSerialized] protected readonly List<IItemUI<TJ>> uiTilesList = new();
    [NonSerialized] protected TJ[] tiles = [];

    public bool HasSetup { get; private set; }

    /// <summary>Editor set-up: the strip and the tile template (a component implementing <see cref="IItemUI{T}"/>).</summary>
    public void SetUpTiles(RectTransform? content, Component? template)
    {
        contentPanel = content;
        tileTemplate = template;
    }

    /// <summary>The tiles, in item order.</summary>
    public IReadOnlyList<IItemUI<TJ>> UiTiles => uiTilesList;

    public TJ[] Tiles => tiles;

    /// <summary>Builds the tiles anew; <see cref="HasSetup"/> turns true once it is done.</summary>
    public virtual void SetUp()
    {
        HasSetup = false;
        StartCoroutine(RunSetup());
    }

    private IEnumerator RunSetup()
    {
        yield return StartCoroutine(SetupEnumerator());
        HasSetup = true;
    }

    protected override void Awake()
    {
        base.Awake();
        OnCreated();
    }

    /// <summary>Runs when the panel is created.</summary>
    protected virtual void OnCreated() { }

    protected virtual IEnumerator SetupEnumerator()
    {
        CreateOrUpdateItems(TilesForScroll());
        yield return new WaitForEndOfFrame();
        yield return null;
    }

    protected virtual void OnItemClicked(TJ item) { }

    /// <summary>The items to show.</summary>
    protected abstract TJ[] TilesForScroll();

    /// <summary>Replaces every tile by a fresh one per item.</summary>
    protected virtual void CreateOrUpdateItems(TJ[] items)
    {
        tiles = items;
        foreach (var tile in uiTilesList) Destroy(tile.sceneObject);
        uiTilesList.Clear();
        if (tileTemplate is null || contentPanel is null) return;
        foreach (var item in items)
        {
            var copy = Instantiate(tileTemplate.gameObject, contentPanel, true);
            copy.SetActive(true);
            copy.transform.localScale = Vector3.One;
            var local = copy.transform.localPosition;
            copy.transform.localPosition = new Vector3(local.X, local.Y, 0);
            var ui = copy.GetComponent<IItemUI<TJ>>()
                ?? throw new InvalidOperationException($"The tile template '{tileTemplate.name}' shows no item of this panel's kind.");
            ui.Item = item;
            ui.Clicked += t => OnItemClicked(t.Item);
            uiTilesList.Add(ui);
        }
        TileCreated?.Invoke(uiTilesList.ToArray());
    }

    /// <summary>The tile that shows this very item, or none.</summary>
    public IItemUI<TJ>? GetUITileForTile(TJ item)
    {
        foreach (var tile in uiTilesList)
            if (ReferenceEquals(tile.Item, item)) return tile;
        return null;
    }
}
