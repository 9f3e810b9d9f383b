/*
 * Checks a bounded sound log through the normal play path: clips go out with
 * AudioSource.PlayClipAtPoint and the log is read back afterwards. A helper registers a
 * three-entry log as a host service and also collects plays from its Played event, so the short
 * kept list can be compared with a complete one. The tests separate what is kept, which is
 * limited, from what is counted, which is not. The last test uses the log the run already has
 * instead of installing one.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Audio;

/// <summary>The run's sound log keeps the latest plays and counts every one, however long the run.</summary>
public class AudioLogTests
{
    /// <summary>Plays <paramref name="n"/> clips on a log that keeps three: "shot" each time, "click" after every second shot.</summary>
    private static (AudioLog log, List<AudioPlay> heard) Play(TestGame game, int n)
    {
        var log = new AudioLog(3);
        game.Host.SetService(log);
        var heard = new List<AudioPlay>();
        // The event feeds a list with no limit. After 5 shots it holds 7 plays while the log holds
        // 3.
        log.Played += heard.Add;
        var shot = AudioClip.Create("shot", 441, 1, 44100);
        var click = AudioClip.Create("click", 441, 1, 44100);
        for (var i = 1; i <= n; i++)
        {
            AudioSource.PlayClipAtPoint(shot, new Vector3(i, 0, 0));
            // Clicks fall on even shots only, so 5 shots give clicks at 2 and 4, and 1000 shots
            // give 500.
            if (i % 2 == 0) AudioSource.PlayClipAtPoint(click, new Vector3(i, 1, 0));
            game.StepFrames(1);
        }
        return (log, heard);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, 1, 0)]
    [InlineData(2, 3, 2, 1)]       // exactly full
    [InlineData(5, 3, 5, 2)]       // wrapped once
    [InlineData(1000, 3, 1000, 500)]
    public void The_latest_plays_are_kept_in_order_and_every_play_is_counted(int shots, int kept, int shotCount, int clickCount)
    {
        using var game = new TestGame();
        var (log, heard) = Play(game, shots);

        Assert.Equal(kept, log.Plays.Count);
        // Order matters here, oldest kept play first: 5 shots end with shot 4, click 4, shot 5.
        Assert.Equal(heard.TakeLast(kept), log.Plays);
        Assert.Equal(heard.TakeLast(kept), Enumerable.Range(0, log.Plays.Count).Select(i => log.Plays[i]));
        Assert.Equal(shotCount + clickCount, log.Total);
        Assert.Equal(heard.Count, log.Total);
        Assert.Equal((shotCount, clickCount, 0), (log.CountOf("shot"), log.CountOf("click"), log.CountOf("never")));
        // Of sees only kept plays, whereas CountOf covers the whole run: after 5 shots they give 2
        // and 5.
        Assert.Equal(log.Plays.Count(p => p.ClipName == "shot"), log.Of("shot").Count());
        // The kept count is the first index past the end, so an empty log must refuse even index
        // 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Plays[kept]);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Plays[-1]);
    }

    [Fact]
    public void Clearing_forgets_the_plays_and_the_counts_and_the_log_fills_again_from_its_start()
    {
        using var game = new TestGame();
        var (log, _) = Play(game, 4);
        Assert.Equal(new[] { "shot", "click" }, log.ClipNames);
        log.Clear();
        Assert.Empty(log.Plays);
        Assert.Equal((0L, 0), (log.Total, log.CountOf("shot")));
        Assert.Empty(log.ClipNames);

        AudioSource.PlayClipAtPoint(AudioClip.Create("reload", 441, 1, 44100), Vector3.Zero);
        Assert.Equal("reload", Assert.Single(log.Plays).ClipName);
        Assert.Equal(1, log.Total);
    }

    [Fact]
    public void The_run_s_own_log_keeps_a_few_hundred_plays()
    {
        using var game = new TestGame();
        var clip = AudioClip.Create("shot", 441, 1, 44100);
        // Ten plays past the capacity make the two numbers differ: the list stops growing and the
        // count does not.
        for (var i = 0; i < AudioLog.CAPACITY + 10; i++) AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
        Assert.Equal(AudioLog.CAPACITY, AudioLog.Current.Plays.Count);
        Assert.Equal(AudioLog.CAPACITY + 10, AudioLog.Current.CountOf("shot"));
    }
}
