/*
 * Checks that coins promised by the pop-up are paid once, whichever way it goes away: closed,
 * replaced by another pop-up, or open when the game quits. The payment is the action passed to
 * Show, so the balance tells how often that action ran.
 */
namespace Game.Tests.Economy;

public class CoinsPopUpTests
{
    [Fact]
    public void Coins_promised_by_the_pop_up_are_credited_once_when_it_closes()
    {
        using var w = new RewardsWorld(new DateTime(2026, 12, 16));
        w.PopUp.Show("FREE", "coins", 75, () => ResourceManager.Coins += 75);
        Assert.Equal("75", w.PopUp.MViewModel!.Coins.ToString());
        Assert.Equal(RewardsWorld.START_COINS, ResourceManager.Coins);
        w.PopUp.Exit();
        w.Game.Step();
        Assert.Equal(RewardsWorld.START_COINS + 75, ResourceManager.Coins);
        // Quitting pays what is still owed; here it was paid on closing, so a second 75 would show
        // up now.
        w.Game.Host.Quit();
        Assert.Equal(RewardsWorld.START_COINS + 75, ResourceManager.Coins);
    }

    [Fact]
    public void Quitting_with_the_pop_up_open_credits_its_coins_and_they_survive_the_restart()
    {
        using var w = new RewardsWorld(new DateTime(2026, 12, 16));
        w.PopUp.Show("FREE", "coins", 75, () => ResourceManager.Coins += 75);
        w.Game.Step();
        w.Game.Host.Quit();
        Assert.Equal(RewardsWorld.START_COINS + 75, ResourceManager.Coins);
        // The balance is read again after a restart, so the payment made while quitting must also
        // have been saved.
        w.Restart();
        Assert.Equal(RewardsWorld.START_COINS + 75, ResourceManager.Coins);
    }

    [Fact]
    public void A_second_pop_up_over_an_open_one_credits_the_first()
    {
        using var w = new RewardsWorld(new DateTime(2026, 12, 16));
        w.PopUp.Show("FREE", "coins", 75, () => ResourceManager.Coins += 75);
        // The second pop-up has no action, so the 75 can only come from the first one being
        // settled as it is replaced.
        w.PopUp.Show("Daily Reward", "more", 30, null);
        Assert.Equal(RewardsWorld.START_COINS + 75, ResourceManager.Coins);
        Assert.True(w.PopUp.Showing);
        Assert.Equal(30, w.PopUp.MViewModel!.Coins);
    }
}
