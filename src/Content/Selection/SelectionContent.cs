using Content.Boot;
using Game.Ui;

namespace Content.Selection;

/// <summary>The saved-builds and preset carousels.</summary>
public sealed class SelectionContent : ISceneSource
{
    public void Register(SceneRegistry scenes)
    {
        scenes.Register(SceneNames.SAVED_GUNS, SelectionScene.BuildSaved);
        scenes.Register(SceneNames.PRESET, SelectionScene.BuildPreset);
        // The preset authoring tool exists in authoring mode only (--editor): it rewrites a shipped asset.
        if (GameHost.TryCurrent is { Options.IsEditor: true }) scenes.Register(PresetAuthoring.NAME, PresetAuthoring.Build);
    }
}
