namespace Content.Audio;

/// <summary>
/// The game's sounds as clip assets: made (or read from the cache) once per run at start-up and registered
/// in the resource folder as "Sounds/" + the sound's name, where templates and scenes pick them up.
/// </summary>
public static class GameSounds
{
    public const string RESOURCE_FOLDER = "Sounds/";

    private static readonly RunStatic<Dictionary<GameSound, AudioClip>?> s_clips = new(() => null);

    /// <summary>The resource path of a sound's clip.</summary>
    public static string PathOf(GameSound sound) => RESOURCE_FOLDER + sound;

    /// <summary>
    /// Every sound's clip, loaded on the first call of the run from <paramref name="cache"/> (the data
    /// folder's sound cache when none is given); later calls return the same clips.
    /// </summary>
    public static IReadOnlyDictionary<GameSound, AudioClip> LoadAll(SoundCache? cache = null)
    {
        if (s_clips.Value is { } loaded) return loaded;
        cache ??= SoundCache.InDataFolder();
        var clips = new Dictionary<GameSound, AudioClip>();
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            var samples = cache.Load(sound, out _);
            var clip = AudioClip.Create(sound.ToString(), samples.Length, 1, SoundSynth.SAMPLE_RATE);
            clip.SetData(samples, 0);
            Resources.Register(clip, PathOf(sound));
            clips[sound] = clip;
        }
        s_clips.Value = clips;
        return clips;
    }

    /// <summary>One sound's clip (loading them all on first use).</summary>
    public static AudioClip Clip(GameSound sound) => LoadAll()[sound];
}
