/*
 * Registers the main menu's builder by name; an entry already there stays in place.
 */
using Content.Boot;

namespace Content.Menu;

/// <summary>The main menu's scene.</summary>
public sealed class MenuContent : ISceneSource
{
    public void Register(SceneRegistry scenes)
    {
        if (!scenes.Contains(MenuScene.NAME)) scenes.Register(MenuScene.NAME, MenuScene.Build);
    }
}
