/*
 * Checks the moving parts of a shooting range without a gun model: thrown cases that fall, bounce
 * and rest, and paper sheets that catch bullets. Small helpers build the scene inside the current
 * TestGame: a case template kept switched off, a port to throw from, flat surfaces and a paper.
 * Cases share one limit across all templates, so throwing at the limit reuses or removes the
 * oldest. The last test joins gun, bullet and paper to show that the seed alone decides where
 * shots land.
 */
using Rifleworks.Testing;

namespace Game.Tests.Simulation;

public class RangePhysicsTests
{
    /// <summary>
    /// The template hangs under an inactive holder, so it neither moves nor turns up in scene
    /// searches; just its thrown copies do. The radius of 0.005 reappears in the resting heights.
    /// </summary>
    private static CaseBody CaseTemplate()
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var go = new GameObject("Case");
        go.transform.SetParent(holder.transform, false);
        var body = go.AddComponent<CaseBody>();
        body.SetUp(speed: 1.5f, speedJitter: 0.2f, spinDegrees: 900f, radius: 0.005f);
        return body;
    }

    /// <summary>
    /// The port's forward points along +Z and climbs half a unit per unit, about 27 degrees, so a
    /// case first rises and then falls.
    /// </summary>
    private static Transform Port(Vector3 at)
    {
        var port = new GameObject("Port").transform;
        port.position = at;
        port.rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0, 0.5f, 1f)), Vector3.UnitY);
        return port;
    }

    /// <summary>
    /// The resting height is the top of the box, which is the centre plus half the height: -0.1 +
    /// 0.2 / 2 = 0 for the floor below.
    /// </summary>
    private static void Surface(string name, Vector3 centre, Vector3 size) =>
        new GameObject(name).AddComponent<RestSurface>().SetUp(new Bounds(centre, size));

    [Fact]
    public void A_thrown_case_tumbles_down_bounces_and_comes_to_rest_lying_on_the_surface_below()
    {
        using var game = new TestGame();
        Surface("Bench", new Vector3(0, 0.87f, 0), new Vector3(1, 0.06f, 0.3f)); // top at 0.9, ends at z = 0.15
        Surface("Floor", new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 10));
        // Eight cases are thrown from the same port, and either surface is accepted as a landing
        // place, since the bench ends close in front of the port.
        var bodies = Enumerable.Range(0, 8).Select(_ => CaseBody.Throw(CaseTemplate(), Port(new Vector3(0, 1.1f, 0)), null)).ToList();

        var bounced = false;
        game.StepUntil(() =>
        {
            // Moving upwards alone would not prove a bounce, as the throw itself rises from 1.1.
            // Below 1.0 a case has already been falling, so upward speed there comes from a
            // surface.
            bounced |= bodies.Any(b => b.Velocity.Y > 0.05f && b.transform.position.Y < 1.0f);
            return bodies.All(b => b.Resting);
        }, 600, "every case at rest");

        Assert.True(bounced, "no case bounced");
        foreach (var b in bodies)
        {
            var y = b.transform.position.Y;
            // A resting case has its centre one radius above the surface: 0.9 + 0.005 on the
            // bench, 0 + 0.005 on the floor.
            Assert.True(MathF.Abs(y - 0.905f) < 1e-3f || MathF.Abs(y - 0.005f) < 1e-3f, $"a case rests at height {y}, neither on the bench nor on the floor");
            Assert.True(MathF.Abs(b.transform.right.Y) < 1e-3f, "a resting case lies on its side");
        }
        // Positions are compared exactly after thirty more frames, so even a slow creep of a
        // resting case would fail.
        var before = bodies.Select(b => b.transform.position).ToList();
        game.StepFrames(30);
        Assert.Equal(before, bodies.Select(b => b.transform.position));
    }

    [Fact]
    public void The_range_keeps_only_the_newest_cases_so_a_long_burst_never_piles_up()
    {
        using var game = new TestGame();
        var template = CaseTemplate();
        var port = Port(Vector3.One);
        var first = CaseBody.Throw(template, port, null);
        // The first case gets five frames to leave the port; otherwise finding it at the port
        // later would not show that it was thrown again.
        game.StepFrames(5);
        // Counting from 1 leaves room for the first case, so the loop ends exactly at the limit.
        for (var i = 1; i < CaseBody.MAX_BODIES; i++) CaseBody.Throw(template, port, null);

        // One more: the oldest is picked up and thrown again, no copy is made.
        Assert.Same(first, CaseBody.Throw(template, port, null));
        Assert.Equal(port.position, first.transform.position);
        Assert.False(first.Resting);
        game.Step();
        Assert.Equal(CaseBody.MAX_BODIES, Object.FindObjectsOfType<CaseBody>().Length);

        // A body of another kind clears the oldest instead.
        var other = CaseTemplate();
        CaseBody.Throw(other, port, null);
        game.Step();
        // The bookkeeping count and the search of the scene are separate figures and have to
        // agree.
        Assert.Equal(CaseBody.MAX_BODIES, CaseBody.LiveCount);
        Assert.Equal(CaseBody.MAX_BODIES, Object.FindObjectsOfType<CaseBody>().Length);
    }

    [Fact]
    public void A_case_that_falls_past_every_surface_is_removed()
    {
        // There is no surface at all here. Steps of 0.05 s let 200 frames cover ten seconds of
        // falling.
        using var game = new TestGame(dt: 0.05f);
        var body = CaseBody.Throw(CaseTemplate(), Port(Vector3.Zero), null);
        game.StepUntil(() => body.IsDestroyed, 200, "lost case removed");
    }

    /// <summary>
    /// The sheet stands upright across the X axis with its centre at height 1. Its 0.6 m carry 60
    /// pixels, one per centimetre, and the face starts white so that a hole shows as a change.
    /// </summary>
    private static PaperTarget Paper(float distance)
    {
        var go = new GameObject($"Paper {distance}");
        go.transform.position = new Vector3(distance, 1f, 0);
        go.transform.rotation = MathEx.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var face = new Texture2D(60, 60);
        face.SetPixels(Enumerable.Repeat(Color.white, 3600).ToArray());
        var paper = go.AddComponent<PaperTarget>();
        paper.SetUp(distance, new Vector2(0.6f, 0.6f), 0.01f, face);
        return paper;
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.29f, -0.29f, true)]
    [InlineData(0.31f, 0f, false)] // beside the sheet
    [InlineData(0f, 0.35f, false)] // over it
    public void A_path_through_the_sheet_hits_it_where_it_crosses(float across, float up, bool hits)
    {
        using var game = new TestGame();
        var paper = Paper(25f);
        // Sideways offsets use the sheet's own right axis, because the sheet is turned and its
        // right is not the world's X.
        var right = paper.transform.right;
        var aim = new Vector3(25f, 1f + up, 0) + right * across;

        // The path runs from 3 m before the sheet to 3 m behind it, as one step of a fast bullet
        // would.
        var hit = paper.TryHit(aim - Vector3.UnitX * 3f, aim + Vector3.UnitX * 3f, out var point);

        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.True(Vector3.Distance(aim, point) < 1e-4f);
        // The hole comes back in the sheet's own coordinates, measured from its centre, so it must
        // equal the offsets aimed at.
        var hole = paper.RegisterHit(point);
        Assert.Equal(across, hole.X, 4);
        Assert.Equal(up, hole.Y, 4);
        Assert.False(paper.TryHit(aim - Vector3.UnitX * 5f, aim - Vector3.UnitX * 3f, out _)); // a path that stops short
    }

    [Fact]
    public void A_hole_darkens_the_face_where_it_was_shot_and_clearing_restores_the_sheet()
    {
        using var game = new TestGame();
        var paper = Paper(25f);
        var face = paper.Face!;
        var version = face.Version;
        // Up and to the shooter's right: pixel x = (0.15 / 0.6 + 0.5) × 60 = 45, y likewise.
        paper.RegisterHit(paper.transform.TransformPoint(new Vector3(0.15f, 0.15f, 0)));
        Assert.Equal(PaperTarget.HoleColor, face.GetPixel(45, 45));
        // Pixel (15, 15) is the same spot mirrored through the centre, so a flipped face would be
        // caught here.
        Assert.Equal(Color.white, face.GetPixel(15, 15));
        // The version has to rise with the drawing, which is how a change of the pixels can be
        // noticed without comparing them.
        Assert.True(face.Version > version);

        paper.Clear();
        Assert.Empty(paper.Holes);
        Assert.Equal(Color.white, face.GetPixel(45, 45));
    }

    [Fact]
    public void The_same_seed_puts_the_same_shots_in_the_same_holes()
    {
        // Each call builds and disposes its own game, so the seed is the one thing that differs
        // between runs. The holes are copied to a list before the game goes.
        static List<Vector2> Shoot(int seed)
        {
            using var game = new TestGame(new GameHostOptions { Seed = seed });
            var rig = FiringRig.Make(game, maxBullet: 6, continues: true, enableFirst: true);
            var paper = Paper(25f);
            var bulletGo = new GameObject("Bullet");
            var bullet = bulletGo.AddComponent<Bullet>();
            bullet.SetUp(null, 400f, 1f);
            bulletGo.AddComponent<BulletHit>();
            // The bullet serves as a template, so it is switched off once its components are in
            // place.
            bulletGo.SetActive(false);
            var range = new GameObject("Range").AddComponent<ShootingRange>();
            range.SetUp([paper], bullet, null, null, null);
            rig.Gun.transform.position = new Vector3(0, 1f, 0);
            range.Arm(rig.Gun);
            rig.Gun.Triggering = true;
            // The wait is for hits and not shots, because a bullet at 400 m/s needs about 0.06 s
            // for the 25 m.
            game.StepUntil(() => range.Hits == 6, 300, "every shot on the paper");
            Assert.Equal(6, range.Shots);
            return paper.Holes.ToList();
        }
        var a = Shoot(3);
        Assert.Equal(a, Shoot(3));
        // Another seed must give other holes; without this the equality above would also hold for
        // a gun with no spread.
        Assert.NotEqual(a, Shoot(4));
    }
}
