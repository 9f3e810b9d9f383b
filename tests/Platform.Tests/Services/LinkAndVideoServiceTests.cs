/*
 * Covers how links leave the game and how the local video ads behave over time. Links go through
 * Application.OpenURL to whichever IUrlOpener the host holds, and the desktop opener is checked
 * through the start information it builds. The ad test moves the game clock by hand, so its steps
 * depend on each other: initialize, wait for the fill, show, wait for the end, wait for the next
 * fill.
 */
using Platform.Ads;
using Rifleworks.Testing;

namespace Platform.Tests.Services;

public class LinkAndVideoServiceTests
{
    [Theory]
    [InlineData("https://rifleworks.example.com/privacy", true, true)]
    [InlineData("http://rifleworks.example.com/review", true, true)]
    [InlineData("market://details?id=com.rifleworks.game", false, false)]
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("javascript:alert(1)", false, false)]
    [InlineData("not a link; rm -rf ~", false, false)]
    public void Only_web_links_reach_the_browser(string url, bool opened, bool handedOn)
    {
        using var game = new TestGame();
        var opener = new RecordingUrlOpener();
        // The recording opener must be set before OpenURL runs, so that the test can count what
        // was handed on and no browser starts.
        game.Host.SetService<IUrlOpener>(opener);
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(handedOn ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void The_desktop_opener_passes_the_link_as_one_argument_without_a_shell()
    {
        using var game = new TestGame();
        // A link with shell syntax in it reaches the program as one plain argument.
        var url = new Uri("https://rifleworks.example.com/a?x=1;touch%20/tmp/x&y=$(id)");
        var start = new XdgUrlOpener().StartInfo(url);
        Assert.False(start.UseShellExecute);
        Assert.Equal("xdg-open", start.FileName);
        Assert.Equal([url.AbsoluteUri], start.ArgumentList);
        Assert.True(new XdgUrlOpener { Program = "/bin/true" }.Open(url));
        // A program that cannot be started gives false, not an exception.
        Assert.False(new XdgUrlOpener { Program = "/nonexistent/opener" }.Open(url));
    }

    [Fact]
    public void Placements_fill_after_the_delay_and_after_each_video_and_a_show_without_one_fails_on_a_later_frame()
    {
        using var game = new TestGame();
        var ads = new LocalVideoAds(game.Host, LocalAdsMode.Ready) { FillDelay = 1f, VideoLength = 2f };
        Assert.False(ads.IsReady("rewardedVideo"));
        ads.Initialize("game");
        // Initialize only starts the one-second fill delay; nothing is ready yet.
        Assert.False(ads.IsReady("rewardedVideo"));
        var results = new List<ShowResult>();
        ads.Show("rewardedVideo", results.Add);
        // The callback does not run inside Show. The failure arrives with the next frame.
        Assert.Empty(results);
        game.Step();
        Assert.Equal([ShowResult.Failed], results);

        // 1.05 seconds is just past the FillDelay of 1, and 2.05 below is just past the
        // VideoLength of 2.
        game.StepSeconds(1.05f);
        Assert.True(ads.IsReady("rewardedVideo"));
        ads.Show("rewardedVideo", results.Add);
        // While one placement plays, the other is not ready either.
        Assert.False(ads.IsReady("video"));
        game.StepSeconds(2.05f);
        Assert.Equal([ShowResult.Failed, ShowResult.Finished], results);
        // Finishing a video uses up the fill, so the delay has to pass again.
        Assert.False(ads.IsReady("rewardedVideo"));
        game.StepSeconds(1.05f);
        Assert.True(ads.IsReady("rewardedVideo"));

        ads.Mode = LocalAdsMode.None;
        Assert.False(ads.IsReady("rewardedVideo"));
    }

    /// <summary>
    /// Surrounding spaces and letter case do not matter, as " NONE " shows.
    /// </summary>
    [Theory]
    [InlineData("ready", LocalAdsMode.Ready)]
    [InlineData(" NONE ", LocalAdsMode.None)]
    [InlineData("fail", LocalAdsMode.Fail)]
    public void The_command_line_mode_names_the_stand_in_mode(string text, LocalAdsMode mode) =>
        Assert.Equal(mode, LocalVideoAds.ParseMode(text));

    [Fact]
    public void An_unknown_mode_is_a_clear_error() =>
        Assert.Contains("ready, none or fail", Assert.Throws<ArgumentException>(() => LocalVideoAds.ParseMode("sometimes")).Message);
}
