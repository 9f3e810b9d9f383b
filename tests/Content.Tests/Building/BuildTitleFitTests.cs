using Build;
using Content.Building;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Building;

/// <summary>The building scene's title in its bar, with builds of every length, at the window shapes the game is played at.</summary>
public sealed class BuildTitleFitTests
{
    [Theory]
    [InlineData("Ar308", "Marksman", 1280, 720)]
    [InlineData("Ar308", "WWWWWWWWWWWWWWWWWWWWWWWW", 1280, 720)] // as long as the name field takes, in the widest letters
    [InlineData("Ar308", "WWWWWWWWWWWWWWWWWWWWWWWW", 1024, 768)]
    [InlineData("Ar15", "Ghost With A Really Long Name That Goes On And On Past Every Edge", 2560, 1080)] // written by hand into the data folder
    public void The_title_keeps_clear_of_the_balance_and_cuts_a_name_too_long_for_its_room(string gunId, string name, int width, int height)
    {
        using var world = new BuildingWorld(screen: new Vector2(width, height));
        world.Open(gunId, name);
        world.Game.StepFrames(2);
        var title = Object.FindObjectOfType<BuildTitle>()!.GetComponent<Text>()!;
        var cash = Object.FindObjectsOfType<Text>().Single(t => t.name == "Cash");
        var type = LevelManager.Instance!.ModelGun!.TypeName;

        Assert.StartsWith($"{type}  ·  ", title.text);
        var whole = title.text == $"{type}  ·  {name}";
        if (!whole)
        {
            Assert.EndsWith(BuildTitle.CUT, title.text);
            Assert.StartsWith(title.text[..^BuildTitle.CUT.Length], $"{type}  ·  {name}");
            Assert.True(title.text!.Length > type!.Length + 8, $"\"{title.text}\" keeps too little of the name");
        }
        // The title's words end before the balance's (right-aligned in its box), with room between.
        var rect = world.Game.ScreenRectOf(title);
        var scale = rect.width / title.rectTransform.sizeDelta.X;
        var end = rect.xMin + title.preferredWidth * scale;
        var balance = world.Game.ScreenRectOf(cash).xMax - cash.preferredWidth * scale;
        Assert.True(end + 8 * scale <= balance, $"\"{title.text}\" runs to {end:0}, into the balance at {balance:0}");
        if (name == "Marksman") Assert.True(whole, $"\"{title.text}\" cut a name that fits");
    }
}
