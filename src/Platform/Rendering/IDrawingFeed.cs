namespace Platform;

/// <summary>
/// What a drawing host (the desktop window, a screenshot or dump tool) reads from a run to show it.
/// Everything here is read-only and copies nothing: a host reads it once per frame, after the frame's
/// <c>LateUpdate</c> and before its end-of-frame routines, and must not keep the lists between frames
/// (they are reused). Get it from <see cref="GameHost.Drawing"/>.
/// </summary>
public interface IDrawingFeed
{
    /// <summary>
    /// Every live renderer of the run, in the order they were attached, including hidden ones (check
    /// <see cref="Renderer.isVisible"/>). Destroyed renderers have left the list.
    /// </summary>
    IReadOnlyList<Renderer> Renderers { get; }

    /// <summary>
    /// The materials a renderer draws with, as they stand: reading them never makes the renderer's
    /// own copies the way <see cref="Renderer.materials"/> does, so drawing leaves material names alone.
    /// </summary>
    IReadOnlyList<Material?> MaterialsOf(Renderer renderer);

    /// <summary>Every particle system of the run that has not been destroyed, live or idle.</summary>
    IReadOnlyList<ParticleSystem> ParticleSystems { get; }

    /// <summary>
    /// The loaded scenes: the active one first, a scene being loaded once its objects exist, and last the
    /// scene that holds objects kept across loads.
    /// </summary>
    IEnumerable<Scene> LoadedScenes { get; }

    /// <summary>The components of an object in the order they were added, Transform first, none destroyed.</summary>
    IReadOnlyList<Component> ComponentsOf(GameObject gameObject);
}
