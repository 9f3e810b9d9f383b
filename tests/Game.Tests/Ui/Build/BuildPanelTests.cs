using Build;
using Game.Tests.Persistence;
using Game.Ui;

namespace Game.Tests.Ui.Build;

public class BuildPanelTests
{
    [Fact]
    public void The_screen_opens_with_the_initial_builders_offered_and_the_whole_gun_in_view()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        Assert.Equal("Ar15-Test", s.Gun.gameObject.name);
        Assert.True(s.ButtonShown(s.Stocks));
        Assert.False(s.ButtonShown(s.Receiver));
        Assert.Equal([s.Stocks], s.Panel.OfferedBuilders);
        Assert.Equal(PartPosition.None, s.Camera.Position);
        Assert.Contains(s.Panel, s.Ui.BottomFillers);
        Assert.Equal(BottomFillerState.NONE, s.Panel.BottomFillerState);
        Assert.Equal("Stock", s.Panel.ButtonOf(s.Stocks)!.GetComponentInChildren<Platform.UI.Text>(true)!.text);
    }
}
