/*
 * Checks that bullets, sparks, shells and live rounds are reused from pools and come out of them
 * as good as new. Templates wait under a switched-off holder, and their copies live under one
 * parent, whose child count therefore shows whether anything new was made. The first tests use
 * ShotPools directly; the later ones go through a ShootingRange, which can fill its pools at once
 * or a few copies per frame. A copy goes out with Take or Throw and returns when it hits, expires
 * or becomes the oldest case over the limit.
 */
using Rifleworks.Testing;

namespace Game.Tests.Simulation;

public class ShotPoolTests
{
    /// <summary>Templates as the range keeps them: under a holder that is switched off.</summary>
    private static Transform Holder()
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        return holder.transform;
    }

    /// <summary>
    /// The spark emits one burst of 4 particles and nothing else, so a count of exactly 4 later
    /// means one fresh burst. Its particles live 0.3 s after a burst at time 0, which sets how long
    /// the tests wait for a spark to end.
    /// </summary>
    private static Bullet BulletTemplate(Transform holder, float speed = 200f, float lifeTime = 0.5f)
    {
        var go = new GameObject("Bullet");
        go.transform.SetParent(holder, false);
        var spark = new GameObject("Spark");
        spark.transform.SetParent(go.transform, false);
        var ps = spark.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.rateOverTime = 0;
        ps.duration = 0.05f;
        ps.startLifetime = 0.3f;
        ps.bursts.Add(new ParticleBurst(0f, 4));
        spark.SetActive(false);
        var bullet = go.AddComponent<Bullet>();
        bullet.SetUp(ps, speed, lifeTime);
        go.AddComponent<BulletHit>();
        return bullet;
    }

    /// <summary>
    /// The name tells the two kinds made from this helper apart, the empty case and the live round;
    /// their behaviour is the same.
    /// </summary>
    private static CaseBody CaseTemplate(Transform holder, string name = "Case")
    {
        var go = new GameObject(name);
        go.transform.SetParent(holder, false);
        var body = go.AddComponent<CaseBody>();
        body.SetUp(speed: 1.5f, speedJitter: 0.2f, spinDegrees: 900f, radius: 0.005f);
        return body;
    }

    /// <summary>
    /// A sheet of one metre without a face texture: these tests count holes and never look at
    /// pixels.
    /// </summary>
    private static PaperTarget Paper(float distance)
    {
        var go = new GameObject($"Paper {distance}");
        go.transform.position = new Vector3(distance, 0, 0);
        go.transform.rotation = MathEx.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var paper = go.AddComponent<PaperTarget>();
        paper.SetUp(distance, new Vector2(1f, 1f), 0.01f, null);
        return paper;
    }

    /// <summary>
    /// A floor, the rig's gun a metre up and a range around it with one paper 25 m down the lane; the
    /// range's thrown and fired objects go under the returned parent.
    /// </summary>
    private static (ShootingRange Range, PaperTarget Paper, Transform Parent) RangeOnFloor(FiringRig rig)
    {
        new GameObject("Floor").AddComponent<RestSurface>().SetUp(new Bounds(new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40)));
        rig.Gun.transform.position = new Vector3(0, 1f, 0);
        var holder = Holder();
        var parent = new GameObject("Ejected").transform;
        var paper = Paper(25f);
        // Paper puts the sheet at height 0, so it is raised to the gun's height and the lane runs
        // level.
        paper.transform.position = new Vector3(25f, 1f, 0);
        var range = new GameObject("Range").AddComponent<ShootingRange>();
        range.SetUp([paper], BulletTemplate(holder, speed: 400f), CaseTemplate(holder), CaseTemplate(holder, "LiveRound"), parent);
        return (range, paper, parent);
    }

    private static Transform Port(Vector3 at, Vector3 forward)
    {
        var port = new GameObject("Port").transform;
        port.position = at;
        port.rotation = MathEx.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        return port;
    }

    [Fact]
    public void The_pools_are_made_switched_off_and_a_returned_copy_is_handed_out_again()
    {
        using var game = new TestGame();
        var holder = Holder();
        var parent = new GameObject("Ejected").transform;
        var pools = new ShotPools(BulletTemplate(holder), CaseTemplate(holder), CaseTemplate(holder, "LiveRound"), parent);

        Assert.Equal(ShotPools.BULLETS_READY, pools.Bullets!.Made);
        // No spark template is passed in; the spark pool is built from the particle system on the
        // bullet template.
        Assert.Equal(ShotPools.SPARKS_READY, pools.Sparks!.Made);
        Assert.Equal(CaseBody.MAX_BODIES, pools.Shells!.Made);
        Assert.Equal(ShotPools.CARTRIDGES_READY, pools.Cartridges!.Made);
        // Waiting copies are inactive, so the search has to include inactive objects to see them
        // at all.
        var copies = parent.GetComponentsInChildren<Bullet>(includeInactive: true);
        Assert.Equal(ShotPools.BULLETS_READY, copies.Length);
        Assert.All(copies, b => Assert.False(b.gameObject.activeSelf));
        Assert.Empty(Object.FindObjectsOfType<Bullet>()); // none runs while it waits

        var bullet = pools.Bullets.Take(Vector3.Zero, Quaternion.Identity);
        Assert.True(bullet.gameObject.activeInHierarchy);
        Assert.Equal(ShotPools.BULLETS_READY - 1, pools.Bullets.Idle);
        // Remove sends a pooled bullet back to its pool instead of destroying it, which the two
        // checks below tell apart.
        bullet.Remove();
        Assert.False(bullet.gameObject.activeSelf);
        Assert.False(bullet.IsDestroyed);
        Assert.False(pools.Bullets.Return(bullet)); // already back: not kept twice
        // The copy returned last is the next one out, and Made stays the same because nothing new
        // was needed.
        Assert.Same(bullet, pools.Bullets.Take(Vector3.One, Quaternion.Identity));
        Assert.Equal(ShotPools.BULLETS_READY, pools.Bullets.Made);
        Assert.False(pools.Bullets.Return(pools.Bullets.Template)); // not one of its copies
    }

    [Fact]
    public void A_pooled_bullet_comes_back_clean_a_new_flight_from_the_muzzle_with_a_fresh_lifetime_path_and_spark()
    {
        using var game = new TestGame();
        var holder = Holder();
        // Without case templates only the bullet and spark pools are needed here.
        var pools = new ShotPools(BulletTemplate(holder, speed: 200f, lifeTime: 0.5f), null, null, new GameObject("Ejected").transform);
        var paper = Paper(10f);

        // First flight: down range into the paper, which sends the bullet back to its pool.
        var bullet = pools.Bullets!.Take(Vector3.Zero, Bullet.RotationAlong(Vector3.UnitX));
        // At 200 m/s the 10 m take about 0.05 s, far less than the lifetime of 0.5 s, so it is the
        // paper and not the clock that ends this flight.
        game.StepUntil(() => !bullet.gameObject.activeSelf, 60, "the bullet hit the paper");
        Assert.Single(paper.Holes);
        Assert.False(bullet.Flying);
        var spark = pools.Sparks!.Template;
        game.StepSeconds(0.1f);
        // The spark outlives its bullet: the bullet is already switched off, while the particles
        // born at the shot still have time left.
        var firstSpark = Object.FindObjectsOfType<ParticleSystem>().Single(p => p != spark);
        Assert.True(firstSpark.particleCount > 0);

        // Second flight from a muzzle behind the paper, pointing away from it: the path starts at the
        // muzzle, not where the last flight ended (that would cross the paper again), and the lifetime
        // starts again although the copy is older than one.
        game.StepSeconds(0.4f);
        // By now 0.5 s have passed since the hit, so the particles of the first spark, which last
        // 0.3 s, are gone and cannot be mistaken for the second burst.
        var muzzle = new Vector3(0, 0.2f, 0);
        var again = pools.Bullets.Take(muzzle, Bullet.RotationAlong(-Vector3.UnitX));
        Assert.Same(bullet, again);
        Assert.Equal(muzzle, again.transform.position);
        Assert.True(Vector3.Distance(-Vector3.UnitX, again.transform.right) < 1e-4f);
        // Two frames are enough for a path wrongly begun at the old end point to cross the paper
        // and leave a second hole.
        game.StepFrames(2);
        Assert.True(again.Flying);
        Assert.True(again.transform.position.X < 0, "it flies the new way");
        // Its spark was played afresh at the new muzzle: only the new burst, where the flight began.
        var sparks = Object.FindObjectsOfType<ParticleSystem>().Where(p => p != spark && p.particleCount > 0).ToList();
        var shown = Assert.Single(sparks);
        Assert.True(Vector3.Distance(muzzle, shown.transform.position) < 1e-5f);
        Assert.Equal(4, shown.particleCount);

        // Together with the two frames this stays under the lifetime of 0.5 s, counted from the
        // second Take. Counted from the first, it would have run out long ago.
        game.StepSeconds(0.4f);
        Assert.True(again.Flying, "a fresh lifetime");
        Assert.Single(paper.Holes);

        // Now more than 0.6 s have passed since the second Take, so the lifetime has ended the
        // flight with no paper in its way.
        game.StepSeconds(0.2f);
        Assert.False(again.gameObject.activeSelf); // its lifetime is over: back in the pool, not destroyed
        Assert.False(again.IsDestroyed);
        Assert.Equal(ShotPools.BULLETS_READY, pools.Bullets.Idle);
        Assert.Equal(ShotPools.SPARKS_READY, pools.Sparks.Idle); // both sparks played out and went back
    }

    [Fact]
    public void A_pooled_case_at_the_limit_goes_back_and_comes_out_clean_thrown_again_from_the_port()
    {
        using var game = new TestGame();
        new GameObject("Floor").AddComponent<RestSurface>().SetUp(new Bounds(new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20)));
        var holder = Holder();
        var pools = new ShotPools(null, CaseTemplate(holder), null, new GameObject("Ejected").transform);
        var shells = pools.Shells!;
        var port = Port(new Vector3(0, 1f, 0), new Vector3(0, 0.5f, 1f));

        // This form of Throw takes its copy from a pool, where the one used with a bare template
        // makes a copy itself.
        var first = CaseBody.Throw(shells, port);
        game.StepUntil(() => first.Resting, 600, "the first case at rest");
        // The resting place is kept to show later that the case has really left it.
        var restedAt = first.transform.position;
        for (var i = 1; i < CaseBody.MAX_BODIES; i++) CaseBody.Throw(shells, port);
        Assert.Equal(CaseBody.MAX_BODIES, CaseBody.LiveCount);
        // The pool holds exactly as many shells as may lie about, so at the limit none is idle and
        // the next throw depends on the oldest coming back.
        Assert.Equal(0, shells.Idle);

        // One more: the oldest goes back to the pool and is the one thrown.
        var next = CaseBody.Throw(shells, port);
        Assert.Same(first, next);
        Assert.Equal(port.position, next.transform.position);
        Assert.NotEqual(restedAt, next.transform.position);
        Assert.False(next.Resting);
        // The template's speed is 1.5 with a jitter of 0.2, so a real throw lies well above 0.5
        // along the port, while a case still at rest would give 0.
        Assert.True(Vector3.Dot(next.Velocity, port.forward) > 0.5f, $"thrown out of the port, not at rest: {next.Velocity}");
        Assert.NotEqual(Vector3.Zero, next.Spin);
        Assert.Equal(CaseBody.MAX_BODIES, CaseBody.LiveCount);
        Assert.Equal(CaseBody.MAX_BODIES, shells.Made);
        // The case must also be able to finish its second fall, so no leftover of the first rest
        // may hold it in the air.
        game.StepUntil(() => next.Resting, 600, "the case thrown again comes to rest");
    }

    [Fact]
    public void A_long_automatic_burst_keeps_the_live_objects_bounded_and_makes_no_copies_once_the_range_is_loaded()
    {
        using var game = new TestGame();
        var rig = FiringRig.Make(game, maxBullet: 30, continues: true, enableFirst: true, fireDelay: 0.05f);
        var (range, paper, parent) = RangeOnFloor(rig);
        range.Arm(rig.Gun);
        // MakePools fills the pools on the spot, so the child count taken next is the full stock
        // and serves as the baseline for the whole burst.
        var pools = range.MakePools();
        var objects = parent.childCount;

        var most = 0;
        for (var magazine = 0; magazine < 8; magazine++)
        {
            rig.Gun.Triggering = true;
            game.StepUntil(() =>
            {
                // The count is sampled on every frame of firing, since a copy made and destroyed
                // in between would not show at the end.
                most = Math.Max(most, parent.childCount);
                return rig.Gun.CurrentNonLoadBullet == 0 && rig.Gun.CurrentState == Gun.State.None;
            }, 1200, "the magazine emptied");
            // The trigger goes up before the reload, so that setting it again for the next
            // magazine is a new press.
            rig.Gun.Triggering = false;
            rig.Gun.Reload();
            game.StepUntil(() => rig.Gun.CurrentState == Gun.State.None && rig.Gun.CurrentNonLoadBullet == 30, 600, "reloaded");
            // A reload leaves the emptied chamber empty, so a round has to be chambered before the
            // next burst can start.
            FiringRig.LoadAndWait(game, rig.Gun);
        }
        game.StepUntil(() => Object.FindObjectsOfType<CaseBody>().All(c => c.Resting), 600, "every case at rest");

        Assert.True(range.Shots >= 8 * 30, $"{range.Shots} shots");
        // Each shot hit the paper, so each bullet had a reason to return; the idle count below
        // confirms that they did.
        Assert.Equal(range.Shots, range.Hits);
        // Everything thrown or fired came from the pools made when the range loaded.
        Assert.Equal(objects, most);
        Assert.Equal(objects, parent.childCount);
        Assert.Equal(ShotPools.BULLETS_READY, pools.Bullets!.Made);
        Assert.Equal(ShotPools.SPARKS_READY, pools.Sparks!.Made);
        Assert.Equal(CaseBody.MAX_BODIES, pools.Shells!.Made);
        Assert.Equal(ShotPools.BULLETS_READY, pools.Bullets.Idle); // none left in the air
        Assert.Equal(CaseBody.MAX_BODIES, CaseBody.LiveCount);
        // Far more shots were fired than cases may lie about, so both counts sit exactly at the
        // limit.
        Assert.Equal(CaseBody.MAX_BODIES, Object.FindObjectsOfType<CaseBody>().Length);
    }

    [Fact]
    public void A_range_makes_no_copies_in_its_first_frame_and_fills_its_pools_a_few_a_frame_after()
    {
        using var game = new TestGame();
        var holder = Holder();
        var parent = new GameObject("Ejected").transform;
        var range = new GameObject("Range").AddComponent<ShootingRange>();
        range.SetUp([Paper(25f)], BulletTemplate(holder), CaseTemplate(holder), CaseTemplate(holder, "LiveRound"), parent);
        // The full stock is the sum of the four pools, as their copies share one parent.
        var ready = ShotPools.BULLETS_READY + ShotPools.SPARKS_READY + CaseBody.MAX_BODIES + ShotPools.CARTRIDGES_READY;

        game.StepFrames(1);
        Assert.Equal(0, parent.childCount);
        // Pools hands out the range's pools without filling them, unlike MakePools, so the gradual
        // filling can be watched.
        var pools = range.Pools();
        var counts = new List<int>();
        game.StepUntil(() =>
        {
            counts.Add(parent.childCount);
            // The limit allows the frames needed at the full rate plus five to spare, so filling
            // much more slowly fails too.
            return pools.Full;
        }, ready / ShotPools.FILL_PER_FRAME + 5, "the pools filled");

        // Neighbouring samples are one frame apart, so each difference is the number of copies
        // made in that frame. It may be 0 but not negative.
        Assert.All(counts.Zip(counts.Skip(1)), c => Assert.InRange(c.Second - c.First, 0, ShotPools.FILL_PER_FRAME));
        Assert.Equal(ready, parent.childCount);
        Assert.Equal((ShotPools.BULLETS_READY, ShotPools.SPARKS_READY, CaseBody.MAX_BODIES, ShotPools.CARTRIDGES_READY),
            (pools.Bullets!.Made, pools.Sparks!.Made, pools.Shells!.Made, pools.Cartridges!.Made));
        // Just the direct children are pooled copies; a copy's own children have flags of their
        // own and are left out.
        Assert.All(parent.GetComponentsInChildren<Transform>(includeInactive: true).Where(t => t.parent == parent), t => Assert.False(t.gameObject.activeSelf));
        game.StepFrames(3);
        Assert.Equal(ready, parent.childCount); // full: no more are made
    }

    [Fact]
    public void A_shot_fired_before_the_range_has_filled_its_pools_still_flies_and_its_copy_counts_toward_the_pool()
    {
        using var game = new TestGame();
        var rig = FiringRig.Make(game, maxBullet: 30, enableFirst: true);
        var (range, paper, parent) = RangeOnFloor(rig);
        // Armed and fired in the range's first frame, when its pools hold nothing yet.
        range.Arm(rig.Gun);
        // Pools is used on purpose: MakePools would fill the stock and the early shot would no
        // longer meet an empty pool.
        var pools = range.Pools();
        rig.Gun.Triggering = true;
        game.StepFrames(1);
        rig.Gun.Triggering = false;

        Assert.Equal(1, range.Shots);
        // The empty pool made one copy on demand; Idle is 0 because that copy is still in flight.
        Assert.Equal(1, pools.Bullets!.Made);
        Assert.Equal(0, pools.Bullets.Idle);
        game.StepUntil(() => range.Hits == 1, 120, "the early shot hit the paper");
        // Filling and the bullet's return end at different times, so both are awaited before the
        // totals are compared.
        game.StepUntil(() => pools.Full && pools.Bullets.Idle == ShotPools.BULLETS_READY, 120, "the pools filled and the bullet came back");

        Assert.Single(paper.Holes);
        // The copy made early counts as one of the stock; filling made one fewer, and the total is
        // not exceeded by one.
        Assert.Equal(ShotPools.BULLETS_READY, pools.Bullets.Made);
        Assert.Equal(CaseBody.MAX_BODIES, pools.Shells!.Made);
    }
}
