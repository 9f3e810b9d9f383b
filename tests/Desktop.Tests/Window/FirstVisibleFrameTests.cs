/*
 * Builds small synthetic RGBA images and checks the verdict FirstVisibleFrame.IsVisible gives on
 * each, with the row's text as the failure message.
 */
using Desktop.Window;

namespace Desktop.Tests.Window;

/// <summary>What counts as the first frame a player sees, in the start-up benchmark.</summary>
public class FirstVisibleFrameTests
{
    /// <summary>
    /// The first lit pixels take colour and the rest background, which is black unless given; alpha
    /// is 255 throughout, so only R, G and B set the cases apart.
    /// </summary>
    private static byte[] Frame(int pixels, int lit, (byte R, byte G, byte B) colour, (byte R, byte G, byte B) background = default)
    {
        var rgba = new byte[pixels * 4];
        for (var i = 0; i < pixels; i++)
        {
            var c = i < lit ? colour : background;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (c.R, c.G, c.B, 255);
        }
        return rgba;
    }

    /// <summary>
    /// The rows close in on the limits: 120 lit pixels of 1000 are too few and 500 enough, while
    /// (8, 8, 8) still counts as black and (9, 0, 0) does not.
    /// </summary>
    public static TheoryData<string, byte[], bool> Frames => new()
    {
        { "cleared to black before a scene is in", Frame(1000, 0, (0, 0, 0)), false },
        { "black with a notice in a corner", Frame(1000, 120, (240, 240, 240)), false },
        { "black with the driver's rounding", Frame(1000, 1000, (8, 8, 8)), false },
        { "the start-up's dark background with its title", Frame(1000, 40, (236, 227, 204), (23, 25, 28)), true },
        { "the menu's background", Frame(1000, 1000, (18, 20, 24)), true },
        { "half of the screen drawn", Frame(1000, 500, (9, 0, 0)), true },
        { "nothing read back", [], false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_is_visible_when_at_least_half_of_it_is_not_black(string what, byte[] rgba, bool visible) =>
        Assert.True(FirstVisibleFrame.IsVisible(rgba) == visible, what);
}
