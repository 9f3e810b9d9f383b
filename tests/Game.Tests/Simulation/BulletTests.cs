/*
 * Flies bullets for a fixed number of frames and checks where they are, when they are removed and
 * what they leave behind.
 */
using Rifleworks.Testing;

namespace Game.Tests.Simulation;

public class BulletTests
{
    /// <summary>
    /// Turns the bullet along the direction, which must not be zero because it is normalised. A
    /// null spark makes a bullet without one.
    /// </summary>
    private static Bullet Make(ParticleSystem? spark, float speed, float lifeTime, Vector3 direction)
    {
        var b = new GameObject("Bullet").AddComponent<Bullet>();
        b.SetUp(spark, speed, lifeTime);
        b.transform.rotation = Bullet.RotationAlong(Vector3.Normalize(direction));
        return b;
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.3f, 0.1f, -1f)]
    [InlineData(0f, 1f, 0f)] // straight up: no up to keep, still a rotation along it
    public void A_bullet_flies_along_its_right_axis_at_its_speed(float x, float y, float z)
    {
        using var game = new TestGame(dt: 0.1f);
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var b = Make(null, 40f, 2f, dir);
        game.StepFrames(3);
        // Three frames of 0.1 s at speed 40 cover 12 units, so the first frame already moves the
        // bullet.
        Assert.True(Vector3.Distance(dir * 12f, b.transform.position) < 1e-3f, $"{b.transform.position}");
    }

    [Fact]
    public void A_bullet_with_no_lifetime_is_removed_one_frame_after_it_starts_and_leaves_its_spark()
    {
        using var game = new TestGame();
        var sparkTemplate = new GameObject("Spark").AddComponent<ParticleSystem>();
        sparkTemplate.playOnAwake = false;
        sparkTemplate.gameObject.SetActive(false);
        var b = Make(sparkTemplate, 40f, 0f, Vector3.UnitX);
        game.Step(); // its first frame
        Assert.False(b.IsDestroyed);
        game.Step();
        Assert.True(b.IsDestroyed);
        // Leaves out the template, so what remains is the spark made when the bullet was removed.
        var sparks = Object.FindObjectsOfType<ParticleSystem>().Where(p => p != sparkTemplate).ToList();
        Assert.Single(sparks);
    }

    [Fact]
    public void A_bullet_lives_its_lifetime_from_its_first_frame()
    {
        using var game = new TestGame(dt: 0.1f);
        var b = Make(null, 40f, 0.5f, Vector3.UnitX);
        // Five frames add up to the whole 0.5 s, yet the bullet still lives because its time runs
        // from its first frame; two more frames are enough to end it.
        game.StepFrames(5);
        Assert.False(b.IsDestroyed);
        game.StepFrames(2);
        Assert.True(b.IsDestroyed);
    }
}
