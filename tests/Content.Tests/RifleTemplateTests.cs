/*
 * Spawns copies of the rifle templates and checks that they are wired correctly and survive
 * saving. The first tests walk the part builders of a fresh copy: what is selected, what each item
 * refers to and how much choice there is. The later ones change selections and check what follows,
 * from the muzzle entries and the muzzle mount to a second copy spawned under the same name. That
 * name ties a copy to its stored look, so each test picks its names with care. Look turns a gun
 * into text for comparison, and IsUnder tells the copy's own parts from foreign ones.
 */
using Content.Catalogues;
using Content.Guns;
using Content.Viewer;
using Database;

namespace Content.Tests;

public class RifleTemplateTests
{
    /// <summary>
    /// Taken from the template list, so a family added there runs through the theories here as
    /// well.
    /// </summary>
    public static readonly TheoryData<string> GunIds = new(RifleTemplates.GunIds);

    [Theory]
    [MemberData(nameof(GunIds))]
    public void Every_part_builder_starts_with_exactly_one_item_shown_committed_and_saved(string gunId)
    {
        using var g = new ContentGame();
        var gun = g.Spawn(gunId, gunId + "-Fresh");
        var builders = gun.GunBuilder!.partBuilders;
        Assert.All(builders, b => Assert.Same(gun, b.Gun));
        foreach (var b in builders.OfType<ItemablePartBuilder>())
        {
            Assert.True(b.Initialized, b.Name);
            // Each item is paired with its index because CurrentlyActive and Selected hold
            // positions in BuildItems, not item ids.
            var active = b.BuildItems.Select((item, i) => (item, i)).Where(x => x.item.Active).ToList();
            Assert.True(active.Count == 1, $"{b.Name} shows {active.Count} items");
            Assert.Equal(active[0].i, b.CurrentlyActive);
            Assert.Equal(active[0].i, b.Selected);
            Assert.False(b.dirty, b.Name);
        }
        // Part objects: exactly one alternative of each category is switched on.
        foreach (var b in builders.OfType<GoTypePartBuilder>())
            Assert.Single(b.BuildItems.Cast<IBuildItemGoType>(), i => i.PartGO.activeSelf);
        // The gun's builder has a dirty flag of its own, checked apart from those of the part
        // builders.
        Assert.False(gun.GunBuilder.dirty);
    }

    /// <summary>
    /// The rules depend on the kind of builder: part objects must lie inside the copy, finishes
    /// must be the catalogue's own materials, and paint must target a renderer of the copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(GunIds))]
    public void Every_item_resolves_to_a_part_of_this_gun_or_a_material_of_the_catalogue(string gunId)
    {
        using var g = new ContentGame();
        var gun = g.Spawn(gunId, gunId + "-Resolve");
        var root = gun.transform;
        foreach (var b in gun.GunBuilder!.partBuilders)
        {
            switch (b)
            {
                case GoTypePartBuilder go:
                    foreach (var item in go.BuildItems.Cast<IBuildItemGoType>())
                    {
                        // References point into the copy, never back into the template.
                        Assert.True(IsUnder(item.PartGO.transform, root), $"{item.Name} of {b.Name} is not part of the gun copy");
                        Assert.NotNull(item.Icon);
                        Assert.False(string.IsNullOrWhiteSpace(item.Name));
                        // An extra that is not a part builder becomes null in the cast and fails
                        // here too, as the list holds no null.
                        Assert.All(item.Extras, e => Assert.Contains(e as IPartBuild, gun.GunBuilder.partBuilders));
                    }
                    break;
                case MaterialTypePartBuilder mat:
                    Assert.All(mat.BuildItems.Cast<IBuildItemMaterialType>(), item =>
                    {
                        Assert.NotNull(item.Material);
                        // Loading by the material's own name must give the very same object, so an
                        // item holding a private copy of a catalogue material fails.
                        Assert.Same(item.Material, Resources.Load<Material>(item.Material!.name));
                        // A finish names exactly one extra, the paint builder that belongs to it,
                        // and that builder must sit in this copy.
                        var paint = Assert.IsType<MaterialBuilder>(Assert.Single(item.Extras));
                        Assert.True(IsUnder(paint.transform, root));
                    });
                    break;
                case MaterialBuilder paint:
                    Assert.NotNull(paint.sampleMaterial);
                    Assert.True(IsUnder(paint.meshRenderer!.transform, root), $"{paint.Name} paints outside the gun");
                    Assert.True(paint.colorBuilds.Length == 4 && paint.colorBuilds.All(c => c.colors.Length >= 12), paint.Name);
                    Assert.True(paint.TextureBuild.Textures.Length >= 11, paint.Name);
                    break;
                // A new kind of builder fails here until it gets a case with rules of its own.
                default:
                    Assert.Fail($"Unexpected part builder {b.GetType().Name}");
                    break;
            }
        }
        // Every itemable builder gets a button that follows its part; finish builders get the finish button.
        foreach (var b in gun.GunBuilder.partBuilders.OfType<ItemablePartBuilder>())
        {
            var ui = gun.GunBuilder.GetPartBuilderUIDetails(b);
            // The pattern rejects a null target before IsUnder is asked, so a missing target fails
            // with the builder's name in the message.
            Assert.True(ui.targetTransform is { } t && IsUnder(t, root), $"{b.Name} has no part to follow");
            Assert.Equal(b is MaterialTypePartBuilder ? "FinishButton" : "PartButton", ui.buttonTemplate!.name);
        }
        var entry = Model.Gun.GetGunById(gunId);
        // The catalogue entry must point at the template object itself, not at another build of
        // the same family.
        Assert.Same(RifleTemplates.Get(gunId), entry.Template!.gameObject);
        Assert.Equal(gunId, entry.Template.GunId);
        Assert.False(string.IsNullOrWhiteSpace(entry.TypeName));
        // Sequences are compared in order, so reordering the stats fails as surely as dropping
        // one.
        Assert.Equal([StatsType.FireRate, StatsType.MagazineSize, StatsType.Accuracy], entry.Stats.Select(s => s.type));
    }

    [Theory]
    [MemberData(nameof(GunIds))]
    public void Each_rifle_offers_real_alternatives_finishes_and_firing_parts(string gunId)
    {
        using var g = new ContentGame();
        var gun = g.Spawn(gunId, gunId + "-Offer");
        var builders = gun.GunBuilder!.partBuilders;
        // Counts only categories with three or more items: at least six of parts and four of
        // finishes.
        Assert.True(builders.OfType<GoTypePartBuilder>().Count(b => b.BuildItems.Length >= 3) >= 6);
        Assert.True(builders.OfType<MaterialTypePartBuilder>().Count(b => b.BuildItems.Length >= 3) >= 4);
        var muzzles = builders.OfType<GoTypePartBuilder>().Single(b => b.Name == "Muzzle Device");
        Assert.Contains(muzzles.BuildItems, i => i.Name == "Silencer");

        // The muzzle entries follow the fitted device: a flash point, and none behind the silencer.
        var provider = gun.GetComponent<ShootDetailsProvider>()!;
        // The state before the selection is checked first, so the asserts after it prove that
        // choosing the silencer made the change.
        Assert.False(provider.isSilencer);
        Assert.NotNull(provider.MuzzleFlashPoint);
        var silencer = muzzles.BuildItems.First(i => i.Name == "Silencer");
        // The provider has to follow the selection at once; neither a commit nor a frame comes
        // between this call and the checks.
        Assert.True(muzzles.SelectItem(silencer.Id));
        Assert.True(provider.isSilencer);
        Assert.Null(provider.MuzzleFlashPoint);

        Assert.NotNull(gun.Trigger);
        Assert.True(IsUnder(gun.Trigger!.transform, gun.transform));
        Assert.NotNull(gun.Trigger.TriggerAudioClip);
        // The flash and the two ejection emitters wait for the gun: nothing plays in the building scene.
        var emitters = gun.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.Equal(["MuzzleFlash", "EjectShell", "EjectBullet"], emitters.Select(e => e.name));
        // A count of zero straight after spawning would prove little, so the emitters first get
        // three frames in which they could have started.
        g.Game.StepFrames(3);
        Assert.All(emitters, e => Assert.Equal(0, e.particleCount));
        var anim = gun.GetComponent<Animation>()!;
        Assert.Equal([RifleFiringParts.FIRE_CLIP, RifleFiringParts.LOAD_CLIP, RifleFiringParts.RELOAD_CLIP], anim.clips.Select(c => c.name));
        // Every curve of the clips drives an object of the gun.
        Assert.All(anim.clips.SelectMany(c => c.bindings), b => Assert.NotNull(gun.transform.Find(b.path)));
    }

    [Fact]
    public void Muzzle_devices_stay_on_the_muzzle_of_the_fitted_barrel()
    {
        using var g = new ContentGame();
        var gun = g.Spawn("Ar15", "Ar15-Barrels");
        var barrels = gun.GunBuilder!.partBuilders.OfType<GoTypePartBuilder>().Single(b => b.Name == "Barrel");
        var mount = gun.GetComponentInChildren<MuzzleMount>()!;
        foreach (var barrel in barrels.BuildItems.Cast<IBuildItemGoType>())
        {
            barrels.SelectItem(barrel.Id);
            // The mount is measured only after a frame has run, which gives it the chance to move
            // to the newly selected barrel.
            g.Game.Step();
            var muzzle = barrel.PartGO.transform.Find("MuzzlePoint")!.position;
            // Both positions are in world space, and the tolerance is a tenth of a millimetre.
            Assert.True(Vector3.Distance(muzzle, mount.transform.position) < 1e-4f, barrel.Name);
        }
    }

    /// <summary>
    /// Runs a full round trip: change a copy, save it, spawn another under the same name and
    /// compare the two looks as text.
    /// </summary>
    [Theory]
    [MemberData(nameof(GunIds))]
    public void A_copy_saves_its_look_and_a_new_copy_restores_it_unchanged(string gunId)
    {
        using var g = new ContentGame();
        var name = gunId + "-My Build";
        var gun = g.Spawn(gunId, name);
        var builders = gun.GunBuilder!.partBuilders;
        // Change a part, a finish and the paint of everything.
        var stocks = builders.OfType<GoTypePartBuilder>().Single(b => b.Name == "Stock");
        // Index 2 needs at least three stocks. The item is selected and then committed, before the
        // gun is saved.
        Assert.True(stocks.SelectItem(stocks.BuildItems[2].Id));
        stocks.CommitSelection();
        var upper = builders.OfType<MaterialTypePartBuilder>().Single(b => b.Name == "Upper Receiver Finish");
        upper.SelectItem("CeramicFde");
        upper.CommitSelection();
        // The paint goes on after the finish, so the checks below can find both on one renderer:
        // the finish in the material's name, the scheme in its detail texture.
        Assert.True(PaintSchemes.Apply(gun, PaintSchemes.All[0]) > 10);
        gun.Save();
        Assert.False(gun.GunBuilder.dirty);
        // Captured as text now, so nothing that happens to the first copy later can alter the
        // expected value.
        var saved = Look(gun);

        var again = g.Spawn(gunId, name);
        Assert.Equal(saved, Look(again));
        // The part is looked up by path in the new copy, using the object name from the first,
        // since both copies name their parts alike.
        Assert.True(again.transform.Find("Stocks/" + ((IBuildItemGoType)stocks.BuildItems[2]).PartGO.name)!.gameObject.activeSelf);
        var upperRenderer = again.transform.Find("Receiver/UpperReceiver")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("CeramicFde (Instance)", upperRenderer.material!.name);
        Assert.Equal("CamoWoodland", upperRenderer.material.GetTexture("_DetailTex1")!.name);
        Assert.Empty(g.Game.Errors);

        // A copy under another name has nothing stored and keeps the template's look.
        var other = g.Spawn(gunId, gunId + "-Other");
        // Also guards the comparison itself: if Look gave the same text for every gun, the
        // equality above would pass for nothing.
        Assert.NotEqual(saved, Look(other));
    }

    /// <summary>The captured look of a gun (flags, materials, tints, masks) as its stored document text, without its name.</summary>
    private static string Look(global::Game.Gun gun)
    {
        var tree = gun.gameObject.ToSave(null, RifleTemplateWiring.IGNORED_IN_SAVES)!;
        // The name is blanked because it differs between copies; otherwise the comparison with the
        // other copy would succeed on the name alone.
        tree.name = "";
        return JsonUtility.ToJson(new SaveSceneObjectJson(tree, 0, 0, null));
    }

    /// <summary>
    /// Climbs the parents from t, starting with t itself, so root counts as under itself. Running
    /// out of parents means t belongs to another hierarchy, such as the template's.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
