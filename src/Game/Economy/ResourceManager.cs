using System.Globalization;

/// <summary>
/// Keeps the coin balance (in the preference store under "Coins"), raises the change events, unlocks
/// items, and hands out the editor-made defaults other parts of the game need. The first one created
/// is kept across scene changes; later copies remove their own scene object.
/// </summary>
public class ResourceManager : MonoBehaviour
{
    public const string COINS_KEY = "Coins";

    private sealed class RunState
    {
        public ResourceManager? Instance;
        public Action<IItem>? ItemUnlocked;
        public Action<int>? CoinsChanged;
        /// <summary>The stored balance text last said in the log to be unreadable as a balance.</summary>
        public string? UnreadableCoins;
    }

    private static readonly RunStatic<RunState> s_state = new(() => new RunState());

    [SerializeField] private Database.SavePartFactory[] _savePartFactories = [];
    [SerializeField] private PropertyAndTextureGroupAsset? _defaultPropertyAndTextureGroupAsset;
    [SerializeField] private ColorPropertyGroup? _defaultColorPropertyGroup;
    [SerializeField] private ColorSwatchGroup? _colorSwatchGroup;
    [SerializeField] private Sprite? _defautItemSprite;
    [SerializeField] private Game.Ui.ConfirmPopUpData? _confirmPopUpData;
    [SerializeField] private Game.Ui.ConfirmPopUpData? _noAds;
    [SerializeField] private DailyRewadManager _dailyRewadManager = new();

    /// <summary>Raised with the item just unlocked.</summary>
    public static event Action<IItem>? ItemUnlocked
    {
        add => s_state.Value.ItemUnlocked += value;
        remove => s_state.Value.ItemUnlocked -= value;
    }

    /// <summary>Raised with the new balance whenever it is written.</summary>
    public static event Action<int>? CoinsChanged
    {
        add => s_state.Value.CoinsChanged += value;
        remove => s_state.Value.CoinsChanged -= value;
    }

    /// <summary>The kept instance, or none.</summary>
    public static ResourceManager? Instance
    {
        get => s_state.Value.Instance is { IsDestroyed: false } i ? i : null;
        private set => s_state.Value.Instance = value;
    }

    /// <summary>Editor set-up: the save part factories and the default catalogues.</summary>
    public void SetUp(Database.SavePartFactory[]? savePartFactories, PropertyAndTextureGroupAsset? defaultTextures,
        ColorPropertyGroup? defaultColors, ColorSwatchGroup? defaultSwatches, Sprite? defaultItemSprite = null)
    {
        _savePartFactories = savePartFactories ?? [];
        _defaultPropertyAndTextureGroupAsset = defaultTextures;
        _defaultColorPropertyGroup = defaultColors;
        _colorSwatchGroup = defaultSwatches;
        _defautItemSprite = defaultItemSprite;
    }

    /// <summary>Editor set-up: the texts of the default confirmation and of the no-ads notice.</summary>
    public void SetDialogs(Game.Ui.ConfirmPopUpData? defaultConfirm, Game.Ui.ConfirmPopUpData? noAds)
    {
        _confirmPopUpData = defaultConfirm;
        _noAds = noAds;
    }

    /// <summary>Texts of the default confirmation; null without a resource manager.</summary>
    public static Game.Ui.ConfirmPopUpData? DefaultConfirmPopup => Instance?._confirmPopUpData;

    /// <summary>Texts shown when no rewarded video is available; null without a resource manager.</summary>
    public static Game.Ui.ConfirmPopUpData? NoAdsData => Instance?._noAds;

    /// <summary>Editor set-up: the calendars the weekly daily rewards are drawn from.</summary>
    public void SetDailyRewards(IEnumerable<DailyRewards> calendars) => _dailyRewadManager.SetCalendars(calendars);

    /// <summary>The kept instance's daily reward calendar; none without a resource manager.</summary>
    public static DailyRewadManager? DailyRewardManager => Instance?._dailyRewadManager;

    protected override void Awake()
    {
        if (Instance is null)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
        }
        Init();
    }

    /// <summary>Makes the kept instance's daily reward manager the one in use; every creation calls it.</summary>
    public void Init() => Instance?._dailyRewadManager.Init();

    public static Sprite? DefaultItemSprite => Instance?._defautItemSprite;

    /// <summary>The factories asked for save parts of every captured object; none without a resource manager.</summary>
    public static Database.SavePartFactory[] SavePartFactories => Instance?._savePartFactories ?? [];

    public static IColorItem[]? DefaultColorSwatches => Instance?._colorSwatchGroup?.Colors;

    public static PropertyAndColorGroup[]? DefaultPropertyAndColorGroups => Instance?._defaultColorPropertyGroup?.propertyAndColorGroups;

    public static PropertyAndTextureGroup? DefaultPropertyAndTextureGroup => Instance?._defaultPropertyAndTextureGroupAsset?.propertyAndTextureGroup;

    /// <summary>
    /// The balance: the stored one, or the settings' free points at start when none is stored. A stored
    /// number the balance cannot hold (edited by hand in the settings file) reads as the nearest balance
    /// there is, and a fraction as its whole coins; the store is left as it is until the next change.
    /// </summary>
    public static int Coins
    {
        get => PlayerPrefs.HasKey(COINS_KEY) ? StoredCoins() : GameSettings.Default?.FreePointsAtStart ?? 0;
        set
        {
            PlayerPrefs.SetInt(COINS_KEY, value);
            s_state.Value.CoinsChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// The stored balance as a whole number of coins. What reads as a number but not as a balance is
    /// brought to the nearest balance, and what is no number at all reads as none; either is said once
    /// in the log for the stored text that caused it, so a hand edit gone wrong can be found.
    /// </summary>
    private static int StoredCoins()
    {
        // Almost always a stored whole balance; the least balance stands for "not one" and is checked below.
        var coins = PlayerPrefs.GetInt(COINS_KEY, int.MinValue);
        if (coins != int.MinValue) return coins;
        var text = PlayerPrefs.GetString(COINS_KEY).Trim();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out coins)) return coins;
        var state = s_state.Value;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && !double.IsNaN(number))
        {
            var whole = number >= int.MaxValue ? int.MaxValue : number <= int.MinValue ? int.MinValue : (int)Math.Truncate(number);
            if (state.UnreadableCoins != text)
            {
                state.UnreadableCoins = text;
                var why = number > int.MaxValue || number < int.MinValue ? "beyond what a balance can hold" : "not a whole number of coins";
                Debug.LogWarning($"The stored balance {text} is {why}; it reads as {whole}.");
            }
            return whole;
        }
        if (state.UnreadableCoins != text)
        {
            state.UnreadableCoins = text;
            Debug.LogWarning($"The stored balance \"{text}\" is not a number; it reads as 0.");
        }
        return 0;
    }

    /// <summary>
    /// Adds earned coins to the balance. A balance already near the largest number a balance can hold
    /// stops there instead of wrapping round to a debt.
    /// </summary>
    public static void Credit(int amount)
    {
        var coins = Coins;
        Coins = amount > 0 && coins > int.MaxValue - amount ? int.MaxValue : coins + amount;
    }

    /// <summary>Whether the balance covers a locked item's price; asking for an unlocked item is an error.</summary>
    public static bool IsAbleToUnLockItem(IItem item)
    {
        if (!item.Locked) throw new InvalidOperationException($"The item '{item.Id}' is not locked.");
        return Coins >= PriceOf(item);
    }

    /// <summary>
    /// What an item costs. A price below zero in a catalogue file is a mistake there: the item is free
    /// rather than paying the player for buying it.
    /// </summary>
    private static int PriceOf(IItem item) => Math.Max(0, item.LockDetails.Coins);

    /// <summary>
    /// Unlocks a locked item, paying its price unless <paramref name="withoutCoins"/>; false (and no change)
    /// when the balance is too small.
    /// </summary>
    public static bool UnlockTheItem(IItem item, bool withoutCoins)
    {
        if (!item.Locked) throw new InvalidOperationException($"The item '{item.Id}' is not locked.");
        var paid = 0;
        if (!withoutCoins)
        {
            var price = PriceOf(item);
            var coins = Coins;
            if (coins < price) return false;
            Coins = coins - price;
            paid = price;
        }
        try { GlobalHandler.SetItemLocked(item, false); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The unlock could not be recorded (the data file's disk is full): the price goes back, so
            // the player never pays for an item that stays locked.
            if (paid > 0) Coins += paid;
            throw;
        }
        s_state.Value.ItemUnlocked?.Invoke(item);
        return true;
    }

    /// <summary>A sprite by name, or the sprite of that name among the sprites of an atlas; none when not found.</summary>
    public static Sprite? GetSprite(string spriteName, string? atlasName)
    {
        if (string.IsNullOrEmpty(atlasName)) return Resources.Load<Sprite>(spriteName);
        foreach (var sprite in Resources.LoadAll<Sprite>(atlasName))
            if (sprite.name == spriteName) return sprite;
        return null;
    }

    public static Texture2D? GetTexture(string textureName) => Resources.Load<Texture2D>(textureName);
}
