using System.Globalization;
using Platform.UI;

namespace Game.Ui;

/// <summary>
/// The tile of one build item: its icon (or the default item picture), its name, and while it is
/// locked a lock mark and its price. Tapping the centred tile selects it; tapping another tile asks
/// the step scroller to bring that one to the middle.
/// </summary>
public class BuildPartTileUI : MonoBehaviour, IItemUI<IBuildItem>, IPageTile, IRefreshable
{
    public event Action<IPageTile>? OnClickedForNavigation;
    public event Action<IItemUI<IBuildItem>>? Clicked;

    [SerializeField] private Image? iconImage;
    [SerializeField] private GameObject? lockGo;
    [SerializeField] private GameObject? _priceGroup;
    [SerializeField] private Text? nameTxt;
    [SerializeField] private Text? _priceTxt;
    [SerializeField] private Button? button;
    [SerializeField] private GameObject? _activeMark;
    [NonSerialized] private bool _isActive;
    [NonSerialized] private IBuildItem? _item;

    /// <summary>Editor set-up: the tile's parts; <paramref name="activeMark"/> is shown while the tile is centred.</summary>
    public void SetUp(Image? icon, GameObject? lockMark, GameObject? priceGroup, Text? name, Text? price, Button? tileButton, GameObject? activeMark = null)
    {
        iconImage = icon;
        lockGo = lockMark;
        _priceGroup = priceGroup;
        nameTxt = name;
        _priceTxt = price;
        button = tileButton;
        _activeMark = activeMark;
    }

    public GameObject sceneObject => gameObject;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether this is the step scroller's centred tile; set by the scroller only.</summary>
    public bool isActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            _activeMark?.SetActive(value);
        }
    }

    public IBuildItem Item
    {
        get => _item ?? throw new InvalidOperationException("The tile shows no item yet.");
        set
        {
            if (iconImage is not null) iconImage.sprite = value.Icon ?? ResourceManager.DefaultItemSprite;
            if (nameTxt is not null) nameTxt.text = value.Name;
            var locked = value.Locked;
            lockGo?.SetActive(locked);
            _priceGroup?.SetActive(locked);
            _item = value;
            if (_priceTxt is not null)
            {
                _priceTxt.text = value.LockDetails.Coins.ToString(CultureInfo.InvariantCulture);
                _priceTxt.gameObject.SetActive(locked);
            }
        }
    }

    /// <summary>Shows the item's lock and price again.</summary>
    public void Refresh()
    {
        if (_item is not null) Item = _item;
    }

    /// <summary>Bound to the tile's button.</summary>
    public void OnButtonClicked()
    {
        if (isActive) Clicked?.Invoke(this);
        else OnClickedForNavigation?.Invoke(this);
    }
}
