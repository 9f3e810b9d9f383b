namespace Game.Ui;

/// <summary>
/// The names of the game's scenes, in the build order the game registers them. Every scene change and
/// every scene registration uses these names, so a renamed scene is changed in one place.
/// </summary>
public static class SceneNames
{
    /// <summary>Build index 0: the start-up, which moves on to the title before its first frame.</summary>
    public const string STARTUP = "Startup";

    /// <summary>Build index 1: the main menu (the between-scene video pacing counts arrivals here).</summary>
    public const string MAIN_MENU = "MainMenu";

    /// <summary>The load mode: the carousel of the player's saved builds.</summary>
    public const string SAVED_GUNS = "SavedGuns";

    /// <summary>The pre-built mode: the carousel of the shipped presets.</summary>
    public const string PRESET = "Preset";

    /// <summary>The build mode's gun-family chooser.</summary>
    public const string CHOOSER = "AR 15 or 308";

    /// <summary>The building scene; its transfer value is the <c>GunSave</c> to build.</summary>
    public const string BUILDING = "BuildingScene";

    /// <summary>The shooting scene; its transfer value is a <c>LoadSimulationData</c>.</summary>
    public const string SIMULATION = "Simulation";

    /// <summary>
    /// The title the start-up leads to: a painted rifle under the studio light, the game's name and
    /// "Click to start", which fades into the main menu. It comes last in the build order, so the
    /// indices the game keeps by (the menu's 1 for the between-scene video pacing, the building
    /// scene's for its stored tab choices) stay what they were before it.
    /// </summary>
    public const string TITLE = "Title";

    /// <summary>The game's scenes in build order.</summary>
    public static readonly IReadOnlyList<string> BuildOrder = [STARTUP, MAIN_MENU, SAVED_GUNS, PRESET, CHOOSER, BUILDING, SIMULATION, TITLE];
}
