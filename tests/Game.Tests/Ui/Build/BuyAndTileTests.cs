/*
 * Checks how a locked stock or camouflage is sold on the build screen, and how the tile strip is
 * drawn and rebuilt. The sale tests share a start in which the third stock, price 100, is centred
 * so that its offer is up, and they differ in the coins held and in where the rewarded video comes
 * from. Coins and the video source are static, so a test sets them itself before it clicks. Clicks
 * are direct method calls and the game is stepped by hand, so an assertion sees a result only once
 * enough time has been stepped.
 */
using Game.Tests.Persistence;
using Game.Ui;
using Platform.Ads;
using Platform.UI;
using Rifleworks.Testing;

namespace Game.Tests.Ui.Build;

public class BuyAndTileTests
{
    /// <summary>
    /// Both answers are fixed by the constructor, and the callback runs before ShowRewardedVideo
    /// returns, so the outcome is already known when the click that started the video comes back.
    /// </summary>
    private sealed class Videos(bool available, bool watched) : IRewardedVideos
    {
        /// <summary>
        /// Counts the videos asked for, which tells a declined offer (0) from a video that was
        /// shown but not finished (1).
        /// </summary>
        public int Shown;
        public bool IsVideoAvailable => available;
        public void ShowRewardedVideo(Action<bool> finished)
        {
            Shown++;
            finished(watched);
        }
    }

    /// <summary>The stock panel open with item locks on and the locked third stock centred.</summary>
    private static BuildScreen AtLockedStock(TestGame game, int coins)
    {
        // Locks have to be asked for here; other tests in this class open the screen without them.
        var s = BuildScreen.Open(game, locks: true);
        ResourceManager.Coins = coins;
        s.Open(game, s.Stocks);
        // Index 2 is the third stock, StockC. Centring alone is what brings up its offer; no tap
        // is needed.
        s.Centre(game, 2);
        // The strip has to come to rest before the offer can be read, hence half a second of game
        // time.
        game.StepSeconds(0.5f);
        return s;
    }

    /// <summary>
    /// Reads the strip afresh at every call, so it also works after the tiles were replaced. It
    /// needs an open strip: TilePanel must not be null and must hold three tiles.
    /// </summary>
    private static BuildPartTileUI StockCTile(BuildScreen s) => (BuildPartTileUI)s.TilePanel!.UiTiles[2];

    private static void Answer(TestGame game, BuildScreen s, string caption)
    {
        // The caption must match exactly. If no button carries it, First throws, so a dialog with
        // the wrong buttons fails the test here.
        var button = s.Dialog.GetComponentsInChildren<Button>().First(b => b.GetComponentInChildren<Text>()!.text == caption);
        button.onClick.Invoke();
        game.StepSeconds(0.5f);
    }

    [Fact]
    public void A_locked_item_shows_its_lock_and_price_and_centring_it_offers_it_for_sale()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        // With 0 coins nothing can be bought by accident, so the lock and the price stay on show.
        var s = AtLockedStock(game, 0);
        var tile = StockCTile(s);
        Assert.True(tile.transform.Find("Lock")!.gameObject.activeSelf);
        Assert.True(tile.transform.Find("PriceGroup")!.gameObject.activeSelf);
        Assert.Equal("100", tile.transform.Find("PriceGroup/Price")!.GetComponent<Text>()!.text);
        // The first stock is not locked and serves as the counter-check: its tile must show
        // neither lock nor price.
        var first = (BuildPartTileUI)s.TilePanel!.UiTiles[0];
        Assert.False(first.transform.Find("Lock")!.gameObject.activeSelf);
        Assert.False(first.transform.Find("PriceGroup")!.gameObject.activeSelf);

        Assert.True(s.Buy.Showing);
        Assert.Equal("StockC", s.Buy.transform.Find("Name")!.GetComponent<Text>()!.text);
        Assert.Equal("100", s.Buy.transform.Find("Price")!.GetComponent<Text>()!.text);

        // Tapping the centred locked tile equips nothing; centring an unlocked one puts the offer away.
        s.TapCentred(game);
        // Stock 0 was fitted at the start, so the index staying at 0 shows that the tap on locked
        // stock 2 was refused.
        Assert.Equal(0, s.Stocks.Selected);
        s.Centre(game, 1);
        game.StepSeconds(0.5f);
        Assert.False(s.Buy.Showing);
    }

    [Fact]
    public void Buying_with_enough_coins_takes_the_price_once_unlocks_and_hides_the_offer()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = AtLockedStock(game, 150);
        s.Buy.OnClickBuy();
        game.StepSeconds(0.5f);
        // 150 coins less the price of 100 leaves 50.
        Assert.Equal(50, ResourceManager.Coins);
        Assert.False(s.Stocks.BuildItems[2].Locked);
        Assert.False(s.Buy.Showing);
        Assert.False(StockCTile(s).transform.Find("Lock")!.gameObject.activeSelf);

        // The lock store records the unlock, so the item stays bought.
        Assert.False(GlobalHandler.IsItemLocked(s.Stocks.BuildItems[2]));
    }

    [Fact]
    public void A_double_click_on_buy_pays_once_and_the_late_click_is_ignored()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        // 250 coins would pay for two purchases. A second charge would therefore show up as 50
        // left instead of 150, and could not be hidden by a lack of coins.
        var s = AtLockedStock(game, 250);
        // Both clicks land before the panel's hide has finished.
        s.Buy.OnClickBuy();
        s.Buy.OnClickBuy();
        game.StepFrames(1);
        // This click comes one frame later, when the item is already unlocked but the panel may
        // still be on its way out.
        s.Buy.OnClickBuy();
        game.StepSeconds(0.5f);
        Assert.Equal(150, ResourceManager.Coins);
        Assert.False(s.Stocks.BuildItems[2].Locked);
        Assert.False(s.Buy.Showing);
    }

    [Theory]
    [InlineData(0, false)]   // not bought: the saved build keeps the camouflage it had
    [InlineData(200, true)]  // bought on the paint panel: the saved build wears it
    public void A_locked_camouflage_left_on_the_gun_is_saved_only_once_bought(int coins, bool buy)
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game, locks: true);
        ResourceManager.Coins = coins;
        var camo = s.Paint.TextureBuild;
        // Remembers the camouflage the gun came with, which the unbought case must return to. The
        // loop further down steps the arrows until pattern B is on and would never end if the list
        // had no texture of that name.
        var kept = camo.Selected;
        s.Open(game, s.Receiver);
        while (camo.Textures[camo.Selected].Name != "B") s.Explorer.OnClickNext();
        // Moving to a locked pattern puts it on the gun for viewing, and the panel reports it as
        // locked.
        Assert.True(s.Explorer.Locked);
        if (buy) s.Explorer.OnClickUnlock();
        // Back with the pattern still on the gun: the paint panel neither applies nor drops it.
        s.Ui.GoBack();
        game.StepSeconds(0.5f);
        // Saving is allowed in both cases. The unbought pattern does not block it but is replaced
        // during the save.
        Assert.True(s.SaveButton.interactable);

        s.Save.ShowAndHideSavePanel();
        s.Save.Tiles[0].NameField!.text = "Woodland";
        s.Save.Tiles[0].OnClickSave();
        game.Step();
        // In the bought case 200 coins drop by the price of B, and the save itself costs nothing.
        // In the other case 0 stays 0.
        Assert.Equal(buy ? coins - Game.Tests.Model.GunFixture.CAMO_B_PRICE : coins, ResourceManager.Coins);
        // Without the purchase the selection on the screen falls back to the kept pattern as well,
        // so what is shown agrees with what was stored.
        Assert.Equal(buy ? "B" : camo.Textures[kept].Name, camo.Textures[camo.Selected].Name);
        Assert.False(s.Builder.dirty);
        // The look is stored as text under a prefix, the gun id, a dash and the build's name.
        // Searching that text shows what was really written, apart from what the screen displays.
        var look = PlayerPrefs.GetString(Database.SaveAndRestore.SAVE_OBJECT + "Ar15-Woodland");
        Assert.Equal(buy, look.Contains("\"textureName\":\"CamoB\""));
    }

    [Theory]
    [InlineData(false, false, "OK", false, 0)]   // no video to offer: a notice, nothing unlocked
    [InlineData(true, false, "NO", false, 0)]    // the player declines the video
    [InlineData(true, false, "YES", false, 1)]   // the video did not finish
    [InlineData(true, true, "YES", true, 1)]     // watched: unlocked without coins
    public void Short_of_coins_the_offer_goes_through_a_rewarded_video(bool available, bool watched, string answer, bool unlocked, int videos)
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var source = new Videos(available, watched);
        // The source belongs to the class BuyPanel and not to one panel, so it is set before the
        // screen is opened.
        BuyPanel.Videos = source;
        // 30 coins against a price of 100 sends the buy click to the dialog instead of to a
        // purchase.
        var s = AtLockedStock(game, 30);

        s.Buy.OnClickBuy();
        game.StepSeconds(0.5f);
        Assert.True(s.Dialog.Showing);
        Assert.Equal(BuyPanel.NOT_ENOUGH_TITLE, s.Dialog.transform.Find("Title")!.GetComponent<Text>()!.text);
        // Title and buttons aside, the two situations differ in the message: one offers a video,
        // the other says there is none and leaves just OK to press.
        Assert.Equal(available ? BuyPanel.WATCH_VIDEO_MESSAGE : BuyPanel.NO_ADS_MESSAGE, s.Dialog.transform.Find("Message")!.GetComponent<Text>()!.text);
        Answer(game, s, answer);

        Assert.Equal(videos, source.Shown);
        Assert.Equal(!unlocked, s.Stocks.BuildItems[2].Locked);
        // The balance stays at 30 in all four cases, as an unlock through a video is not paid for
        // with coins.
        Assert.Equal(30, ResourceManager.Coins);
        Assert.Equal(!unlocked, s.Buy.Showing);
    }

    [Theory]
    [InlineData(LocalAdsMode.Ready, "", true)]       // watched to the end: unlocked for good, counted
    [InlineData(LocalAdsMode.Ready, "close", false)] // closed early: reported as skipped, nothing unlocked
    [InlineData(LocalAdsMode.Fail, "", false)]       // the video fails to play: nothing unlocked
    public void Short_of_coins_the_offer_plays_the_game_s_own_rewarded_video(LocalAdsMode mode, string action, bool unlocked)
    {
        using var store = new StoreFolder();
        var game = store.Game;
        // A video is ready one second after the request and plays for three seconds, so the test
        // has to wait for both in game time.
        var ads = new LocalVideoAds(game.Host, mode) { FillDelay = 1f, VideoLength = 3f };
        Advertisement.Use(ads);
        var s = AtLockedStock(game, 30);
        // Availability is awaited in the failing mode too: there the video is offered as usual and
        // fails only once it is played.
        game.StepUntil(() => BuyPanel.Videos.IsVideoAvailable, 300, "a video is ready");

        s.Buy.OnClickBuy();
        game.StepSeconds(0.5f);
        Assert.Equal(BuyPanel.WATCH_VIDEO_MESSAGE, s.Dialog.transform.Find("Message")!.GetComponent<Text>()!.text);
        Answer(game, s, "YES");
        // A failing video ends half a second after it starts; a good one is still playing here.
        if (mode == LocalAdsMode.Ready) Assert.NotNull(ads.Playing);
        // Agreeing to the video must not unlock anything yet; the item is still locked until the
        // video reports its end.
        Assert.True(s.Stocks.BuildItems[2].Locked);
        // Playing is set here because the closing case uses the Ready mode, where the three
        // seconds are not over after half a second.
        if (action == "close") ads.Playing!.Close();
        game.StepUntil(() => ads.Playing is null, 600, "the video ends");
        // Gives the outcome a few frames to travel from the video back to the offer before the
        // locks are read.
        game.StepFrames(5);

        Assert.Equal(!unlocked, s.Stocks.BuildItems[2].Locked);
        Assert.Equal(!unlocked, GlobalHandler.IsItemLocked(s.Stocks.BuildItems[2]));
        // The count goes up for a video watched to its end and stays at 0 for one that was closed
        // or failed.
        Assert.Equal(unlocked ? 1 : 0, AdsManager.GetShowVideoAdsCount(AdsManager.VideoType.Full));
        Assert.Equal(30, ResourceManager.Coins);
        Assert.Equal(!unlocked, s.Buy.Showing);
    }

    [Fact]
    public void An_item_without_an_icon_shows_the_default_item_picture()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        var sprite = new Sprite(Texture2D.Solid(new Color(1, 1, 1), "DefaultItem"), new Rect(0, 0, 1, 1), "DefaultItem", 1f);
        // The default picture has to be in place before the strip is opened, because the tiles
        // take their icon when they are made.
        ResourceManager.Instance!.SetUp([], null, null, null, sprite);
        var panel = s.Open(game, s.Stocks);
        Assert.All(panel.UiTiles, t => Assert.Same(sprite, ((BuildPartTileUI)t).transform.Find("Icon")!.GetComponent<Image>()!.sprite));
        Assert.Equal(["StockA", "StockB", "StockC"], panel.UiTiles.Select(t => ((BuildPartTileUI)t).transform.Find("Name")!.GetComponent<Text>()!.text));
    }

    [Fact]
    public void Setting_up_a_tile_panel_again_replaces_its_tiles()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        var panel = s.Open(game, s.Stocks);
        // A copy of the list, so the former tiles can still be examined after the panel has filled
        // UiTiles again.
        var old = panel.UiTiles.ToList();
        panel.SetUp();
        game.StepUntil(() => panel.HasSetup, 10);
        Assert.All(old, t => Assert.True(((BuildPartTileUI)t).IsDestroyed));
        // Three stocks must give three tiles. Had the old ones been left in, there would be six,
        // and the scroller would stop at tiles that are gone.
        Assert.Equal(3, panel.UiTiles.Count);
        Assert.Equal(3, panel.StepScroller.tiles!.Length);
    }
}
