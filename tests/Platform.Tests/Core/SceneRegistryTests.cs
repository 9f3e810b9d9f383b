namespace Platform.Tests.Core;

public class SceneRegistryTests
{
    private static void Build(Scene scene, string marker) => _ = new GameObject(marker);

    [Fact]
    public void A_name_registered_twice_is_an_error_naming_both_registrations()
    {
        var scenes = new SceneRegistry { Registrar = "Menu scenes" };
        scenes.Register("MainMenu", s => Build(s, "menu"));
        // Registrar is the label stored with later registrations, so changing it between the two
        // calls lets the message name both sides.
        scenes.Registrar = "Shell scenes";
        var e = Assert.Throws<InvalidOperationException>(() => scenes.Register("MainMenu", s => Build(s, "other")));
        Assert.Contains("'MainMenu'", e.Message);
        Assert.Contains("Menu scenes", e.Message);
        Assert.Contains("Shell scenes", e.Message);
        // The refused call must leave the first registration in place and add nothing.
        Assert.Equal(1, scenes.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_real_scene_takes_the_name_from_a_stand_in_whichever_registers_first(bool standInFirst)
    {
        using var game = new Rifleworks.Testing.TestGame();
        var scenes = game.Host.Scenes;
        scenes.Register("Title", s => Build(s, "title"));
        void StandIn() => scenes.RegisterStandIn("Bench", s => Build(s, "stand-in"));
        void Real() => scenes.Register("Bench", s => Build(s, "real"));
        if (standInFirst) { StandIn(); Real(); } else { Real(); StandIn(); }

        // Names keeps registration order, and "Bench" appears once although it was registered
        // twice.
        Assert.Equal(["Title", "Bench"], scenes.Names);
        Assert.False(scenes.IsStandIn("Bench"));
        SceneManager.LoadScene("Bench");
        // LoadScene only requests the change, so frames have to run before the marker can be
        // found.
        game.StepFrames(2);
        Assert.NotNull(GameObject.Find("real"));
        Assert.Null(GameObject.Find("stand-in"));
    }

    [Fact]
    public void A_stand_in_alone_serves_under_its_name()
    {
        var scenes = new SceneRegistry();
        scenes.RegisterStandIn("Bench", s => Build(s, "stand-in"));
        Assert.True(scenes.Contains("Bench"));
        Assert.True(scenes.IsStandIn("Bench"));
    }
}
