using Content.Catalogues;

namespace Content.Guns;

/// <summary>
/// The two gun templates, "Ar15" and "Ar308", as an editor would have made them: the rifle's parts and
/// alternatives (<see cref="RifleModel"/>) with the firing gun, its builder, its state keeper and every
/// part builder wired on top (<see cref="RifleTemplateWiring"/>). Templates live under one inactive
/// holder that survives scene loads, so they never run and every copy made with Instantiate starts
/// active in the scene it is made in.
/// </summary>
public static class RifleTemplates
{
    public const string HOLDER_NAME = "GunTemplates";

    /// <summary>The gun ids there are templates for, in catalogue order.</summary>
    public static readonly IReadOnlyList<string> GunIds = ["Ar15", "Ar308"];

    private sealed class RunState
    {
        public GameObject? Holder;
        public Game.Ui.BuildButtonWithAutoText? PartButton;
        public Game.Ui.BuildButtonWithAutoText? FinishButton;
        public readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    }

    private static readonly RunStatic<RunState> s_state = new(() => new RunState());

    /// <summary>The measurements of a gun family; an unknown id is an error naming it.</summary>
    public static RifleFrame FrameOf(string gunId) => gunId switch
    {
        "Ar15" => RifleFrame.Ar15,
        "Ar308" => RifleFrame.Ar308,
        _ => throw new ArgumentException($"There is no gun template for the id '{gunId}' (known: {string.Join(", ", GunIds)}).", nameof(gunId)),
    };

    /// <summary>
    /// The run's template for a gun id, built on first use (the one the "Guns" catalogue holds). Its root
    /// carries <see cref="Game.Gun"/>; copy it with Instantiate, never change it.
    /// </summary>
    public static GameObject Get(string gunId)
    {
        var state = s_state.Value;
        if (state.Templates.TryGetValue(gunId, out var t) && !t.IsDestroyed) return t;
        t = Build(gunId);
        state.Templates[gunId] = t;
        return t;
    }

    /// <summary>
    /// Builds a new template for a gun id under the template holder, loading the catalogues first if
    /// needed. Meshes are shared with the run's other templates of the same family.
    /// </summary>
    public static GameObject Build(string gunId)
    {
        var frame = FrameOf(gunId);
        var content = ContentAssets.Current;
        var state = s_state.Value;
        var cache = GameHost.TryCurrent is null ? null : MeshCacheFolder;
        var prefix = frame.Id + "/";
        if (cache is not null && !state.Meshes.Keys.Any(k => k.StartsWith(prefix, StringComparison.Ordinal)))
            foreach (var mesh in PartMeshCache.TryLoad(cache, frame.Id) ?? [])
                if (mesh.name.StartsWith(prefix, StringComparison.Ordinal)) state.Meshes.TryAdd(mesh.name, mesh);
        var known = state.Meshes.Count;
        var model = new RifleModel(frame, content.Material, state.Meshes);
        var root = model.Build(Holder(state).transform);
        // A family whose meshes had to be made (all or some) keeps them for the next start.
        if (cache is not null && state.Meshes.Count > known)
            PartMeshCache.Save(cache, frame.Id, state.Meshes.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal)).Select(kv => kv.Value).ToList());
        RifleTemplateWiring.Wire(model, content, Buttons(state));
        return root;
    }

    /// <summary>The running game's folder of cached part meshes (in its data folder).</summary>
    public static string MeshCacheFolder => Path.Combine(Application.persistentDataPath, "cache", PartMeshCache.CACHE_FOLDER);

    /// <summary>
    /// Starts reading the cached part meshes of every family on worker threads, so the first screen that
    /// shows a rifle finds them read and checked. The desktop calls it as soon as the data folder is
    /// known, before its window opens; a family whose template is never made only costs the read.
    /// </summary>
    public static void ReadAhead()
    {
        var folder = MeshCacheFolder;
        foreach (var id in GunIds) PartMeshCache.BeginRead(folder, id);
    }

    /// <summary>The run's button templates for part and finish builders, made with the first gun template.</summary>
    private static (Component part, Component finish) Buttons(RunState state)
    {
        if (state.PartButton is not { IsDestroyed: false } || state.FinishButton is not { IsDestroyed: false })
        {
            var holder = Holder(state).transform;
            state.PartButton = PartButtons.Make(holder, PartButtons.PART_BUTTON, finish: false);
            state.FinishButton = PartButtons.Make(holder, PartButtons.FINISH_BUTTON, finish: true);
        }
        return (state.PartButton, state.FinishButton);
    }

    /// <summary>The inactive object templates hang under.</summary>
    public static Transform TemplateHolder => Holder(s_state.Value).transform;

    private static GameObject Holder(RunState state)
    {
        if (state.Holder is { IsDestroyed: false } h) return h;
        h = new GameObject(HOLDER_NAME);
        h.SetActive(false);
        Object.DontDestroyOnLoad(h);
        state.Holder = h;
        return h;
    }
}
