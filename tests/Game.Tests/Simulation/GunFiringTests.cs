/*
 * Drives a gun's firing cycle on simulated time and checks rounds, state and sounds after chosen
 * frames. A test opens a TestGame first, because the rig is built into it, then makes the gun with
 * the settings under test, acts through Triggering, Load and Reload, and steps frames until the
 * state to be judged is reached. Two numbers describe the ammunition: Loaded for the chamber and
 * CurrentNonLoadBullet for the magazine, and a round moves from the second to the first. Sounds
 * are counted in a log of plays, which also shows that a refused action stayed silent.
 */
using Rifleworks.Testing;
using static Game.Tests.Simulation.FiringRig;

namespace Game.Tests.Simulation;

public class GunFiringTests
{
    /// <summary>
    /// The rows cross the two ways of starting with the two trigger modes; the total of four shots
    /// must not depend on either.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // chamber empty at the start, the first action is a load
    [InlineData(true, false)] // chambered silently at initialisation
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_fresh_gun_fires_exactly_its_magazine_before_it_must_be_reloaded(bool chamberedAtInit, bool automatic)
    {
        using var game = new TestGame();
        var gun = Make(game, maxBullet: 4, continues: automatic, enableFirst: chamberedAtInit).Gun;
        Assert.Equal(chamberedAtInit, gun.Loaded);
        // Chambering at initialisation takes its round from the magazine, so 4 becomes 3 + 1;
        // otherwise the magazine keeps its 4.
        Assert.Equal(chamberedAtInit ? 3 : 4, gun.CurrentNonLoadBullet);
        // Loading by hand brings the second start to the same 3 + 1, so both fire from equal
        // stock.
        if (!chamberedAtInit) LoadAndWait(game, gun);

        // The bound of ten presses makes a gun that never empties fail the count below instead of
        // looping forever.
        for (var press = 0; press < 10 && (gun.Loaded || gun.CurrentNonLoadBullet > 0); press++) Press(game, gun);

        Assert.Equal(4, gun.ShotsFired);
        Assert.Equal(4, Sounds("shot"));
        Assert.False(gun.Loaded);
        Assert.Equal(0, gun.CurrentNonLoadBullet);
        // One press more on an empty gun must leave the shot count as it was.
        Press(game, gun);
        Assert.Equal(4, gun.ShotsFired);
    }

    /// <summary>
    /// Five rounds are one more than the four shots fired here, so a missing shot is down to the
    /// trigger and not to an empty gun.
    /// </summary>
    [Fact]
    public void Semi_automatic_fires_one_shot_per_press_and_ignores_a_press_during_the_fire_clip()
    {
        using var game = new TestGame();
        var gun = Make(game, maxBullet: 5, enableFirst: true).Gun;

        gun.Triggering = true;
        game.StepSeconds(0.5f); // held long past the clip and the delay
        Assert.Equal(1, gun.ShotsFired);
        Assert.True(gun.Loaded); // the next round was chambered in the frame of the shot

        // The trigger has to go up before another press counts; holding it was shown above to give
        // a single shot.
        gun.Triggering = false;
        Press(game, gun);
        Assert.Equal(2, gun.ShotsFired);

        // A new press while the clip of that shot still plays is dropped, not queued.
        gun.Triggering = true;
        // Two frames are short enough to stay inside the fire clip, which the state check below
        // confirms.
        game.StepFrames(2);
        gun.Triggering = false;
        gun.Triggering = true;
        Assert.Equal(Gun.State.Fire, gun.CurrentState);
        // Half a second with the trigger still held outlasts the clip. A queued press, or a hold
        // taken for a press, would give a fourth shot here.
        game.StepSeconds(0.5f);
        Assert.Equal(3, gun.ShotsFired);

        // A release and a press outside the clip fire again, so the dropped press has not blocked
        // the trigger.
        gun.Triggering = false;
        game.StepFrames(1);
        gun.Triggering = true;
        game.StepFrames(1);
        Assert.Equal(4, gun.ShotsFired);
    }

    [Fact]
    public void Automatic_fire_ends_after_the_shot_during_which_the_trigger_was_released()
    {
        using var game = new TestGame();
        var gun = Make(game, maxBullet: 10, continues: true, fireDelay: 0.05f, enableFirst: true).Gun;

        gun.Triggering = true;
        // Three shots: at 0, after one clip + delay, after two.
        game.StepUntil(() => gun.ShotsFired == 3, 60, "third shot");
        // Releasing inside the clip is the case to prove: the shot under way finishes, but the
        // cycle must not begin another.
        game.StepFrames(2); // inside the third shot's clip
        gun.Triggering = false;
        game.StepSeconds(1f);
        Assert.Equal(3, gun.ShotsFired);
        Assert.Equal(Gun.State.None, gun.CurrentState);
        // Auto-load still chambers a round after the last shot, so the gun stopped because of the
        // trigger and not for want of ammunition.
        Assert.True(gun.Loaded);
    }

    [Fact]
    public void Automatic_fire_keeps_its_pace_and_ends_with_the_last_chambered_round()
    {
        using var game = new TestGame();
        var gun = Make(game, maxBullet: 4, continues: true, fireDelay: 0.05f, enableFirst: true).Gun;
        var times = new List<float>();
        // Times come from the simulated clock at the moment of the Shot event, so they do not
        // depend on how fast the test machine runs.
        gun.Shot += (_, _) => times.Add(game.Host.Time.time);

        gun.Triggering = true;
        game.StepSeconds(2f);

        // The count is checked before the gaps, because a list of fewer than two times would have
        // no gaps and the loop would pass unseen. Four shots give three gaps.
        Assert.Equal(4, times.Count);
        Assert.False(gun.Loaded);
        Assert.Equal(Gun.State.None, gun.CurrentState);
        // One clip plus the delay between shots, and at most the two frames the end-of-clip test takes.
        foreach (var gap in times.Zip(times.Skip(1), (a, b) => b - a))
            Assert.InRange(gap, FIRE_CLIP + 0.05f - 1e-3f, FIRE_CLIP + 0.05f + 2 * game.Dt + 1e-3f);
    }

    /// <summary>
    /// Automatic fire needs a round in the chamber for each shot, so with auto-load off it ends
    /// after one even while the trigger is held.
    /// </summary>
    [Fact]
    public void Without_auto_load_every_shot_leaves_the_chamber_empty_until_the_next_load()
    {
        using var game = new TestGame();
        var gun = Make(game, maxBullet: 3, continues: true, autoLoad: false, enableFirst: true).Gun;

        Press(game, gun, 1f);
        Assert.Equal(1, gun.ShotsFired);
        Assert.False(gun.Loaded);
        // Of three rounds one was chambered at the start and fired, which leaves two; the shot
        // itself takes nothing from the magazine.
        Assert.Equal(2, gun.CurrentNonLoadBullet);

        // Rounds in the magazine do not help a press while the chamber is empty.
        Press(game, gun);
        Assert.Equal(1, gun.ShotsFired);

        LoadAndWait(game, gun);
        Press(game, gun);
        Assert.Equal(2, gun.ShotsFired);
    }

    [Theory]
    [InlineData(true)]  // the trigger let go at once
    [InlineData(false)] // still held while the slide runs
    public void Working_the_slide_during_the_fire_clip_leaves_the_gun_ready_to_fire_again(bool releaseAtOnce)
    {
        using var game = new TestGame();
        var gun = Make(game, maxBullet: 3, autoLoad: false, enableFirst: true).Gun;

        gun.Triggering = true;
        // No frame has been stepped yet: setting Triggering starts the shot and empties the
        // chamber within the assignment itself.
        Assert.Equal(Gun.State.Fire, gun.CurrentState);
        Assert.False(gun.Loaded);
        if (releaseAtOnce) gun.Triggering = false;
        // The load button takes a press as soon as the chamber is empty, which is during the fire clip.
        gun.Load(true);
        game.StepUntil(() => gun.Loaded, 120, "slide worked");
        // In the row that holds the trigger it is let go only here, after the slide has chambered
        // a round; the press further down then counts as a new one.
        gun.Triggering = false;
        game.StepUntil(() => gun.CurrentState == Gun.State.None, 120, "gun waiting after the slide");
        // Three rounds: one fired, one chambered by the slide, one left.
        Assert.Equal(1, gun.CurrentNonLoadBullet);

        Press(game, gun);
        // A total of two also shows that a trigger held while the slide ran did not fire the new
        // round by itself.
        Assert.Equal(2, gun.ShotsFired);
    }

    [Fact]
    public void Reload_with_a_full_magazine_does_nothing_and_a_reload_keeps_a_chambered_round()
    {
        using var game = new TestGame();
        var gun = Make(game, maxBullet: 3).Gun;

        gun.Reload();
        Assert.Equal(Gun.State.None, gun.CurrentState);
        // The second of waiting gives a wrongly started reload time to play its magazine sound
        // before the log is read.
        game.StepSeconds(1f);
        Assert.Equal(0, Sounds("mag-out"));
        Assert.False(gun.Loaded); // nor does it chamber anything

        LoadAndWait(game, gun);
        Press(game, gun);
        Assert.True(gun.Loaded);
        // Loading turns 3 into 2 + 1, and after the shot auto-load turns that into 1 + 1. The
        // magazine is now short, so a reload is accepted.
        Assert.Equal(1, gun.CurrentNonLoadBullet);

        gun.Reload();
        Assert.Equal(Gun.State.Reload, gun.CurrentState);
        game.StepUntil(() => gun.CurrentState == Gun.State.None, 60, "reload finished");
        Assert.Equal(1, Sounds("mag-out"));
        Assert.Equal(1, Sounds("mag-in"));
        Assert.True(gun.Loaded);
        Assert.Equal(3, gun.CurrentNonLoadBullet); // a full magazine plus the chambered round
    }

    [Fact]
    public void After_a_reload_of_an_empty_gun_the_chamber_stays_empty_until_loaded()
    {
        using var game = new TestGame();
        // With a magazine of one, chambering at initialisation empties it, so a single shot leaves
        // the whole gun empty.
        var gun = Make(game, maxBullet: 1, enableFirst: true).Gun;
        Press(game, gun);
        Assert.False(gun.Loaded);
        gun.Reload();
        game.StepUntil(() => gun.CurrentState == Gun.State.None, 60, "reload finished");
        Assert.Equal(1, gun.CurrentNonLoadBullet);
        // A reload fills the magazine only; moving a round to the chamber takes a separate Load.
        Assert.False(gun.Loaded);
    }

    [Theory]
    [InlineData(3, true)] // the slide throws the chambered round out while the magazine holds rounds
    [InlineData(1, false)] // with the magazine empty the round stays
    public void Loading_a_loaded_gun_plays_the_slide_but_changes_no_count(int maxBullet, bool ejects)
    {
        using var game = new TestGame();
        var rig = Make(game, maxBullet: maxBullet, enableFirst: true);
        var gun = rig.Gun;
        // Chambering has already taken one round, so this is 2 for a magazine of three and 0 for a
        // magazine of one.
        var before = gun.CurrentNonLoadBullet;

        gun.Load(true);
        Assert.Equal(Gun.State.Loading, gun.CurrentState);
        var ejected = false;
        // The thrown round is visible only as particles, which may be gone when the slide stops,
        // so they are looked for on each frame and the finding is kept.
        game.StepUntil(() => { ejected |= rig.Round.particleCount > 0; return gun.CurrentState == Gun.State.None; }, 60, "load finished");

        Assert.Equal(ejects, ejected);
        Assert.Equal(1, Sounds("slide-back"));
        Assert.Equal(1, Sounds("slide-forward"));
        Assert.True(gun.Loaded);
        Assert.Equal(before, gun.CurrentNonLoadBullet);
    }

    [Theory]
    [InlineData(false, "shot", true)]
    [InlineData(true, "shot-silenced", false)]
    public void The_fitted_muzzle_part_decides_the_flash_and_the_shot_sound(bool silencer, string sound, bool flash)
    {
        using var game = new TestGame();
        var rig = Make(game, enableFirst: true);
        // The two muzzle parts are switched in opposition, so that exactly one is fitted.
        rig.FlashHider.SetActive(!silencer);
        rig.Silencer.SetActive(silencer);
        var flashed = false;

        rig.Gun.Triggering = true;
        // The flash is looked for twice, as a playing system at the shot and as live particles
        // three frames later. Either sign counts as a flash, so with the silencer both must be
        // missing.
        flashed |= rig.Flash.isPlaying;
        game.StepFrames(3);
        flashed |= rig.Flash.particleCount > 0;

        Assert.Equal(flash, flashed);
        Assert.Equal(1, Sounds(sound));
        // The prefix catches both shot clips, so this and the exact names below rule out a second
        // sound played beside the expected one.
        Assert.Equal(1, AudioLog.Current.Plays.Count(p => p.ClipName.StartsWith("shot", StringComparison.Ordinal)));
        Assert.Equal(1, Sounds("shot") + Sounds("shot-silenced"));
        Assert.Same(rig.Silencer.activeSelf ? rig.Silencer.transform.Find("FlashPoint") : rig.FlashHider.transform.Find("FlashPoint"), rig.Gun.MuzzlePoint);
    }

    [Theory]
    [InlineData(true, false, 1, 0)] // silencer fitted, its clip missing: logged, the shot still happens
    [InlineData(false, true, 0, 0)] // no plain shot clip: no sound at all, even with a silencer clip
    public void A_missing_shot_sound_never_stops_the_shot(bool shotClip, bool silencerClip, int errors, int sounds)
    {
        using var game = new TestGame();
        var rig = Make(game, enableFirst: true, shotClip: shotClip, silencerClip: silencerClip);
        rig.FlashHider.SetActive(false);
        rig.Silencer.SetActive(true);

        rig.Gun.Triggering = true;

        // The shot is counted at once, with no frame stepped, whatever became of its sound.
        Assert.Equal(1, rig.Gun.ShotsFired);
        Assert.Equal(errors, game.Errors.Count(e => e.Contains(Gun.EMPTY_CLIP_ERROR, StringComparison.Ordinal)));
        Assert.Equal(sounds, AudioLog.Current.Plays.Count(p => p.ClipName.StartsWith("shot", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_firing_cycle_off_the_trigger_load_and_reload_do_nothing()
    {
        using var game = new TestGame();
        var rig = Make(game, enable: false);
        var gun = rig.Gun;

        gun.Triggering = true;
        // The setter refuses the value, so Triggering reads false straight after being set to
        // true.
        Assert.False(gun.Triggering);
        gun.Load(true);
        // The trigger part is pulled directly as well, since its own movement must be blocked too;
        // its rotation is compared with the initial one below.
        rig.Trigger.OnPullStart();
        game.StepSeconds(0.5f);

        Assert.False(gun.Loaded);
        Assert.Equal(Gun.State.None, gun.CurrentState);
        Assert.Equal(rig.Trigger.InitialLocalRotation, rig.Trigger.transform.localRotation);
        Assert.Empty(AudioLog.Current.Plays);
    }

    [Fact]
    public void Requests_while_busy_are_dropped_not_queued()
    {
        using var game = new TestGame();
        var gun = Make(game, maxBullet: 3).Gun;

        LoadAndWait(game, gun);
        Press(game, gun);
        // One shot has left the magazine at 1 of 3, so this reload really starts and the gun is
        // busy for the two requests that follow.
        gun.Reload();
        gun.Load(true); // during a reload: dropped
        gun.Triggering = true; // also dropped
        Assert.Equal(Gun.State.Reload, gun.CurrentState);
        game.StepUntil(() => gun.CurrentState == Gun.State.None, 60, "reload finished");
        // Extra time after the reload, in which a request that had been queued would run and show
        // up in the counts.
        game.StepSeconds(0.5f);
        Assert.Equal(1, gun.ShotsFired);
        // The one slide sound belongs to the load at the start of the test.
        Assert.Equal(1, Sounds("slide-back"));

        // A reload during a shot is dropped too.
        gun.Triggering = false;
        gun.Triggering = true;
        Assert.Equal(Gun.State.Fire, gun.CurrentState);
        gun.Reload();
        game.StepUntil(() => gun.CurrentState == Gun.State.None, 60, "shot finished");
        // Still the single magazine sound of the first reload.
        Assert.Equal(1, Sounds("mag-out"));
    }
}
