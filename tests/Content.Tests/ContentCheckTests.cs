using System.Reflection;
using System.Text.Json;
using Content.Boot;
using Database;
using Game.Ui;
using Platform.UI;

namespace Content.Tests;

/// <summary>
/// The content check: every registered scene is built headless and played for 120 frames, and fails
/// on any logged error or warning, any editor-bound call whose method does not resolve, any resource
/// asked for that is not there, and any drawn piece without its mesh, material or picture. The shipped
/// catalogues may hold no field that their records do not declare.
/// </summary>
public class ContentCheckTests
{
    public const int FRAMES = 120;

    /// <summary>Every scene the game registers.</summary>
    public static TheoryData<string> Scenes()
    {
        var registry = new SceneRegistry();
        foreach (var source in GameContent.SceneSources()) GameContent.Register(registry, source);
        var data = new TheoryData<string>();
        foreach (var name in registry.Names) data.Add(name);
        return data;
    }

    /// <summary>What a scene that is arrived at with a value gets, as the screens before it hand it over.</summary>
    private static object? ArrivalValue(string scene)
    {
        var ar15 = Model.Gun.GetGunById("Ar15");
        var save = new GunSave(ar15.Id, ar15.Template!.gameObject.name, false, false);
        return scene switch
        {
            SceneNames.BUILDING => save,
            SceneNames.SIMULATION => new LoadSimulationData(save, null),
            _ => null,
        };
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_registered_scene_builds_and_plays_120_frames_cleanly(string scene)
    {
        using var g = new ContentGame();
        var game = g.Game;
        GameContent.Register(game.Host);
        var missesBefore = Resources.Misses.Count;
        PersistentManager.Instance.TransferObj = ArrivalValue(scene);
        SceneManager.LoadScene(scene);
        game.Step();
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // A scene may move on by itself (the title does): what it leads to must be as clean.
        game.StepFrames(FRAMES - 1);

        var problems = game.Host.Log.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Warning).Select(e => $"{e.Level}: {e.Text}").ToList();
        problems.AddRange(UnresolvedBindings());
        problems.AddRange(Resources.Misses.Skip(missesBefore).Distinct().Select(m => "resource not found: " + m));
        problems.AddRange(BrokenPieces());
        Assert.True(problems.Count == 0, $"{scene}:\n" + string.Join("\n", problems));
    }

    /// <summary>Bound calls (button clicks, back actions, animation events' targets) whose target is gone or has no such public method.</summary>
    private static IEnumerable<string> UnresolvedBindings()
    {
        foreach (var component in Object.FindObjectsOfType<Component>(true))
            foreach (var (path, call) in BoundCalls(component))
            {
                if (call.Target is null || call.Target.IsDestroyed) { yield return $"{Where(component)}.{path}: bound to a missing object ({call.Method})"; continue; }
                var methods = call.Target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == call.Method && m.GetParameters().Length <= 1);
                if (!methods.Any()) yield return $"{Where(component)}.{path}: {call.Target.GetType().Name} has no public method '{call.Method}'";
            }
    }

    private static IEnumerable<(string Path, (Object? Target, string Method) Call)> BoundCalls(Component component)
    {
        for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(component);
                switch (value)
                {
                    case GameEvent e:
                        for (var i = 0; i < e.GetPersistentEventCount(); i++) yield return (f.Name, (e.GetPersistentTarget(i), e.GetPersistentMethodName(i)));
                        break;
                    case not null when value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(GameEvent<>):
                        var count = (int)t.GetMethod(nameof(GameEvent<int>.GetPersistentEventCount))!.Invoke(value, null)!;
                        for (var i = 0; i < count; i++)
                            yield return (f.Name, ((Object?)t.GetMethod(nameof(GameEvent<int>.GetPersistentTarget))!.Invoke(value, [i]), (string)t.GetMethod(nameof(GameEvent<int>.GetPersistentMethodName))!.Invoke(value, [i])!));
                        break;
                }
            }
    }

    /// <summary>Switched-on pieces that cannot be drawn or heard: a renderer without mesh or material, a picture without its texture, a source without its clip's sound.</summary>
    private static IEnumerable<string> BrokenPieces()
    {
        foreach (var r in Object.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.enabled) continue;
            if (r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || mesh.vertexCount == 0) yield return $"{Where(r)}: a renderer without a mesh";
            if (r.sharedMaterial is null) yield return $"{Where(r)}: a renderer without a material";
        }
        foreach (var i in Object.FindObjectsOfType<Image>())
            if (i.sprite is { } s && s.texture is null) yield return $"{Where(i)}: a picture whose sprite has no texture";
        foreach (var a in Object.FindObjectsOfType<AudioSource>())
            if (a.clip is { } c && c.samples == 0) yield return $"{Where(a)}: a sound without samples";
    }

    private static string Where(Component c) => c.transform.GetFullPath() + " " + c.GetType().Name;

    [Fact]
    public void Every_field_of_the_shipped_catalogues_is_declared_by_its_record()
    {
        using var g = new ContentGame();
        var folder = Path.Combine(AppContext.BaseDirectory, "assets");
        var undeclared = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var asset = AssetLibrary.LoadFile(file, out _);
            using var shipped = JsonDocument.Parse(File.ReadAllText(file));
            if (!shipped.RootElement.TryGetProperty("data", out var data)) continue;
            // What the record writes is every field it declares (an absent one as its empty value).
            using var written = JsonDocument.Parse(JsonUtility.ToJson(asset));
            Undeclared(data, written.RootElement, Path.GetFileName(file), undeclared);
        }
        Assert.True(undeclared.Count == 0, "fields no record declares:\n" + string.Join("\n", undeclared));
    }

    [Fact]
    public void The_check_catches_a_field_no_record_declares()
    {
        using var shipped = JsonDocument.Parse("""{"_guns":[{"_id":1,"_colour":"red"}],"_spare":2}""");
        using var written = JsonDocument.Parse("""{"_guns":[{"_id":1}]}""");
        var found = new List<string>();
        Undeclared(shipped.RootElement, written.RootElement, "Guns.json", found);
        Assert.Equal(["Guns.json: _guns[0]._colour", "Guns.json: _spare"], found.Order());
    }

    private static void Undeclared(JsonElement shipped, JsonElement written, string path, List<string> into)
    {
        switch (shipped.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in shipped.EnumerateObject())
                {
                    var at = path.EndsWith(".json", StringComparison.Ordinal) ? $"{path}: {p.Name}" : $"{path}.{p.Name}";
                    if (written.ValueKind != JsonValueKind.Object || !written.TryGetProperty(p.Name, out var w)) into.Add(at);
                    else Undeclared(p.Value, w, at, into);
                }
                break;
            case JsonValueKind.Array when written.ValueKind == JsonValueKind.Array:
                var i = 0;
                foreach (var (s, w) in shipped.EnumerateArray().Zip(written.EnumerateArray())) Undeclared(s, w, $"{path}[{i++}]", into);
                break;
        }
    }
}
