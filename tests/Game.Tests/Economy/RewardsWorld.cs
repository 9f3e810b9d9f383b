/*
 * Builds a complete running game for a test and rebuilds it on demand. The constructor stores the
 * clock and the sizes, then Start makes the host, registers settings and scenes, installs the ad
 * source, creates the managers and lets BuildHolder assemble the screens in code. Restart disposes
 * the game and runs Start again with the same folder, clock and sizes, which replaces the objects
 * behind Game, Ads, Panel and the other screen properties. Tests therefore read those properties
 * afresh after a restart.
 */
using Game.Ui;
using Platform.Ads;
using Platform.UI;
using Rifleworks.Testing;

namespace Game.Tests.Economy;

/// <summary>
/// A small world for the economy's screens: a settable clock, the settings, a resource manager with
/// two calendars (amounts 10·day and 100·day), the ad manager over the local video stand-in, and a
/// shared holder with the calendar panel, the coins pop-up and the advertisement overlay. Restart keeps
/// the data folder, as a new start of the game would.
/// </summary>
internal sealed class RewardsWorld : IDisposable
{
    /// <summary>
    /// Handed to the settings as the opening balance, so tests can state expected coins as this
    /// plus a reward.
    /// </summary>
    public const int START_COINS = 500;
    public const int REWARD_VIDEO = 75;

    /// <summary>
    /// Owned by the world, not by a single game, which is how stored data outlives Restart.
    /// </summary>
    private readonly TempFolder _folder = new("rw-rewards-");

    /// <summary>
    /// Expects a date at midnight, so that adding ten hours gives 10:00 on that day. The sizes must
    /// be set before Start, which reads them.
    /// </summary>
    public RewardsWorld(DateTime today, int calendars = 2, int tiles = 7)
    {
        Clock = new SettableClock(today.AddHours(10));
        _calendars = calendars;
        _tiles = tiles;
        Game = Start();
    }

    private readonly int _calendars;
    private readonly int _tiles;

    /// <summary>
    /// Created once and shared by successive games, so a day set before Restart is the day the new
    /// game starts on.
    /// </summary>
    public SettableClock Clock { get; }
    public TestGame Game { get; private set; }
    /// <summary>
    /// The null! initialisers hold because Start and BuildHolder fill these properties before the
    /// constructor returns.
    /// </summary>
    public LocalVideoAds Ads { get; private set; } = null!;
    public DailyRewardPanel Panel { get; private set; } = null!;
    public SimpleCoinsRewardPopUpPanel PopUp { get; private set; } = null!;
    public Button CollectButton { get; private set; } = null!;
    public GameObject Overlay { get; private set; } = null!;
    public CanvasGroup OverlayGroup { get; private set; } = null!;

    /// <summary>Calendar c's reward for a day: 10·day coins in the first, 100·day in the second.</summary>
    public static int Amount(int calendar, int day) => (calendar == 0 ? 10 : 100) * day;

    /// <summary>
    /// The old game is disposed before the new one opens the same data folder. A panel or tile kept
    /// from before belongs to the disposed game.
    /// </summary>
    public TestGame Restart()
    {
        Game.Dispose();
        Game = Start();
        return Game;
    }

    /// <summary>Moves the clock to another day, keeping the hour.</summary>
    public void SetDay(DateTime day) => Clock.Now = day.Date.AddHours(10);

    /// <summary>
    /// Single throws unless exactly one tile carries the day, so the panel must have been shown
    /// first; tiles without a reward are passed over.
    /// </summary>
    public DailyRewardTileUI TileOf(int day) => Panel.Tiles.Single(t => t.DailyReward?.Day == day);

    /// <summary>
    /// Needed before a test can play a video, because the ad source fills one with a delay after
    /// the start.
    /// </summary>
    public void WaitForFill() => Game.StepUntil(() => AdsManager.IsVideoAvaliable(AdsManager.VideoType.Full), 300, "video ready");

    private TestGame Start()
    {
        var game = new TestGame(new GameHostOptions { DataDirectory = _folder.Path, Seed = 7, Clock = Clock });
        // Registered under its asset name before the managers are created, so that a lookup by
        // that name can find it.
        Resources.Register(new GameSettings("local-game", "local-ios", REWARD_VIDEO, START_COINS, 5000) { name = GameSettings.ASSET_NAME }, GameSettings.ASSET_NAME);
        game.Host.Scenes.Register("Title", _ => { });
        game.Host.Scenes.Register("Menu", _ => { });
        game.Host.Scenes.Register("Other", _ => { });
        // The fill delay lets tests see the state with no video ready, and the length leaves time
        // to act while one plays.
        Ads = new LocalVideoAds(game.Host, LocalAdsMode.Ready) { FillDelay = 1f, VideoLength = 3f };
        Advertisement.Use(Ads);

        var rmGo = new GameObject("ResourceManager");
        var rm = rmGo.AddComponent<ResourceManager>();
        // The position c names the calendar and also sets its amounts: c = 1 and d = 3 give
        // "Week1" and 300 coins. With twenty calendars, the first pays 10 per day number and the
        // other nineteen pay 100.
        rm.SetDailyRewards(Enumerable.Range(0, _calendars).Select(c =>
        {
            var cal = ScriptableObject.CreateInstance<DailyRewards>();
            cal.name = "Week" + c;
            cal.SetRewards(Enumerable.Range(1, 7).Select(d => new DailyReward(Amount(c, d), d)));
            return cal;
        }));
        // Runs after the calendars are set, so they are in place when the manager initialises.
        rm.Init();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        BuildHolder();
        game.Step();
        return game;
    }

    private void BuildHolder()
    {
        var canvas = UiFactory.Canvas("SharedUI", sortingOrder: 50);
        var holder = canvas.gameObject.AddComponent<SharedUIManager>();

        // Built switched off, as the editor keeps it: the panel sets its tiles up when first shown.
        var panelGo = UiFactory.Element(canvas.transform, "DailyRewardPanel").Stretch().gameObject;
        panelGo.SetActive(false);
        var tiles = new List<DailyRewardTileUI>();
        for (var i = 0; i < _tiles; i++)
        {
            // Tiles are 110 wide and start 120 apart, so seven of them begin at 20, 140 and so on
            // up to 740, with gaps of 10.
            var tileRt = UiFactory.Element(panelGo.transform, "Tile" + i, new Vector2(0, 0.5f), new Vector2(20 + i * 120, 0), new Vector2(110, 150));
            var button = tileRt.gameObject.AddComponent<Button>();
            var group = tileRt.gameObject.AddComponent<CanvasGroup>();
            // Tests find these children by name, so renaming "Day", "Amount", "Locked" or
            // "Collected" breaks their lookups.
            var dayTxt = UiFactory.Text(tileRt, "Day", "", 18, Color.white);
            var amountTxt = UiFactory.Text(tileRt, "Amount", "", 18, Color.white);
            var locked = UiFactory.Element(tileRt, "Locked").gameObject;
            var collected = UiFactory.Element(tileRt, "Collected").gameObject;
            var watch = UiFactory.Element(tileRt, "WatchVideo").gameObject;
            var tile = tileRt.gameObject.AddComponent<DailyRewardTileUI>();
            tile.SetUp(dayTxt, amountTxt, locked, collected, group, watch, button);
            // The listener is bound by method name, so Press on the button runs the tile's own
            // handler, as a player's click would.
            button.onClick.AddPersistentListener(tile, nameof(DailyRewardTileUI.OnClick));
            tiles.Add(tile);
        }
        CollectButton = UiFactory.Button(panelGo.transform, "Collect", "COLLECT", Color.white, Color.black);
        var panel = panelGo.AddComponent<DailyRewardPanel>();
        panel.SetUp(tiles, CollectButton);
        CollectButton.onClick.AddPersistentListener(panel, nameof(DailyRewardPanel.OnClickCollect));

        var popGo = UiFactory.Element(canvas.transform, "RewardPopUp").Stretch().gameObject;
        popGo.SetActive(false);
        var pop = popGo.AddComponent<SimpleCoinsRewardPopUpPanel>();
        pop.SetUp(UiFactory.Text(popGo.transform, "Title", "", 20, Color.white), UiFactory.Text(popGo.transform, "Message", "", 20, Color.white), UiFactory.Text(popGo.transform, "Coins", "", 20, Color.white));

        var overlay = UiFactory.Image(canvas.transform, "LoadingAds", Color.black);
        var overlayGroup = overlay.gameObject.AddComponent<CanvasGroup>();
        overlay.gameObject.SetActive(false);

        // Comes last, because the holder is given the finished panel, pop-up and overlay.
        holder.Setup(null, panel, pop, overlay.gameObject, overlayGroup);
        Panel = panel;
        PopUp = pop;
        Overlay = overlay.gameObject;
        OverlayGroup = overlayGroup;
    }

    /// <summary>
    /// The game goes first, since it works in the folder that is removed after it.
    /// </summary>
    public void Dispose()
    {
        Game.Dispose();
        _folder.Dispose();
    }
}
