namespace Game.Ui;

/// <summary>
/// The pages the main menu links to, in the asset "MenuLinks": the store's review page, the privacy
/// policy and the list of the studio's other games. Settings, so a release changes them without code.
/// </summary>
public sealed class MenuLinks : ScriptableObject
{
    public const string ASSET_NAME = "MenuLinks";

    [SerializeField] private string _reviewPage = string.Empty;
    [SerializeField] private string _privacyPolicyPage = string.Empty;
    [SerializeField] private string _moreGamesLink = string.Empty;

    public MenuLinks() { }

    public MenuLinks(string reviewPage, string privacyPolicyPage, string moreGamesLink)
    {
        _reviewPage = reviewPage;
        _privacyPolicyPage = privacyPolicyPage;
        _moreGamesLink = moreGamesLink;
    }

    public static MenuLinks? Default => Resources.Load<MenuLinks>(ASSET_NAME);

    /// <summary>Where a player writes a review of the game (used away from the phone store).</summary>
    public string ReviewPage => _reviewPage;

    public string PrivacyPolicyPage => _privacyPolicyPage;

    /// <summary>The store's list of the studio's other games.</summary>
    public string MoreGamesLink => _moreGamesLink;
}
