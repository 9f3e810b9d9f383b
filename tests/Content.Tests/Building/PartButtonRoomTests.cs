using Content.Building;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Building;

/// <summary>The building scene's floating part buttons, as a player sees them at the window shapes the game is played at.</summary>
public sealed class PartButtonRoomTests
{
    /// <summary>The least room, in reference pixels, that keeps two buttons apart to the eye (a few pixels read as one block).</summary>
    private const float ROOM = 12;

    [Theory]
    [InlineData("Ar15", 1280, 720)]
    [InlineData("Ar15", 1024, 768)]
    [InlineData("Ar15", 2560, 1080)]
    [InlineData("Ar308", 1024, 768)]
    [InlineData("Ar308", 2560, 1080)]
    public void The_part_buttons_keep_room_between_them_at_every_window_shape(string gunId, int width, int height)
    {
        using var world = new BuildingWorld(screen: new Vector2(width, height));
        var panel = world.Open(gunId, "Room Test");
        world.Game.StepFrames(3);
        var shown = panel.Buttons.Where(b => b.button.gameObject.activeSelf).ToList();
        Assert.NotEmpty(shown);
        var rects = shown.Select(b => world.Game.ScreenRectOf(b.button)).ToList();
        // Screen pixels per reference pixel, from a button's drawn height.
        var scale = rects[0].height / shown[0].button.rectTransform.sizeDelta.Y;
        var room = ROOM * scale - 1;
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                var apart = Math.Max(Math.Max(b.xMin - a.xMax, a.xMin - b.xMax), Math.Max(b.yMin - a.yMax, a.yMin - b.yMax));
                Assert.True(apart >= room, $"{shown[i].partBuilder.Name} and {shown[j].partBuilder.Name} stand {apart:0.#} px apart at {width}x{height} (less than {room:0.#})");
            }
    }

}
