namespace Content.Audio;

/// <summary>
/// Keeps the synthesized sounds as wave files in a cache folder, so start-up reads them instead of
/// making them again. A file named for an older synthesis, or one that cannot be read, is replaced by
/// a fresh synthesis; a folder that cannot be written only costs the synthesis on the next start.
/// </summary>
public sealed class SoundCache
{
    public const string FOLDER_NAME = "sounds";

    public SoundCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    /// <summary>The cache folder inside the game's data folder.</summary>
    public static SoundCache InDataFolder() => new(Path.Combine(Application.persistentDataPath, "cache", FOLDER_NAME));

    public string Folder { get; }

    /// <summary>The file of a sound; its name carries the synthesis version, so a changed sound gets a new file.</summary>
    public string FileOf(GameSound sound) => Path.Combine(Folder, $"{sound}-v{SoundSynth.VERSION}.wav");

    /// <summary>The sound's samples from its cached file, or synthesized (and cached) when the file is missing or unusable.</summary>
    public float[] Load(GameSound sound, out bool fromCache)
    {
        var file = FileOf(sound);
        if (File.Exists(file))
        {
            try
            {
                var wav = WavFile.Decode(File.ReadAllBytes(file));
                if (wav.SampleRate == SoundSynth.SAMPLE_RATE && wav.Channels == 1 && wav.Samples.Length > 0)
                {
                    fromCache = true;
                    return wav.Samples;
                }
                Debug.LogError($"Cached sound {file} has the wrong format ({wav.Channels} channels at {wav.SampleRate} Hz); making it again.");
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Cached sound {file} cannot be read ({e.Message}); making it again.");
            }
        }
        fromCache = false;
        var samples = SoundSynth.Make(sound);
        try
        {
            var bytes = WavFile.Encode(samples, SoundSynth.SAMPLE_RATE);
            AtomicFile.Write(file, s => s.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Sound {sound} cannot be cached in {Folder} ({e.Message}); it will be made again next start.");
        }
        return samples;
    }
}
