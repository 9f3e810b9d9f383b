/*
 * Loads the game's content and checks each daily reward calendar that the manager holds.
 */
namespace Content.Tests.Menu;

public class DailyRewardCalendarTests
{
    [Fact]
    public void Every_shipped_calendar_pays_each_weekday_once_and_rises_towards_Sunday()
    {
        using var g = new ContentGame();
        var calendars = ResourceManager.DailyRewardManager!.Calendars;
        Assert.True(calendars.Count >= 3, "at least three calendars to draw from");
        foreach (var cal in calendars)
        {
            var days = cal.Select(r => r.Day).ToArray();
            // The days are compared in order, so a missing, doubled or swapped day fails. This
            // also lets the loop below name a day by its index plus one.
            Assert.Equal(Enumerable.Range(1, 7), days);
            var amounts = cal.Select(r => r.Amount).ToArray();
            Assert.All(amounts, a => Assert.True(a > 0, $"{cal.name}: every day pays something"));
            for (var i = 1; i < amounts.Length; i++)
                Assert.True(amounts[i] > amounts[i - 1], $"{cal.name}: day {i + 1} pays more than day {i}");
        }
        // Both ways of reaching the manager must lead to one object, or their states could drift
        // apart.
        Assert.Same(ResourceManager.DailyRewardManager, DailyRewadManager.Instance);
    }
}
