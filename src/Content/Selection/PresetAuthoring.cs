using System.Collections;
using Content.Boot;
using Content.Interface;
using Database;

namespace Content.Selection;

/// <summary>
/// The authoring tool for the shipped presets (authoring mode only: <c>--editor --scene author-presets</c>):
/// makes each recipe's rifle live, fits its parts, paints it, and saves it into the preset store, which
/// writes the store's JSON back to the assets folder. Then the game quits.
/// </summary>
public static class PresetAuthoring
{
    public const string NAME = "author-presets";

    public static void Build(Scene scene)
    {
        SceneKit.Begin(scene);
        new GameObject("PresetAuthor").AddComponent<PresetAuthor>();
    }
}

/// <summary>Runs the recipes one after another (presets read their looks through one store switch).</summary>
public sealed class PresetAuthor : MonoBehaviour
{
    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (!Application.isEditor)
        {
            Debug.LogError("Presets are authored in authoring mode only (--editor).");
            Application.Quit(1);
            yield break;
        }
        foreach (var recipe in PresetRecipes.All)
        {
            var gun = GunsPersistent.GetGunFromSaved(recipe.GunId, "authoring-" + recipe.Name);
            if (gun is null) { Application.Quit(1); yield break; }
            while (!gun.Initialized) yield return null;
            try { recipe.Apply(gun); }
            catch (InvalidOperationException ex)
            {
                Describe(gun);
                Debug.LogError($"Preset '{recipe.Name}' cannot be made: {ex.Message}");
                Application.Quit(1);
                yield break;
            }
            GunsPersistent.SaveGunPreset(gun, recipe.GunId, recipe.Name, recipe.Locked);
            Debug.Log($"Preset written: {recipe.GunId} {recipe.Name}{(recipe.Locked ? " (locked)" : "")}");
            DestroyImmediate(gun.gameObject);
            yield return null;
        }
        Application.Quit(0);
    }

    /// <summary>Lists the gun's builders and their items in the log, for whoever writes the recipes.</summary>
    private static void Describe(Game.Gun gun)
    {
        foreach (var pb in gun.GunBuilder?.partBuilders ?? [])
        {
            if (pb is ItemablePartBuilder ipb)
                Debug.Log($"  {gun.GunId} builder '{pb.Name}': " + string.Join(", ", ipb.BuildItems.Select(i => $"{i.Name} [{i.Id}]{(ipb.SelectedItem == i ? "*" : "")}")));
            else if (pb is MaterialBuilder mb)
                Debug.Log($"  {gun.GunId} paint '{pb.Name}': colours " + string.Join(", ", mb.colorBuilds.Select(c => c.propertyName + "=" + c.colors.Length)) + "; camo " + mb.TextureBuild.Textures.Length);
            else Debug.Log($"  {gun.GunId} other '{pb.Name}' {pb.GetType().Name}");
        }
    }
}
