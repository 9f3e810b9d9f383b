/*
 * Plays the viewer scene as a user would, with simulated keys, drags, clicks and wheel turns, and
 * reads the results from the viewer's state and the rifle's materials. Tests of the viewer begin
 * with Open, which loads the scene and waits until a rifle is there; SelectBuilder then walks the
 * list of builders by key. The picture test renders standard shots in software and judges them by
 * counting pixels. PaintSchemeTests does without the viewer and applies the paint jobs to a rifle
 * it spawns itself.
 */
using Content.Art;
using Content.Guns;
using Content.Viewer;
using Rifleworks.Testing;

namespace Content.Tests;

public class ViewerTests
{
    /// <summary>
    /// The scene must be registered before it can be loaded by name, and one step has to run before
    /// it is the active scene. The viewer exists by then, but its rifle comes later, hence the
    /// wait: tests that read Gun straight after the load would find null.
    /// </summary>
    private static GunViewer Open(ContentGame g)
    {
        ViewerScene.Register(g.Game.Host.Scenes);
        SceneManager.LoadScene(ViewerScene.NAME);
        g.Game.Step();
        Assert.Equal(ViewerScene.NAME, SceneManager.GetActiveScene().name);
        var viewer = Object.FindObjectOfType<GunViewer>()!;
        g.Game.StepUntil(() => viewer.Gun is not null, 30, "viewer shows a rifle");
        return viewer;
    }

    /// <summary>
    /// Presses Down until the wanted builder is current. The limit of 80 presses ends the search
    /// when no builder has that name, and the assertion then reports which one was current instead.
    /// </summary>
    private static void SelectBuilder(ContentGame g, GunViewer viewer, string name)
    {
        for (var i = 0; i < 80 && viewer.CurrentBuilder?.Name != name; i++) g.Game.Key(KeyCode.DownArrow);
        Assert.Equal(name, viewer.CurrentBuilder?.Name);
    }

    [Fact]
    public void While_the_quit_question_is_up_the_viewer_s_keys_and_pointer_wait()
    {
        using var g = new ContentGame();
        var viewer = Open(g);
        var game = g.Game;
        game.Key(KeyCode.Escape);
        // The frames give the dialog time to open before its state and the viewer's keys are
        // tested.
        game.StepFrames(20);
        Assert.True(Game.Ui.SharedUIManager.PopUpDialog!.Showing);

        // G would switch the rifle and Space would stop the turning, so the rifle's id and
        // autoTurn show whether either key got past the dialog. The turning itself isn't paused,
        // which is why yaw must still grow.
        var yaw = viewer.yaw;
        game.Key(KeyCode.G);
        game.Key(KeyCode.Space);
        game.ClickLabel("NO"); // a click on the dialog neither stops the turning nor turns the rifle itself
        game.StepFrames(20);
        Assert.Equal("Ar15", viewer.GunId);
        Assert.True(viewer.autoTurn);
        Assert.True(viewer.yaw > yaw, "the rifle kept turning on its own");
        Assert.False(Game.Ui.SharedUIManager.PopUpDialog.Showing);

        // Answered, the keys are the viewer's again.
        game.Key(KeyCode.Space);
        Assert.False(viewer.autoTurn);
    }

    [Fact]
    public void Keys_cycle_parts_and_paint_through_the_builders_and_switch_rifles()
    {
        using var g = new ContentGame();
        var viewer = Open(g);
        Assert.Equal("Ar15", viewer.GunId);
        Assert.Contains(viewer.Gun!.ModelGun.TypeName!, viewer.status!.text);

        SelectBuilder(g, viewer, "Stock");
        var stocks = (GoTypePartBuilder)viewer.CurrentBuilder!;
        g.Game.Key(KeyCode.RightArrow);
        Assert.Equal(1, stocks.CurrentlyActive);
        Assert.Equal(1, stocks.Selected);
        Assert.Contains(stocks.BuildItems[1].Name, viewer.status.text);
        // From index 1 the first press goes to 0 and the second wraps to 2, the last stock.
        g.Game.Key(KeyCode.LeftArrow);
        g.Game.Key(KeyCode.LeftArrow);
        Assert.Equal(2, stocks.CurrentlyActive); // wraps round

        // Only the builders of fitted parts are offered: the rail covers go with the quad rail.
        Assert.Contains(viewer.Builders, b => b.Name == "Rail Covers");
        // The rail covers were seen in the list just before, so their absence afterwards is the
        // work of this change of handguard.
        Assert.True(viewer.Fit("Handguard", "Round Handguard"));
        Assert.DoesNotContain(viewer.Builders, b => b.Name == "Rail Covers");

        // The renderer is looked up once, but its material is read again at each check, so a
        // material replaced by a later key press is still seen.
        var upper = viewer.Gun.transform.Find("Receiver/UpperReceiver")!.GetComponent<MeshRenderer>()!;
        SelectBuilder(g, viewer, "Upper Receiver Paint");
        g.Game.Key(KeyCode.RightArrow);
        Assert.Equal("CamoWoodland", upper.material!.GetTexture(GunMaterials.DETAIL)!.name);
        var before = upper.material.GetColor(GunMaterials.TINT_RED);
        g.Game.Key(KeyCode.Alpha2);
        Assert.NotEqual(before, upper.material.GetColor(GunMaterials.TINT_RED));

        g.Game.Key(KeyCode.P);
        Assert.Equal(PaintSchemes.All[0].Mask, upper.material.GetTexture(GunMaterials.DETAIL)!.name);
        // R undoes parts and paint together: the stock goes from 2 back to 0, the camouflage back
        // to plain, and the build no longer counts as changed.
        g.Game.Key(KeyCode.R);
        Assert.Equal("CamoPlain", upper.material.GetTexture(GunMaterials.DETAIL)!.name);
        Assert.Equal(0, stocks.CurrentlyActive);
        Assert.False(viewer.Gun.GunBuilder!.dirty);

        var old = viewer.Gun;
        g.Game.Key(KeyCode.G);
        // During the switch Gun may be null or still the old rifle, so the wait rules out both.
        g.Game.StepUntil(() => viewer.Gun is not null && viewer.Gun != old, 30, "the other rifle");
        Assert.Equal("Ar308", viewer.GunId);
        Assert.True(old.IsDestroyed);
        Assert.Empty(g.Game.Errors);
    }

    [Fact]
    public void Dragging_turns_and_tilts_the_rifle_and_the_wheel_zooms()
    {
        using var g = new ContentGame();
        var viewer = Open(g);
        var yaw = viewer.yaw;
        var pitch = viewer.pitch;
        // A drag of 100 across and 40 up turns by 40 and tilts by 12 degrees, so 0.4 and 0.3 a
        // pixel. The exact yaw also needs the automatic turning to stop as the drag begins, or its
        // own degrees would be added.
        g.Game.Drag(new Vector2(600, 400), new Vector2(100, 40));
        Assert.False(viewer.autoTurn);
        Assert.Equal(yaw + 40f, viewer.yaw, 3);
        Assert.Equal(pitch + 12f, viewer.pitch, 3);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared with 1 and its sign ignored. Pitch goes into the turntable's rotation negated.
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(-viewer.pitch, viewer.yaw, 0), viewer.turntable!.localRotation)) > 0.99999f);
        var distance = viewer.distance;
        g.Game.ScrollAt(new Vector2(600, 400), new Vector2(0, 2));
        Assert.True(viewer.distance < distance);
    }

    [Theory]
    [MemberData(nameof(RifleTemplateTests.GunIds), MemberType = typeof(RifleTemplateTests))]
    public void Standard_views_show_the_rifle_filling_the_frame_in_its_paint(string gunId)
    {
        using var g = new ContentGame();
        var viewer = Open(g);
        // One press of G is enough while the wanted rifle is the next in turn; if it were not, the
        // wait would run out and fail the test.
        if (viewer.GunId != gunId)
        {
            g.Game.Key(KeyCode.G);
            g.Game.StepUntil(() => viewer.Gun is not null && viewer.GunId == gunId, 30);
        }
        // When the variable names a folder the shots are rendered at 1280 by 720 and saved there;
        // when it is unset they are 320 by 180 and just measured.
        var outDir = Environment.GetEnvironmentVariable("RW_VIEWER_SHOTS");
        foreach (var shot in ViewerShots.Standard)
        {
            // The same rifle serves all the shots, so it is stripped first, or kit and paint from
            // the shot before would carry over.
            viewer.Bare();
            if (shot.Kit) ViewerShots.FitKit(viewer);
            if (shot.Paint is { } p) PaintSchemes.Apply(viewer.Gun!, p);
            g.Game.Step();
            var size = outDir is null ? (320, 180) : (1280, 720);
            var tex = ViewerShots.Render(viewer.Gun!.gameObject, ViewerShots.ViewFrom(shot.ThreeQuarter), size.Item1, size.Item2);
            if (outDir is not null) PngFile.Save(tex, Path.Combine(outDir, $"viewer-{gunId}-{shot.Name}.png"));
            // The backdrop is a vertical gradient: a pixel is the rifle's when it differs from its row's left edge.
            var px = tex.GetPixels();
            var w = tex.width;
            // i - i % w is the first pixel of the same row: with w = 320, pixel 1000 is compared
            // with pixel 960. This holds while the rifle stays clear of the left edge.
            var gun = px.Where((c, i) => { var bg = px[i - i % w]; return MathF.Abs(c.r - bg.r) + MathF.Abs(c.g - bg.g) + MathF.Abs(c.b - bg.b) > 0.05f; }).ToList();
            // At 320 by 180 there are 57600 pixels, so the rifle must cover more than 4800.
            Assert.True(gun.Count > px.Length / 12, $"{shot.Name}: the rifle covers only {gun.Count} of {px.Length} pixels");
            if (shot.Paint?.Name == "Woodland")
                Assert.True(gun.Count(c => c.g > c.r * 1.15f && c.g > c.b * 1.15f) > gun.Count / 20, "woodland shows green");
            // The floor of 0.3 on red keeps dark pixels, where a tiny difference makes a large
            // ratio, from passing as sand.
            if (shot.Paint?.Name == "Desert")
                Assert.True(gun.Count(c => c.r > c.b * 1.3f && c.r > 0.3f) > gun.Count / 10, "desert shows sand");
        }
    }
}

public class PaintSchemeTests
{
    [Fact]
    public void Every_paint_job_names_a_mask_and_swatches_the_catalogue_offers()
    {
        using var g = new ContentGame();
        var gun = g.Spawn("Ar308", "Ar308-Schemes");
        var upper = gun.transform.Find("Receiver/UpperReceiver")!.GetComponent<MeshRenderer>()!;
        // The schemes go onto the same rifle one after another, so each must replace the mask of
        // the one before.
        foreach (var scheme in PaintSchemes.All)
        {
            Assert.True(PaintSchemes.Apply(gun, scheme) > 10, scheme.Name);
            Assert.Equal(scheme.Mask, upper.material!.GetTexture(Content.Art.GunMaterials.DETAIL)!.name);
        }
        // Barrels and bare muzzle devices keep their metal: the painter masks them. The silencer is painted.
        var barrel = gun.transform.Find("Barrels")!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal("CamoPlain", barrel.material!.GetTexture(Content.Art.GunMaterials.DETAIL)!.name);
        var muzzles = gun.transform.Find("MuzzleMount/Muzzles")!;
        Assert.Equal("CamoPlain", muzzles.Find("FlashHider")!.GetComponent<MeshRenderer>()!.material!.GetTexture(Content.Art.GunMaterials.DETAIL)!.name);
        var can = muzzles.Find(PaintSchemes.SILENCER)!.GetComponent<MeshRenderer>()!;
        // The loop leaves the last scheme on the rifle, so that is the mask the silencer must
        // carry.
        Assert.Equal(PaintSchemes.All[^1].Mask, can.material!.GetTexture(Content.Art.GunMaterials.DETAIL)!.name);
    }
}
