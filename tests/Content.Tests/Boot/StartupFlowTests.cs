/*
 * Runs the game from its start scene for a given time, with or without a click, and checks which
 * scene is then active.
 */
using Content.Boot;

namespace Content.Tests.Boot;

/// <summary>The title leads to the main menu: after its pause, or at once on a click.</summary>
public class StartupFlowTests
{
    [Theory]
    [InlineData(false, 0.5f, "Start")]
    [InlineData(false, 1.7f, "MainMenu")]
    [InlineData(true, 0.1f, "MainMenu")]
    public void The_title_moves_on_to_the_menu(bool click, float seconds, string expected)
    {
        using var run = new ContentGame();
        GameContent.Register(run.Game.Host);
        SceneManager.LoadScene(GameContent.StartScene);
        run.Game.Step();
        if (click)
        {
            var input = InputSystem.State(run.Game.Host);
            // Pressed and released with no step between, so the whole click falls within one
            // frame.
            input.PressButton();
            input.ReleaseButton();
        }
        run.Game.StepSeconds(seconds);
        run.Game.StepFrames(2);
        Assert.Equal(expected, SceneManager.GetActiveScene().name);
    }
}
