using Rifleworks.Testing;

namespace Platform.Tests.Drawing;

public class FrameGrabTests
{
    [Fact]
    public void A_grab_is_the_screens_size_waits_for_the_drawing_host_and_a_destroyed_one_is_forgotten()
    {
        using var game = new TestGame();
        game.Host.ScreenSize = new Vector2(1024, 768);
        var grabs = FrameGrab.Of(game.Host);

        var picture = FrameGrab.NextFrame();
        var dropped = FrameGrab.NextFrame();
        Assert.Equal((1024, 768), (picture.width, picture.height));
        Assert.Equal([picture, dropped], grabs.Pending);
        Assert.False(FrameGrab.IsFilled(picture));

        // The host copies a frame into the first; the second is given up before any host took it.
        grabs.Filled(picture);
        Object.Destroy(dropped);
        game.Step();
        Assert.True(FrameGrab.IsFilled(picture));
        Assert.Empty(grabs.Pending);
        Assert.False(FrameGrab.IsFilled(dropped));

        Object.Destroy(picture);
        game.Step();
        Assert.Empty(grabs.Pending);
        Assert.False(FrameGrab.IsFilled(picture));
    }
}
