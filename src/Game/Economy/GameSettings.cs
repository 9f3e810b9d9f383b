/// <summary>The economy's numbers, in the asset "GameSettings".</summary>
public class GameSettings : ScriptableObject
{
    public const string ASSET_NAME = "GameSettings";

    [SerializeField] private string _androidAdsId = string.Empty;
    [SerializeField] private string _iosAdsId = string.Empty;
    [SerializeField] private int _rewardVideoAmount;
    [SerializeField] private int _freePointsAtStart;
    [SerializeField] private int _maxPointsToAllowReward;
    /// <summary>Drawing quality the desktop starts with: "auto", "low" or "high" (--quality overrides it).</summary>
    [SerializeField] private string _quality = "auto";
    [SerializeField] private bool _itemLocks;

    public GameSettings() { }

    public GameSettings(string androidAdsId, string iosAdsId, int rewardVideoAmount, int freePointsAtStart, int maxPointsToAllowReward)
    {
        _androidAdsId = androidAdsId ?? string.Empty;
        _iosAdsId = iosAdsId ?? string.Empty;
        _rewardVideoAmount = rewardVideoAmount;
        _freePointsAtStart = freePointsAtStart;
        _maxPointsToAllowReward = maxPointsToAllowReward;
    }

    /// <summary>The settings asset from the resource folder, looked up on every use.</summary>
    public static GameSettings? Default => Resources.Load<GameSettings>(ASSET_NAME);

    /// <summary>The balance of a player who has never had coins.</summary>
    public int FreePointsAtStart => _freePointsAtStart;

    public string AndroidAdsId => _androidAdsId;

    public string IosAdsId => _iosAdsId;

    /// <summary>Coins granted by the free-cash video of the main menu.</summary>
    public int RewardVideoAmount => _rewardVideoAmount;

    public int maxPointsToAllowReward => _maxPointsToAllowReward;

    public string Quality => _quality;
    /// <summary>
    /// Whether parts, materials, colours and camouflage can be locked at all. Off as shipped: every item
    /// reads unlocked. On, an item marked locked in its catalogue stays locked until the player buys it.
    /// </summary>
    public bool ItemLocks { get => _itemLocks; set => _itemLocks = value; }
}
