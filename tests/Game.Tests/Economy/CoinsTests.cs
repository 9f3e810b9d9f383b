/*
 * Checks the coin balance from storage to screen: how it is first set, saved and read back, how
 * unlocking and buying spend it, and how the label counts towards it. Bank gives a test its own
 * preference folder, registers settings with 250 free coins and records the events ResourceManager
 * raises. LockedPart and LockedPartsBuilder supply items that really are locked, while Confirm and
 * NotEnough answer for the purchase panels. A Bank must exist before coins are read, and
 * restarting its store shows what was really saved.
 */
using System.Globalization;
using Database;
using Microsoft.Data.Sqlite;
using Game.Tests.Persistence;
using Platform.UI;

namespace Game.Tests.Economy;

/// <summary>A part item that stays locked until it is bought (the global store would say unlocked).</summary>
internal sealed class LockedPart(string id, int price) : ItemablePartBuilder.IUnLockableBuildItem
{
    public string Id => id;
    /// <summary>
    /// Plain settable state that starts as locked, so a test can read directly whether the builder
    /// unlocked the part.
    /// </summary>
    public bool Locked { get; set; } = true;
    public string Name => id;
    public LockDetails LockDetails { get; } = new(true, price);
    public Sprite? Icon => null;
    public IExtraPart[] Extras => [];
    public bool HasExtra => false;
    public bool Active { get; set; }
}

/// <summary>A part builder over locked parts.</summary>
internal sealed class LockedPartsBuilder : ItemablePartBuilder
{
    public LockedPart[] Parts = [];
    /// <summary>
    /// The array is read when the builder asks for it, so Parts must be filled before Init.
    /// </summary>
    protected override IUnLockableBuildItem[] GetInitialBuildItems() => Parts;
    public override IBuildItem[] GetBuildItemWithoutProgress() => Parts;
    protected override void OnItemSelected(IBuildItem? previous, IBuildItem current) { }
    protected override void OnItemReverted(IBuildItem? previous, IBuildItem? current) { }
    protected override void OnRemovedSelection(IBuildItem? item) { }
}

public class CoinsTests
{
    /// <summary>
    /// The free coins of a first run; expected values are built from it so that they follow if it
    /// changes.
    /// </summary>
    private const int START = 250;

    private sealed class Bank : IDisposable
    {
        public readonly StoreFolder Store = new();
        public readonly List<int> CoinsChanged = new();
        public readonly List<IItem> Unlocked = new();

        public Bank()
        {
            Resources.Register(new GameSettings("android", "ios", 50, START, 1000) { name = GameSettings.ASSET_NAME }, GameSettings.ASSET_NAME);
            // ResourceManager's events are static and outlive a test. Adding the list's own Add
            // method makes the list a log of the new balances in order.
            ResourceManager.CoinsChanged += CoinsChanged.Add;
            ResourceManager.ItemUnlocked += Unlocked.Add;
        }

        public void Dispose()
        {
            // Delegates with the same target and method are equal, so this removes the handler
            // added in the constructor. Without it, later tests would still write to this list.
            ResourceManager.CoinsChanged -= CoinsChanged.Add;
            ResourceManager.ItemUnlocked -= Unlocked.Add;
            Store.Dispose();
        }
    }

    /// <summary>
    /// Locked from the start and priced, so the item can be passed to the unlock calls, which
    /// reject one that is not locked.
    /// </summary>
    private static ItemWithSpriteIcon Locked(int price) => new("Scope", preLocked: true, lockDetails: new LockDetails(true, price));

    [Fact]
    public void A_first_run_balance_is_the_settings_free_points_and_is_stored_after_the_first_change()
    {
        using var bank = new Bank();
        Assert.Equal(START, ResourceManager.Coins);
        // Reading the balance does not save it; the key appears only with the first change, which
        // writes 240.
        Assert.False(PlayerPrefs.HasKey(ResourceManager.COINS_KEY));
        ResourceManager.Coins -= 10;
        Assert.Equal(START - 10, PlayerPrefs.GetInt(ResourceManager.COINS_KEY));
        Assert.Equal([START - 10], bank.CoinsChanged);

        // The stored balance survives a restart.
        bank.Store.Restart();
        Assert.Equal(START - 10, ResourceManager.Coins);
    }

    [Theory]
    [InlineData(100, 100, false, true, 0, true)]    // exactly the balance: bought, nothing left
    [InlineData(99, 100, false, false, 99, false)]  // not enough: nothing changes
    [InlineData(0, 100, true, true, 0, false)]      // without coins: unlocked, balance untouched, no coin event
    [InlineData(500, 0, false, true, 500, true)]    // free item: the (unchanged) balance is still written
    [InlineData(500, -40, false, true, 500, true)]  // a price below zero in a catalogue: free, never a payout
    public void Unlocking_pays_when_it_can_and_reports_every_change(int balance, int price, bool withoutCoins, bool unlocked, int after, bool coinEvent)
    {
        using var bank = new Bank();
        ResourceManager.Coins = balance;
        // Setting the balance raised an event of its own, which must not be counted with those of
        // the unlock.
        bank.CoinsChanged.Clear();
        var item = Locked(price);

        Assert.Equal(unlocked, ResourceManager.UnlockTheItem(item, withoutCoins));

        Assert.Equal(after, ResourceManager.Coins);
        // For a balance of 100 and a price of 100 this is a single event with 0. The free item
        // still raises one, with the unchanged 500.
        Assert.Equal(coinEvent ? [after] : [], bank.CoinsChanged);
        Assert.Equal(unlocked ? [item] : [], bank.Unlocked);
        // Unlocking records nothing in the lock store: every item already reads unlocked there.
        Assert.False(DataManager.HasKey(PrefManager.LOCKED_PREFIX + "Scope"));
    }

    [Fact]
    public void An_unlock_the_disk_refuses_to_record_gives_the_price_back_and_leaves_the_item_locked()
    {
        using var bank = new Bank();
        // With this setting on, the item reads as locked, which the test needs to tell a refused
        // unlock from a successful one.
        GameSettings.Default!.ItemLocks = true;
        ResourceManager.Coins = 300;
        bank.CoinsChanged.Clear();
        var item = Locked(120);
        Assert.True(GlobalHandler.IsItemLocked(item));

        // The failing stream breaks the write of the unlock record, while the balance lives in the
        // preferences and can still be changed.
        DataManager.instance.WrapFileStream = s => new Rifleworks.Testing.FailingStream(s, 10);
        Assert.Throws<IOException>(() => ResourceManager.UnlockTheItem(item, false));
        // Writing works again from here, so the checks and the restart below are not disturbed by
        // the forced failure.
        DataManager.instance.WrapFileStream = null;

        Assert.Equal(300, ResourceManager.Coins);
        // The price is taken first, 300 - 120 = 180, and given back when the record fails, so
        // listeners hear both changes.
        Assert.Equal([180, 300], bank.CoinsChanged);
        Assert.Empty(bank.Unlocked);
        Assert.True(GlobalHandler.IsItemLocked(item));
        // The refund must be in the saved balance too, not just in memory.
        bank.Store.Restart();
        Assert.Equal(300, ResourceManager.Coins);
    }

    [Theory]
    [InlineData(99_999_999_999L, int.MaxValue)]    // more than any balance: the largest there is
    [InlineData(-99_999_999_999L, int.MinValue)]
    [InlineData(1e20, int.MaxValue)]
    [InlineData(1e300, int.MaxValue)]              // too large even for the store's reads of a real
    [InlineData(12.75, 12)]                        // a fraction: its whole coins
    [InlineData("99999999999", int.MaxValue)]
    [InlineData(" 4000 ", 4000)]                  // a number typed in with spaces round it: no complaint
    [InlineData("lots", 0)]
    public void A_balance_edited_by_hand_reads_as_the_nearest_balance_and_is_said_once_in_the_log(object stored, int expected)
    {
        using var bank = new Bank();
        // A first change creates the row that the UPDATE below needs.
        ResourceManager.Coins = 100;
        // The game is closed before the database is opened from outside, so the edit does not
        // compete with a running store.
        bank.Store.Game.Dispose();
        // Without pooling, disposing the connection really closes the file before the store opens
        // it again.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(bank.Store.Path, PreferenceStore.FILE_NAME)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE prefs SET value = $v WHERE key = $k;";
            cmd.Parameters.AddWithValue("$k", ResourceManager.COINS_KEY);
            cmd.Parameters.AddWithValue("$v", stored);
            // One changed row proves that the edit hit the coin key; with none, the test would
            // read an untouched balance.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        var game = bank.Store.Restart();

        Assert.Equal(expected, ResourceManager.Coins);
        // The second read must give the same number without a second warning.
        Assert.Equal(expected, ResourceManager.Coins);
        var said = game.Host.Log.Lines(LogLevel.Warning).Where(l => l.Contains("stored balance")).ToList();
        // Only the number with spaces is accepted silently; even 12.75 is reported, because its
        // fraction is lost.
        Assert.Equal(stored is " 4000 " ? 0 : 1, said.Count);
        // Reading never rewrites what the player put there: a new run reads it the same way again.
        game = bank.Store.Restart();
        Assert.Equal(expected, ResourceManager.Coins);

        // Earning from the largest balance keeps it there; spending takes from what was read.
        ResourceManager.Credit(50);
        // Comparing with int.MaxValue - 50 avoids an overflow in the test itself. A balance of 12
        // becomes 62, and the largest stays where it is.
        var credited = expected > int.MaxValue - 50 ? int.MaxValue : expected + 50;
        Assert.Equal(credited, ResourceManager.Coins);
        ResourceManager.Coins -= 10;
        bank.Store.Restart();
        // The change replaced the hand-written value, so a restart now reads an ordinary number,
        // 52 for the balance that began as 12.
        Assert.Equal(credited - 10, ResourceManager.Coins);
    }

    [Fact]
    public void Asking_about_an_item_that_is_not_locked_is_an_error()
    {
        using var bank = new Bank();
        // This item is created without the locked flag, so the question, the unlock and the
        // purchase must all throw, even when no coins are asked for.
        var open = new ItemWithSpriteIcon("Sling");
        Assert.Throws<InvalidOperationException>(() => ResourceManager.IsAbleToUnLockItem(open));
        Assert.Throws<InvalidOperationException>(() => ResourceManager.UnlockTheItem(open, true));
        Assert.Throws<InvalidOperationException>(() => new ItemPurchaseHandler().BuyTheItem(open, null));
    }

    private sealed class Confirm(bool answer) : IBuyItemConfirmationPanel
    {
        public IItem? Item { get; set; }
        /// <summary>
        /// Answers inside the call, so the purchase is complete when BuyTheItem returns.
        /// </summary>
        public void ShowForResult(Action<bool> callback) => callback(answer);
    }

    private sealed class NotEnough : INotEnoughToBuyPanel
    {
        public IItem? Item { get; set; }
        /// <summary>
        /// A count, not a flag, so that showing the panel twice would be noticed.
        /// </summary>
        public int Shown;
        public void Show() => Shown++;
    }

    [Theory]
    [InlineData(100, null, true, 0)]
    [InlineData(100, true, true, 0)]
    [InlineData(100, false, false, 100)]
    [InlineData(99, null, false, 99)]
    public void Buying_asks_the_confirmation_panel_when_there_is_one_and_reports_once(int balance, bool? confirm, bool bought, int after)
    {
        using var bank = new Bank();
        ResourceManager.Coins = balance;
        var item = Locked(100);
        var notEnough = new NotEnough();
        // Keeps three cases apart: no panel for null, a panel that agrees for true, and one that
        // declines for false.
        var confirmPanel = confirm is { } yes ? new Confirm(yes) : null;
        var handler = new ItemPurchaseHandler { BuyItemConfirmationPanel = confirmPanel, NotEnoughToBuyPanel = notEnough };
        var results = new List<bool>();

        handler.BuyTheItem(item, results.Add);

        Assert.Equal([bought], results);
        Assert.Equal(after, ResourceManager.Coins);
        Assert.Equal(balance < 100 ? 1 : 0, notEnough.Shown);
        // The panel must have been given the item, so that it can show what is being bought.
        if (confirmPanel is not null) Assert.Same(item, confirmPanel.Item);
    }

    [Theory]
    [InlineData(100, new[] { true }, 0)]
    [InlineData(40, new[] { false }, 40)]
    public void A_part_builder_unlocks_its_item_with_coins_and_reports_once(int balance, bool[] reports, int after)
    {
        using var bank = new Bank();
        ResourceManager.Coins = balance;
        var builder = new GameObject("Optics").AddComponent<LockedPartsBuilder>();
        // The second part costs 300 and is not asked for; it must stay locked whatever happens to
        // the first.
        builder.Parts = [new LockedPart("Red Dot", 100), new LockedPart("Scope", 300)];
        builder.Init();
        var results = new List<bool>();

        builder.UnlockItem("Red Dot", results.Add);

        Assert.Equal(reports, results);
        Assert.Equal(after, ResourceManager.Coins);
        // The part is unlocked exactly when success was reported, so the report and the state
        // cannot drift apart.
        Assert.Equal(!reports[0], builder.Parts[0].Locked);
        Assert.True(builder.Parts[1].Locked);

        // An item that is no longer locked is not bought again and nothing is reported.
        if (reports[0])
        {
            results.Clear();
            builder.UnlockItem("Red Dot", results.Add);
            Assert.Empty(results);
            Assert.Equal(after, ResourceManager.Coins);
        }
    }

    [Fact]
    public void Unlocking_an_id_the_builder_does_not_have_reports_failure()
    {
        using var bank = new Bank();
        var builder = new GameObject("Optics").AddComponent<LockedPartsBuilder>();
        builder.Parts = [new LockedPart("Red Dot", 100)];
        builder.Init();
        var results = new List<bool>();
        // An unknown id does not throw; the caller hears false once.
        builder.UnlockItem("Laser", results.Add);
        Assert.Equal([false], results);
    }

    private static (CoinsText Label, Text Text) Label(float changeTime)
    {
        var go = new GameObject("Cash");
        // The object is inactive while it is put together, so the label has its text and change
        // time before it is first enabled.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<CoinsText>();
        label.SetUp(text, changeTime);
        go.SetActive(true);
        return (label, text);
    }

    [Fact]
    public void The_label_shows_the_balance_at_once_and_jumps_on_a_one_coin_change()
    {
        using var bank = new Bank();
        var (label, text) = Label(1f);
        Assert.Equal(START, label.Coins);
        ResourceManager.Coins = START + 1;
        // The change time is a full second, yet one frame is enough, because a difference of one
        // coin is not counted up.
        bank.Store.Game.Step();
        Assert.Equal(START + 1, label.Coins);
        // The label formats by the current culture, so the expected text uses the same one.
        Assert.Equal("CASH: " + (START + 1).ToString("N0", CultureInfo.CurrentCulture), text.text);
    }

    [Theory]
    [InlineData(500, 0.5f)]
    [InlineData(-240, 0.5f)]
    [InlineData(7, 2f)]     // 3.5 coins a second: a frame moves a small fraction of a coin
    [InlineData(3, 10f)]
    public void A_bigger_change_counts_over_the_change_time_and_lands_exactly_on_the_balance(int change, float seconds)
    {
        using var bank = new Bank();
        var game = bank.Store.Game;
        var (label, _) = Label(seconds);
        var target = START + change;
        // The label already shows 250, so it has to count from there; the balance itself changes
        // at once.
        ResourceManager.Coins = target;

        var shown = new List<int>();
        // Half a second gives 30 frames. The loop stops two short of the end, where the label must
        // not have arrived yet.
        var frames = (int)Math.Round(seconds / game.Dt);
        for (var i = 0; i < frames - 2; i++)
        {
            game.Step();
            shown.Add(label.Coins);
        }
        Assert.NotEqual(target, label.Coins);
        // Never past the balance, and always moving one way.
        Assert.All(shown, c => Assert.InRange(c, Math.Min(START, target), Math.Max(START, target)));
        // Sorting leaves the list unchanged only if the number never turned back. Repeats are
        // allowed, since a slow count shows the same coin for many frames.
        Assert.Equal(change > 0 ? shown.Order() : shown.OrderDescending(), shown);
        // For 30 frames this is index 14, the value after 15 steps: 250 coins of a change of 500.
        // One coin either way covers rounding and the whole-number halving of odd changes.
        var halfway = shown[frames / 2 - 1]; // after half the change time
        Assert.InRange(Math.Abs(halfway - START), Math.Abs(change) / 2 - 1, Math.Abs(change) / 2 + 1);

        // Two frames complete the change time and two more give slack; the label must then hold
        // the exact balance without running past it.
        game.StepFrames(4);
        Assert.Equal(target, label.Coins);
    }

    [Theory]
    [InlineData(123456, "CASH: 123,456")]
    [InlineData(1234567, "CASH: 1,234,567")]
    [InlineData(-5000, "CASH: -5,000")]
    public void Balances_are_written_with_thousands_separators_and_no_decimals(int balance, string shown)
    {
        var culture = CultureInfo.CurrentCulture;
        // The separators depend on the culture, so it is fixed before the label is made, and the
        // finally block restores it even if a check fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var bank = new Bank();
            ResourceManager.Coins = balance;
            var (_, text) = Label(1f);
            Assert.Equal(shown, text.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_label_enabled_again_shows_the_balance_at_once()
    {
        using var bank = new Bank();
        var (label, _) = Label(1f);
        label.gameObject.SetActive(false);
        // The label is disabled while the balance changes, so it has to read the new value when
        // enabled; no frame is stepped, which rules out counting up.
        ResourceManager.Coins = 900;
        label.gameObject.SetActive(true);
        Assert.Equal(900, label.Coins);
    }
}
