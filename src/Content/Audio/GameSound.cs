namespace Content.Audio;

/// <summary>The sounds the game makes; each is synthesized once and cached in the data folder.</summary>
public enum GameSound
{
    Shot,
    SilencedShot,
    SlideBack,
    SlideForward,
    MagazineOut,
    MagazineIn,
    TriggerClick,
    UiClick,
}
