/*
 * Checks the orthographic size AutoCameraSizer gives a camera for a screen, and that a second Init
 * leaves that size alone.
 */
using Game.Ui;
using Rifleworks.Testing;

namespace Game.Tests.Shell;

public class AutoCameraSizerTests
{
    /// <summary>
    /// Expected values are half the visible height: 10 / 2 = 5 for the vertical fit, and 16 / (1280
    /// / 720) / 2 = 4.5 for the first horizontal one.
    /// </summary>
    [Theory]
    [InlineData(AutoCameraSizer.Mode.VerticalFit, 10f, 1280f, 720f, 5f)]
    [InlineData(AutoCameraSizer.Mode.HorizontalFit, 16f, 1280f, 720f, 4.5f)]
    [InlineData(AutoCameraSizer.Mode.HorizontalFit, 10f, 1000f, 2000f, 10f)]
    public void The_camera_is_sized_once_to_the_screen(AutoCameraSizer.Mode mode, float size, float width, float height, float expected)
    {
        using var game = new TestGame(new GameHostOptions { ScreenSize = new Vector2(width, height) });
        var go = new GameObject("Camera");
        // Kept inactive until SetUp has run, so the sizer wakes with its size and mode in place.
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        var sizer = go.AddComponent<AutoCameraSizer>();
        sizer.SetUp(size, mode);
        go.SetActive(true);
        Assert.True(sizer.Initialized);
        Assert.Equal(expected, cam.orthographicSize, 3);

        // A later screen size is not followed.
        game.Host.ScreenSize = new Vector2(width * 2, height);
        sizer.Init();
        Assert.Equal(expected, cam.orthographicSize, 3);
    }
}
