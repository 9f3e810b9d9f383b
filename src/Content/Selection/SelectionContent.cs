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
        scenes.Register(PresetAuthoring.NAME, PresetAuthoring.Build);
    }
}
