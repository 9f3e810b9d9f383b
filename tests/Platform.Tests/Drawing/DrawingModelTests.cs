/*
 * Pins down engine behaviour in material ownership, camera projection, ray casts, sound records,
 * particles and camera order. Each test starts its own TestGame, builds objects in it, steps the
 * game where time matters and compares the outcome with worked values. The particle counts depend
 * on the frame length and on how many steps come before each read, so adding or moving a step
 * changes what is expected.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Drawing;

public class DrawingModelTests
{
    [Fact]
    public void Reading_material_gives_the_renderer_its_own_copy_once_and_leaves_the_asset_alone()
    {
        using var game = new TestGame();
        var asset = new Material("Steel");
        asset.SetColor("_CamoRedTint", Color.red);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = asset;
        b.sharedMaterial = asset;

        // The first read of material makes a copy, puts it in the renderer's slot and returns it.
        // That is why sharedMaterial on a gives the copy from then on, while b still holds the
        // asset.
        var own = a.material!;
        own.SetColor("_CamoRedTint", Color.blue);

        Assert.Equal("Steel (Instance)", own.name);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Same(asset, b.sharedMaterial);
        Assert.Equal(Color.red, asset.GetColor("_CamoRedTint"));
        Assert.Equal(Color.blue, own.GetColor("_CamoRedTint"));
        Assert.True(own.HasProperty("_CamoBlueTint"));
        Assert.False(own.HasProperty("_Glossiness"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_seen_by_the_camera_comes_back_along_the_ray_through_its_pixel(bool orthographic)
    {
        using var game = new TestGame();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.transform.position = new Vector3(1, 2, -8);
        cam.transform.LookAt(new Vector3(0, 1, 0));
        var point = new Vector3(0.7f, 1.4f, 0.5f);

        var screen = cam.WorldToScreenPoint(point);
        var viewport = cam.WorldToViewportPoint(point);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Distance along the ray to the place nearest the point, which holds only for a direction
        // of unit length. Going that far from the origin must land on the point again, to within
        // 0.001, in both projections.
        var along = Vector3.Dot(point - ray.origin, ray.direction);

        // A viewport position runs from 0 to 1 across the picture, so these bounds show that the
        // point really is on screen.
        Assert.InRange(viewport.X, 0f, 1f);
        Assert.InRange(viewport.Y, 0f, 1f);
        Assert.True(viewport.Z > 0, "the point is in front of the camera");
        Assert.True(Vector3.Distance(ray.origin + ray.direction * along, point) < 1e-3f);
    }

    [Fact]
    public void The_ray_hits_the_nearest_turned_box_and_misses_past_its_edge_and_beyond_its_reach()
    {
        using var game = new TestGame();
        var near = new GameObject("Near").AddComponent<BoxCollider>();
        near.transform.position = new Vector3(0, 0, 2);
        near.transform.rotation = MathEx.Euler(0, 45, 0);
        var far = new GameObject("Far").AddComponent<BoxCollider>();
        far.transform.position = new Vector3(0, 0, 6);
        far.size = new Vector3(4, 4, 1);

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(near, hit.collider);
        // A unit box turned 45° reaches √½ from its centre along the ray.
        Assert.Equal(2 - MathF.Sqrt(0.5f), hit.distance, 3);

        // Past the turned box's corner (0.71 to the side) only the wide far box is hit.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.8f, 0, 0), Vector3.UnitZ), out hit));
        Assert.Same(far, hit.collider);
        // The far box is 1 deep and centred at z = 6, so its front face is at 5.5, outside a reach
        // of 5.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0.8f, 0, 0), Vector3.UnitZ), out _, maxDistance: 5f));

        // A disabled collider drops out of ray casts at once, with no step in between, so the same
        // ray now reaches the box behind.
        near.enabled = false;
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit));
        Assert.Same(far, hit.collider);
    }

    [Fact]
    public void Plays_at_a_point_are_recorded_with_clip_time_and_volume_and_a_missing_clip_is_not()
    {
        using var game = new TestGame();
        var clip = AudioClip.Create("shot", 441, 1, 44100);
        // Stepping first means that a play whose Frame was left at zero could not match the frame
        // count below.
        game.StepFrames(3);
        AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 3), 0.5f);
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);
        // Single also proves that the null clip left no entry in the log.
        var play = Assert.Single(AudioLog.Current.Plays);
        Assert.Equal(("shot", 0.5f, (Vector3?)new Vector3(1, 2, 3)), (play.ClipName, play.Volume, play.Position));
        Assert.Equal(game.Host.Time.frameCount, play.Frame);
    }

    [Fact]
    public void A_burst_lives_for_its_lifetime_falls_under_gravity_and_then_the_system_stops()
    {
        using var game = new TestGame();
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0;
        // With the steady rate at zero, this burst is the one source of particles and the count of
        // 25 can be exact.
        ps.bursts.Add(new ParticleBurst(0f, 25));
        ps.startLifetime = 0.5f;
        ps.startSpeed = 0;
        ps.gravityModifier = 1f;
        // Switched off in the frame it was added, it does not start by itself.
        game.Step();
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        game.Step();
        Assert.Equal(25, ps.particleCount);
        Assert.True(ps.isPlaying);
        var y0 = ps.particles[0].position.Y;
        game.StepFrames(10);
        Assert.True(ps.particles[0].position.Y < y0, "particles fall under gravity");
        Assert.Equal(25, ps.particleCount);

        // The burst is now older than its 0.5 second lifetime and the 0.1 second duration is long
        // over. With loop off and nothing alive, the system no longer counts as playing.
        game.StepSeconds(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        // Left to play on awake, a looping system starts with the first frame and keeps emitting.
        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        smoke.rateOverTime = 60;
        game.StepSeconds(0.5f);
        Assert.True(smoke.isEmitting);
        // 60 per second for half a second is 30 particles; the range leaves room for a few frames'
        // difference at the start.
        Assert.InRange(smoke.particleCount, 25, 35);
    }

    [Fact]
    public void Bursts_listed_out_of_order_fire_in_time_order_and_playing_a_system_plays_the_others_on_it_and_below()
    {
        using var game = new TestGame(dt: 0.1f);
        ParticleSystem Make(GameObject go)
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = false;
            ps.duration = 1f;
            ps.rateOverTime = 0;
            // Five seconds outlasts the 0.7 seconds stepped below, so no particle dies and the
            // counts can only grow.
            ps.startLifetime = 5f;
            return ps;
        }
        var root = new GameObject("Flash");
        var flash = Make(root);
        // The entry for 0.55 stands first, so a system that took the list as it comes and waited
        // for its head would hold back the two earlier bursts.
        flash.bursts.AddRange([new ParticleBurst(0.55f, 5), new ParticleBurst(0f, 1), new ParticleBurst(0.25f, 2)]);
        var glow = Make(root); // a second system on the same object
        glow.bursts.Add(new ParticleBurst(0f, 3));
        var child = new GameObject("Smoke");
        child.transform.SetParent(root.transform, false);
        var smoke = Make(child);
        smoke.bursts.Add(new ParticleBurst(0f, 4));
        var grandchild = new GameObject("Ember");
        grandchild.transform.SetParent(child.transform, false);
        grandchild.SetActive(false);
        var ember = Make(grandchild);
        var elsewhere = Make(new GameObject("Elsewhere"));
        game.Step();

        flash.Play();
        Assert.True(glow.isEmitting && smoke.isEmitting && ember.isEmitting, "the systems on it and below play with it, switched off or not");
        Assert.False(elsewhere.isEmitting);
        var counts = new List<int>();
        for (var i = 0; i < 7; i++) { game.Step(); counts.Add(flash.particleCount); }
        // After step n the system has run n * 0.1 seconds. The burst at 0 shows in step 1, the one
        // at 0.25 in step 3 (1 + 2 = 3) and the one at 0.55 in step 6 (3 + 5 = 8).
        Assert.Equal([1, 1, 3, 3, 3, 8, 8], counts);
        Assert.Equal(3, glow.particleCount);
        Assert.Equal(4, smoke.particleCount);
    }

    [Fact]
    public void Cameras_are_listed_by_depth_then_in_the_order_they_were_made_leaving_out_switched_off_ones()
    {
        using var game = new TestGame();
        Camera Make(string name, float depth)
        {
            var cam = new GameObject(name).AddComponent<Camera>();
            cam.depth = depth;
            return cam;
        }
        var main = Make("Main", 0);
        var monitor = Make("Monitor", -1);
        var overlay = Make("Overlay", 2);
        var second = Make("Second", 0);
        var off = Make("Off", -5);
        // Its depth of -5 would put this camera first, so it could not go unnoticed if disabled
        // cameras were listed.
        off.enabled = false;
        var pip = Make("Pip", -1);

        // The list starts with a camera that must not be in the result, so the check fails if
        // GetAllCameras adds to the list instead of replacing its content.
        var kept = new List<Camera> { off };
        Assert.Equal(5, Camera.GetAllCameras(kept));
        // Monitor and Pip share depth -1, Main and Second share 0. Ties keep creation order, which
        // an unstable sort would not guarantee.
        Assert.Equal([monitor, pip, main, second, overlay], kept);
        Assert.Equal(kept, Camera.allCameras);
    }
}
