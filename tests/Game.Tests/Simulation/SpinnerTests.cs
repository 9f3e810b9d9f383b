/*
 * Checks that two spinner components turn their object by rate times game time about the object's
 * own forward axis, comparing the result with a rotation worked out by hand.
 */
using Rifleworks.Testing;

namespace Game.Tests.Simulation;

public class SpinnerTests
{
    [Theory]
    [InlineData(typeof(Rot), -350f)]
    [InlineData(typeof(RotateButton), 10f)]
    public void A_spinner_turns_about_its_own_forward_axis_at_its_rate_of_game_time(Type spinner, float degreesPerSecond)
    {
        using var game = new TestGame(dt: 0.01f);
        var go = new GameObject("Spinner");
        go.transform.localRotation = MathEx.Euler(30, 0, 0); // its own axis, not the world's
        var start = go.transform.localRotation;
        go.AddComponent(spinner);
        game.StepFrames(10); // a tenth of a second

        // Start comes first in the product, so the turn is about the tilted axis: -350 gives -35
        // degrees, 10 gives 1.
        var expected = start * MathEx.Euler(0, 0, degreesPerSecond * 0.1f);
        Assert.True(MathEx.Angle(expected, go.transform.localRotation) < 0.05f, $"{MathEx.ToEuler(go.transform.localRotation)}");
    }
}
