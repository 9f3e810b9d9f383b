/*
 * Plays the shooting range from start to exit: loading, firing and reloading, counting hits per
 * paper, drawing bullet holes, lighting, leaving, and fitted parts. The constructor starts a game
 * on a private data folder and registers the scenes. Most tests then call Open, which hands over a
 * transfer object and waits for an initialised rifle. Input goes through Press, HoldFire or keys,
 * and WaitIdle lets the gun finish its action before the state is read. Shots and cases take game
 * time to land, so tests step on before counting them.
 */
using Content.Catalogues;
using Content.Chooser;
using Content.Guns;
using Content.Simulation;
using Database;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Simulation;

/// <summary>The real shooting scene on the shipped catalogues and gun templates, played through its buttons and keys.</summary>
public sealed class SimulationSceneTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets its own folder and no
    /// save leaks from one to another. Ten hex digits of a fresh GUID keep the names apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rw-range-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly TestGame _game;

    /// <summary>
    /// The host must exist before content is registered, because the scenes are registered on it.
    /// </summary>
    public SimulationSceneTests()
    {
        _game = new TestGame(new GameHostOptions { DataDirectory = _dir, Seed = 5 });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        new SimulationContent().Register(_game.Host.Scenes);
        new ChooserContent().Register(_game.Host.Scenes);
        Content.Interface.LoadingCanvas.Register();
    }

    /// <summary>Steps through a scene change behind the loading panel (its timed minimum is at most 0.3 s).</summary>
    private void WaitForScene(string name) =>
        _game.StepUntil(() => SceneManager.GetActiveScene().name == name && SceneLoader.Existing?.Loading is null, 60, "scene " + name);

    /// <summary>
    /// The game is closed first so that it lets go of its files. A folder that still cannot be
    /// deleted is left behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The transfer object is set before the load because the scene reads it while starting. The
    /// wait ends only on an initialised gun, so a test that expects no gun has to load the scene
    /// itself.
    /// </summary>
    private void Open(object? transfer)
    {
        PersistentManager.Instance.TransferObj = transfer;
        SceneManager.LoadScene(SimulationScene.NAME);
        _game.StepUntil(() => Gun is { Initialized: true }, 60, "gun made and initialised");
        _game.StepFrames(2);
    }

    /// <summary>
    /// Null until the scene has a level manager and that manager has a gun, so it can be polled
    /// during loading.
    /// </summary>
    private static Game.Gun? Gun => global::Simulation.LevelManager.Instance?.Gun;
    private static ShootingRange Range => Object.FindObjectOfType<ShootingRange>()!;
    /// <summary>
    /// Inactive buttons are included, or the reload button could not be found while it is hidden.
    /// </summary>
    private static Button ButtonNamed(string name) => Object.FindObjectsOfType<Button>(true).Single(b => b.name == name);
    private static Button Load => ButtonNamed("LoadButton");
    private static Button Fire => ButtonNamed("FireButton");
    private static Button Reload => ButtonNamed("ReloadButton");

    /// <summary>
    /// Load and fire stay on screen and are greyed out, while reload is shown or hidden, hence the
    /// two different measures in one tuple.
    /// </summary>
    private (bool load, bool fire, bool reloadShown) Buttons => (Load.interactable, Fire.interactable, Reload.gameObject.activeSelf);

    private void Press(Button b)
    {
        _game.Click(b);
        _game.StepFrames(1);
    }

    /// <summary>
    /// Holds the mouse down on the fire button for a length of game time, which an automatic rifle
    /// turns into a burst and a semi-automatic into one shot. The two frames at the end let the
    /// release be noticed before the next press.
    /// </summary>
    private void HoldFire(float seconds)
    {
        _game.PointAt(Fire);
        _game.Input().PressButton(0);
        _game.StepSeconds(seconds);
        _game.Input().ReleaseButton(0);
        _game.StepFrames(2);
    }

    /// <summary>
    /// Allows up to 240 frames for loading, firing or reloading to finish. Pressing on sooner could
    /// find the gun still busy.
    /// </summary>
    private void WaitIdle() => _game.StepUntil(() => Gun!.CurrentState == Game.Gun.State.None, 240, "gun waiting");

    [Fact]
    public void The_buttons_follow_the_chamber_and_the_magazine_from_a_fresh_gun_to_an_empty_one_and_back()
    {
        var save = new GunSave("Ar308", "Bench Test", false, false);
        Open(new LoadSimulationData(save, null));
        // The gun object's name is the rifle's id, a hyphen and the save's name.
        Assert.Equal("Ar308-Bench Test", Gun!.name);
        Assert.Equal(GameObject.Find(SimulationScene.GUN_POINT)!.transform.position, Gun.transform.position);
        Assert.True(Gun.EnableSimulation);
        Assert.Equal("Bench Test", Object.FindObjectsOfType<Text>().Single(t => t.name == "GunName").text);
        Assert.Equal((true, false, false), Buttons); // fresh: full magazine, empty chamber

        Press(Load);
        WaitIdle();
        _game.StepFrames(1);
        Assert.Equal((false, true, false), Buttons);

        // The .308 is semi-automatic: one shot per press. With a chambered round and rounds left, no reload button.
        HoldFire(0.3f);
        WaitIdle();
        _game.StepFrames(1);
        Assert.Equal(1, Gun.ShotsFired);
        Assert.Equal((false, true, false), Buttons);

        // Empties the magazine one press at a time until no round is chambered. The limit of 40
        // keeps a gun that never runs dry from looping for ever, and the shot count below then
        // fails.
        for (var i = 0; i < 40 && Gun.Loaded; i++) { HoldFire(0.05f); WaitIdle(); }
        _game.StepFrames(1);
        Assert.Equal(Gun.MaxBullet, Gun.ShotsFired);
        Assert.Equal((false, false, true), Buttons);

        Press(Reload);
        WaitIdle();
        _game.StepFrames(1);
        Assert.Equal((true, false, false), Buttons); // the chamber is still empty
    }

    [Fact]
    public void Automatic_fire_from_the_held_button_hits_the_picked_paper_and_measures_the_group()
    {
        Open(new LoadSimulationData(new GunSave("Ar15", "Ar15", false, false), null));
        _game.Key(KeyCode.L);
        WaitIdle();
        HoldFire(2f);
        // Gives the last bullets time to reach the paper and the cases time to settle before
        // anything is counted.
        _game.StepSeconds(1f);

        // Two seconds of held fire must give a real burst, yet cannot pass one magazine, since
        // nothing reloads.
        Assert.InRange(Gun!.ShotsFired, 8, Gun.MaxBullet);
        Assert.Equal(Gun.ShotsFired, Range.Shots);
        Assert.Equal(Range.Shots, Range.Hits); // a rifle grouping inches at 25 m does not miss a 60 cm sheet
        Assert.Equal(Range.Hits, Range.Targets[0].Holes.Count);
        Assert.NotNull(Range.GroupCentimetres);
        Assert.Contains("Group (5):", Range.Summary());
        Assert.True(AudioLog.Current.Of("Shot").Count() >= 8);
        Assert.True(Object.FindObjectsOfType<CaseBody>().Count(c => c.Resting) >= 5, "cases come to rest on the bench or floor");

        // Every hole shows as a decal centred on it, in front of the shared printed face.
        var paper = Range.Targets[0];
        var decals = paper.GetComponentInChildren<PaperHoles>()!;
        Assert.Equal(paper.Holes.Count, decals.Shown);
        AssertDecalsOn(decals.DecalMesh, paper.Holes);
        Assert.Null(paper.Face);
        // One distinct texture over all the papers means the printed face is shared and holes are
        // not painted into it.
        Assert.Single(Range.Targets.Select(t => t.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.mainTexture).Distinct());

        Press(ButtonNamed("ClearTargets"));
        Assert.Empty(Range.Targets[0].Holes);
        Assert.Equal(0, Range.Shots);
        Assert.Equal(0, decals.Shown);
        // Clearing keeps the vertices but folds them all onto one point, so old holes cannot show
        // through.
        Assert.All(decals.DecalMesh.vertices, v => Assert.Equal(Vector3.Zero, v));
        Assert.False(decals.GetComponent<MeshRenderer>()!.enabled); // nothing to draw on a fresh sheet
    }

    [Fact]
    public void The_read_out_counts_the_shots_and_hits_of_the_picked_paper_only()
    {
        Open(new LoadSimulationData(new GunSave("Ar15", "Ar15", false, false), null));
        _game.Key(KeyCode.L);
        WaitIdle();
        HoldFire(0.4f);
        // Shots still in flight would be counted as fired but not yet as hits, so they are given a
        // second to land.
        _game.StepSeconds(1f);
        var atNear = Gun!.ShotsFired;
        // At least two near shots are required, so that the near paper's count cannot be mistaken
        // for the zero of a fresh one.
        Assert.True(atNear >= 2, $"{atNear} shots");
        Assert.Equal((atNear, atNear), (Range.Shots, Range.Hits));

        // A fresh paper reads as one: nothing fired at it, nothing on it.
        _game.ClickLabel(SimulationScene.PickLabel(50));
        _game.StepFrames(2);
        _game.Label("Target at 50 m");
        _game.Label("Shots: 0   Hits: 0   Group: -");

        HoldFire(0.3f);
        _game.StepSeconds(1.5f);
        // ShotsFired runs on for the whole life of the gun, so the near shots are taken off: 9
        // fired in all after 5 at the near paper makes 4 at this one.
        var atMiddle = Gun.ShotsFired - atNear;
        Assert.True(atMiddle >= 1, $"{atMiddle} shots");
        // Hits are compared with the holes and not with the shots, so a miss at 50 m does not fail
        // the test.
        Assert.Equal((atMiddle, Range.Targets[1].Holes.Count), (Range.Shots, Range.Hits));

        // The near paper keeps its own counts.
        _game.ClickLabel(SimulationScene.PickLabel(25));
        _game.StepFrames(2);
        Assert.Equal((atNear, Range.Targets[0].Holes.Count), (Range.Shots, Range.Hits));
        Assert.Equal(atNear, Range.Hits);
    }

    /// <summary>
    /// Checks that the mesh holds one square per hole, four vertices each in the order of the
    /// holes, so hole 3 owns vertices 12 to 15.
    /// </summary>
    private static void AssertDecalsOn(Mesh mesh, IReadOnlyList<Vector2> holes)
    {
        for (var i = 0; i < holes.Count; i++)
        {
            // Vertices 0 and 2 of a square are opposite corners, so their mean is its centre.
            var centre = (mesh.vertices[i * 4] + mesh.vertices[i * 4 + 2]) / 2;
            Assert.Equal(holes[i].X, centre.X, 5);
            Assert.Equal(holes[i].Y, centre.Y, 5);
            // The square reaches RIM times the hole's radius to each side, which doubled gives its
            // full width.
            Assert.Equal(SimulationScene.HOLE_RADIUS * PaperHoles.RIM * 2, mesh.vertices[i * 4 + 1].X - mesh.vertices[i * 4].X, 5);
        }
        // Room beyond the holes stays folded to nothing, so it draws no pixel.
        Assert.All(mesh.vertices.Skip(holes.Count * 4), v => Assert.Equal(Vector3.Zero, v));
    }

    /// <summary>
    /// Builds a paper and its decals by hand, without the scene, so that the number and the places
    /// of the holes are exact.
    /// </summary>
    [Fact]
    public void Paper_hole_decals_grow_past_their_first_room_and_start_again_on_a_fresh_sheet()
    {
        var root = new GameObject("Paper");
        var paper = root.AddComponent<PaperTarget>();
        paper.SetUp(25f, SimulationScene.PaperSize, SimulationScene.HOLE_RADIUS, null);
        var holesGo = new GameObject("Holes");
        holesGo.transform.SetParent(root.transform, false);
        holesGo.AddComponent<MeshFilter>();
        holesGo.AddComponent<MeshRenderer>();
        var decals = holesGo.AddComponent<PaperHoles>();
        decals.SetUp(paper, SimulationScene.HOLE_RADIUS);
        // The decals take up the paper's state when a frame runs, so each change below is followed
        // by a step.
        _game.StepFrames(1);
        Assert.Equal(0, decals.DecalMesh.vertexCount); // nothing to draw before the first hole
        Assert.False(holesGo.GetComponent<MeshRenderer>()!.enabled);
        Assert.Same(decals.DecalMesh, holesGo.GetComponent<MeshFilter>()!.sharedMesh);

        // 40 holes in two volleys, past the first room of 32.
        foreach (var n in new[] { 25, 15 })
        {
            // Lays the holes on a grid seven wide, 4 cm apart across and 5 cm up. The last term
            // shifts each volley, so the first hole is at -0.075 m in the volley of 25 and at
            // -0.085 m in the volley of 15, and no two coincide.
            for (var i = 0; i < n; i++) paper.RegisterHit(new Vector3((i % 7 - 3) * 0.04f, (i / 7 - 2) * 0.05f + n * 0.001f, 0));
            _game.StepFrames(1);
        }
        Assert.Equal(40, decals.Shown);
        Assert.True(holesGo.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(decals.DecalMesh.vertexCount >= 160);
        // Each square of four vertices needs two triangles, six indices: 160 vertices would need
        // 240. This holds for the spare room as well.
        Assert.Equal(decals.DecalMesh.vertexCount / 4 * 6, decals.DecalMesh.triangles.Length);
        AssertDecalsOn(decals.DecalMesh, paper.Holes);

        // Cleared and hit again within one frame, so the decals never see an empty sheet. They
        // must drop from 40 to 1 and redraw that one, not take the new hole as an addition.
        paper.Clear();
        paper.RegisterHit(new Vector3(0.1f, -0.1f, 0));
        _game.StepFrames(1);
        Assert.Equal(1, decals.Shown);
        AssertDecalsOn(decals.DecalMesh, paper.Holes);
    }

    [Fact]
    public void The_hall_is_lit_by_its_own_set_within_the_shaders_four_lights()
    {
        Open(new LoadSimulationData(new GunSave("Ar15", "Ar15", false, false), null));
        // The lit shader takes four lights: more would drop the dimmest without a word.
        var lights = Light.GetLights();
        Assert.InRange(lights.Length, 1, 4);
        var ceiling = Assert.Single(lights, l => l.type == LightType.Directional);
        // From above and behind the shooter: it falls on the bench, the rifle and the papers' faces.
        Assert.True(ceiling.transform.forward.Y < -0.5f && ceiling.transform.forward.X > 0.2f, $"the ceiling light shines along {ceiling.transform.forward}");
        foreach (var paper in Range.Targets)
        {
            var p = paper.transform.position;
            // Both vectors point away from the paper's face, one towards the light and one
            // straight out. A product above 0.3 means the light comes in less than about 72
            // degrees off square.
            Assert.True(Vector3.Dot(-ceiling.transform.forward, -paper.transform.forward) > 0.3f, $"the ceiling light misses the face of the {paper.Distance} m paper");
            // The lane runs along X, so a smaller X is on the shooter's side, where the lamp can
            // reach the face. Sixty per cent of its range keeps the paper out of the faint outer
            // part.
            Assert.Contains(lights, l => l.type == LightType.Point && l.transform.position.X < p.X && Vector3.Distance(l.transform.position, p) < l.range * 0.6f);
        }
        var set = Content.Studio.LightingSet.Active;
        Assert.NotNull(set);
        Assert.Equal(0f, set!.sideBoxes);
        // Glowing fittings down the lane, from near the firing line to the far paper, over every lane.
        var diffusers = GameObject.Find("Diffusers")!;
        var glow = diffusers.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.True(glow.TryGetFloat(Content.Studio.LightingSet.EMISSION_PROPERTY, out var e) && e > 0.5f);
        var b = diffusers.GetComponent<MeshRenderer>()!.bounds;
        // The fittings must begin within the first four bays and reach to within one bay of the
        // farthest paper.
        Assert.True(b.min.X < 4 * SimulationScene.BAY && b.max.X > SimulationScene.DISTANCES[^1] - SimulationScene.BAY, $"the fittings run from {b.min.X} to {b.max.X} m");
        Assert.True(b.max.Y < SimulationScene.HALL_HEIGHT - 0.5f, "the fittings hang below the baffles, in sight down the lane");
        Assert.True(b.min.Z < -0.8f && b.max.Z > 0.8f);
    }

    [Fact]
    public void Exit_and_escape_return_to_the_building_scene_with_the_same_save()
    {
        var save = new GunSave("Ar15", "Ar15", false, false);
        var back = 0;
        // The callback counts its calls as well as changing the scene, so the test can tell which
        // Escape really left the range.
        Open(new LoadSimulationData(save, () => { back++; PersistentManager.Instance.LoadScene(SceneNames.BUILDING, save, 0f); }));
        // An enlarged close-up goes back to its corner first; the next Escape leaves.
        var panel = Object.FindObjectOfType<RangePanel>()!;
        Press(ButtonNamed("CloseUp"));
        Assert.True(panel.CloseUpEnlarged);
        _game.Key(KeyCode.Escape);
        _game.StepFrames(2);
        Assert.False(panel.CloseUpEnlarged);
        Assert.Equal(0, back);
        _game.Key(KeyCode.Escape);
        Assert.Equal(1, back);
        WaitForScene(SceneNames.BUILDING);
        Assert.Equal(save, PersistentManager.Instance.TransferObj);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("a gun save sent as text")]
    public void Opened_without_the_gun_to_fire_it_takes_the_last_build_and_still_has_a_way_back(object? transfer)
    {
        Open(transfer);
        Assert.Equal("Ar15", Gun!.GunId);
        // Opening with nothing is an ordinary case and logs no error, while an object of the wrong
        // type must be reported exactly once.
        Assert.Equal(transfer is null ? 0 : 1, _game.Errors.Count(e => e.Contains("shooting scene was handed", StringComparison.Ordinal)));
        Press(ButtonNamed("ExitButton"));
        // No way back was handed over here, so the range has to supply its own, to the building
        // scene.
        WaitForScene(SceneNames.BUILDING);
    }

    [Fact]
    public void A_save_of_a_gun_the_catalogue_lacks_leaves_the_range_without_a_gun_and_every_button_off()
    {
        // Loaded directly and not through Open, whose wait for an initialised gun could not end
        // here.
        PersistentManager.Instance.TransferObj = new LoadSimulationData(new GunSave("Ar9", "Ghost", false, false), null);
        SceneManager.LoadScene(SimulationScene.NAME);
        _game.StepFrames(5);
        Assert.Null(Gun);
        Assert.Equal((false, false, false), Buttons);
        Assert.Contains(_game.Errors, e => e.Contains("Ar9", StringComparison.Ordinal));
    }

    [Fact]
    public void A_silencer_and_a_scope_tighten_the_builds_group()
    {
        Open(new LoadSimulationData(new GunSave("Ar15", "Ar15", false, false), null));
        // Measured before any part is changed, as the figure to compare with.
        var bare = Range.GroupMoa;
        foreach (var part in new[] { "Silencer", "Scope" })
        {
            var go = Gun!.GetComponentsInChildren<BuildItemGoType>(true).Single(i => i.name == part).gameObject;
            // Parts under one parent are alternatives for the same place, so fitting one means
            // switching its siblings off.
            foreach (var sibling in go.transform.parent!.Kids()) sibling.gameObject.SetActive(sibling == go.transform);
        }
        // No frame is stepped after the swap, so the figure must follow the parts as they are
        // fitted at the moment it is read.
        Assert.True(Range.GroupMoa < bare * 0.5f, $"{Range.GroupMoa} vs {bare}");
        Assert.True(Gun!.IsSilenced);
    }

    [Fact]
    public void A_saved_build_comes_to_the_range_as_saved_and_its_silencer_shoots_quietly()
    {
        // A build with the silencer fitted, saved as a player would.
        var built = GunsPersistent.GetGunFromSaved(new GunSave("Ar15", "Ar15", false, false))!;
        // The build is changed and saved only once it is initialised.
        _game.StepUntil(() => built.Initialized, 30, "build initialised");
        var can = built.GetComponentsInChildren<BuildItemGoType>(true).Single(i => i.name == "Silencer").gameObject;
        foreach (var sibling in can.transform.parent!.Kids()) sibling.gameObject.SetActive(sibling == can.transform);
        GunsPersistent.SaveGun(built, "Ar15", "Quiet");
        // The rifle used for saving is removed and a frame stepped, so the one found on the range
        // is made from the save.
        Object.Destroy(built.gameObject);
        _game.StepFrames(1);

        Open(new LoadSimulationData(GunsPersistent.GetGunSave("Ar15", "Quiet"), null));
        Assert.True(Gun!.IsSilenced);
        _game.Key(KeyCode.L);
        WaitIdle();
        _game.Key(KeyCode.Space);
        _game.StepFrames(2);

        Assert.Equal(1, Gun.ShotsFired);
        // The quiet sound must replace the loud one, not play along with it, so both logs are
        // checked.
        Assert.Single(AudioLog.Current.Of("SilencedShot"));
        Assert.Empty(AudioLog.Current.Of("Shot"));
        // A silenced shot must also leave no muzzle flash particles.
        Assert.Equal(0, Gun.MuzzleFlashParticles!.particleCount);
    }
}
