/*
 * Gives drawing code read access to the run's renderers, particle systems, scenes and components,
 * looking each up when asked and storing only the host.
 */
namespace Platform;

/// <summary>The run's answer to <see cref="IDrawingFeed"/>, reading the live sets the engine keeps anyway.</summary>
internal sealed class DrawingFeed : IDrawingFeed
{
    private static readonly Material?[] NoMaterials = [];
    private readonly GameHost _host;

    public DrawingFeed(GameHost host) => _host = host;

    public IReadOnlyList<Renderer> Renderers => LiveSet<Renderer>.Of(_host).Live();

    public IReadOnlyList<Material?> MaterialsOf(Renderer renderer) => renderer?.DrawMaterials ?? NoMaterials;

    /// <summary>
    /// Looks the world up without ParticleWorld.Of, which would also hook its Step into the frame;
    /// a run without one gives an empty list.
    /// </summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems =>
        _host.TryGetService<ParticleWorld>(out var world) && world is not null ? world.Live() : [];

    public IEnumerable<Scene> LoadedScenes => _host.SceneManagement.LoadedScenes();

    public IReadOnlyList<Component> ComponentsOf(GameObject gameObject) => gameObject.GetComponents<Component>();
}
