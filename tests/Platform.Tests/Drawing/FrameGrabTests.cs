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

    [Fact]
    public void A_prepared_picture_is_the_next_grab_while_it_fits_the_screen_and_is_replaced_when_the_screen_changes()
    {
        using var game = new TestGame();
        game.Host.ScreenSize = new Vector2(1280, 720);
        var grabs = FrameGrab.Of(game.Host);
        Assert.Null(grabs.Spare);

        FrameGrab.Prepare();
        var first = grabs.Spare!;
        FrameGrab.Prepare();
        Assert.Same(first, grabs.Spare);

        // The window is resized before the grab: a picture of the new size replaces the old one.
        game.Host.ScreenSize = new Vector2(2560, 1080);
        FrameGrab.Prepare();
        var second = grabs.Spare!;
        game.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal((2560, 1080), (second.width, second.height));

        var picture = FrameGrab.NextFrame();
        Assert.Same(second, picture);
        Assert.Null(grabs.Spare);
        Assert.Equal([picture], grabs.Pending);

        // Prepared, then the screen changes with no new preparation: the grab makes a fitting picture and the other goes.
        FrameGrab.Prepare();
        var stale = grabs.Spare!;
        game.Host.ScreenSize = new Vector2(1024, 768);
        var fresh = FrameGrab.NextFrame();
        Assert.NotSame(stale, fresh);
        Assert.Equal((1024, 768), (fresh.width, fresh.height));
        Assert.Null(grabs.Spare);
        game.Step();
        Assert.True(stale.IsDestroyed);
        Assert.Equal([picture, fresh], grabs.Pending.Where(t => !t.IsDestroyed));
    }
}
