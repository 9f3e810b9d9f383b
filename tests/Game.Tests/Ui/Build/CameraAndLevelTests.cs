/*
 * Checks two things around the build scene: how the camera moves to the side asked for, and which
 * gun the level manager builds when it starts. The camera tests place a MyCamera on a bare object
 * and set its Position, with or without an animator. The level tests open a normal build screen
 * first, then change the gun save handed between scenes and add a second LevelManager to see what
 * it makes of it.
 */
using Build;
using Game.Tests.Persistence;
using Rifleworks.Testing;

namespace Game.Tests.Ui.Build;

public class CameraAndLevelTests
{
    [Fact]
    public void The_camera_glides_eased_to_the_pose_of_the_side_asked_for_and_settles_there()
    {
        // With frames of 0.05 seconds a glide of 0.4 seconds takes 8 frames: 2 frames are a
        // quarter of it and 6 more finish it.
        using var game = new TestGame(dt: 0.05f);
        var go = new GameObject("Camera");
        var camera = go.AddComponent<MyCamera>();
        var side = new Vector3(-1, 0.5f, -1);
        var turned = MathEx.Euler(0, 40, 0);
        camera.SetUp([new MyCamera.Pose(PartPosition.None, new Vector3(0, 0, -2), Quaternion.Identity),
                      new MyCamera.Pose(PartPosition.Left, side, turned)], 0.4f);
        Assert.Equal(new Vector3(0, 0, -2), go.transform.localPosition);

        camera.Position = PartPosition.Left;
        game.StepFrames(2);   // a quarter of the way in time
        var quarter = Vector3.Distance(new Vector3(0, 0, -2), go.transform.localPosition) / Vector3.Distance(new Vector3(0, 0, -2), side);
        // A steady glide would have covered exactly 0.25 of the distance by now. The upper limit
        // of 0.24 proves the slow start, the lower one that the camera has left its place.
        Assert.InRange(quarter, 0.05f, 0.24f);
        Assert.True(camera.Gliding);
        game.StepFrames(6);
        Assert.False(camera.Gliding);
        Assert.Equal(side, go.transform.localPosition);
        // The dot product of two unit quaternions is 1 when they are the same turn, so this allows
        // for rounding only.
        Assert.True(Quaternion.Dot(turned, go.transform.localRotation) > 0.9999f);
        Assert.Equal(PartPosition.Left, camera.Position);

        // A side without a pose of its own shows the whole gun.
        camera.Position = PartPosition.Down;
        game.StepFrames(10);
        Assert.Equal(new Vector3(0, 0, -2), go.transform.localPosition);
    }

    [Fact]
    public void The_side_is_written_to_the_camera_animator_when_there_is_one()
    {
        using var game = new TestGame();
        var go = new GameObject("Camera");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = new AnimatorController("Cam").AddParameter(MyCamera.CAMERA_POSITION, AnimatorControllerParameterType.Int);
        var camera = go.AddComponent<MyCamera>();
        // No poses are given, which is allowed: the side is still kept and passed on to the
        // animator as a whole number.
        camera.SetUp([], 0.4f, anim);
        camera.Position = PartPosition.Up;
        Assert.Equal((int)PartPosition.Up, anim.GetInteger(MyCamera.CAMERA_POSITION));
        Assert.Equal(PartPosition.Up, camera.Position);
    }

    [Fact]
    public void Opened_without_a_gun_save_the_scene_builds_the_last_gun_of_the_family_and_says_so()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        // This name is used only when no gun save is handed over, so the first screen still builds
        // "Test".
        Database.PrefManager.SetLastGunName("Ar15", "Old Faithful");
        var s = BuildScreen.Open(game);
        Assert.Equal("Ar15-Test", s.Gun.gameObject.name);

        // Has to come after the screen is opened and before the new manager is added, because the
        // manager reads the handed-over save while it starts.
        Database.PersistentManager.Instance.TransferObj = null;
        var level = new GameObject("LevelManager2").AddComponent<LevelManager>();
        Assert.Equal("Ar15-Old Faithful", level.Gun!.gameObject.name);
        // The manager added last takes over the shared instance from the one the screen made.
        Assert.Same(level, LevelManager.Instance);
        Assert.Contains(game.Host.Log.Entries, e => e.Text.Contains("without a gun save"));
    }

    [Fact]
    public void A_save_of_a_gun_with_no_template_makes_no_gun_and_logs_it()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        BuildScreen.Open(game);
        // The save names a gun family that has no template here. The manager must then leave Gun
        // null and log an error, not throw.
        Database.PersistentManager.Instance.TransferObj = new GunSave("Ar308", "Gone", false, false);
        var level = new GameObject("LevelManager2").AddComponent<LevelManager>();
        Assert.Null(level.Gun);
        Assert.Contains(game.Errors, e => e == "Gun Null Id:Ar308 name:Gone");
    }
}
