/*
 * Plays the clips announced by the audio log's Played event through Raylib. The constructor
 * subscribes only once a device is ready, so a silent run never reaches Play. Each clip keeps a
 * cached list of voices, the first holding the samples and the rest aliases of it, which lets a
 * clip overlap itself. Dispose unsubscribes before it unloads the voices and closes the device.
 */
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Sends every play of the run's audio log to the sound device. Without a device (or with --mute) the
/// game stays silent and says so once in the log; the log of plays is kept either way.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private const int MAX_VOICES_PER_CLIP = 8;

    private readonly Dictionary<AudioClip, (int Version, List<Sound> Voices)> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly AudioLog _log;
    private readonly bool _ready;

    public SoundPlayer(GameHost host, bool mute)
    {
        _log = AudioLog.Of(host);
        if (mute)
        {
            host.Log.Write(LogLevel.Info, "Sound is off (--mute).");
            return;
        }
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            host.Log.Write(LogLevel.Warning, "No sound device could be opened: the game plays silently.");
            return;
        }
        _log.Played += Play;
    }

    public bool Ready => _ready;

    private void Play(AudioPlay play)
    {
        if (play.Clip.IsDestroyed || play.Clip.samples == 0) return;
        // A changed Version means the cached samples are stale, so the old voices are unloaded
        // before the clip is converted again.
        if (!_sounds.TryGetValue(play.Clip, out var entry) || entry.Version != play.Clip.Version)
        {
            if (entry.Voices is not null) Unload(entry.Voices);
            entry = (play.Clip.Version, new List<Sound> { Load(play.Clip) });
            _sounds[play.Clip] = entry;
        }
        var voices = entry.Voices;
        var voice = voices.FirstOrDefault(v => !Raylib.IsSoundPlaying(v));
        // FirstOrDefault yields a zeroed Sound when all voices are busy, so a FrameCount of 0
        // means none is free.
        if (voice.FrameCount == 0)
        {
            // At the limit the first voice is restarted, cutting off what it was playing.
            if (voices.Count >= MAX_VOICES_PER_CLIP) voice = voices[0];
            else { voice = Raylib.LoadSoundAlias(voices[0]); voices.Add(voice); }
        }
        Raylib.SetSoundVolume(voice, play.Volume);
        Raylib.PlaySound(voice);
    }

    private static Sound Load(AudioClip clip)
    {
        var data = clip.Data;
        var bytes = (short*)Raylib.MemAlloc((uint)(data.Length * sizeof(short)));
        // Scales to 16 bits and clamps louder samples: 1.5 gives 49150, stored as 32767.
        for (var i = 0; i < data.Length; i++) bytes[i] = (short)Math.Clamp((int)MathF.Round(data[i] * 32767f), short.MinValue, short.MaxValue);
        var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = bytes };
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy by now, so this frees the buffer allocated above.
        Raylib.UnloadWave(wave);
        return sound;
    }

    private static void Unload(List<Sound> voices)
    {
        // Aliases share the first voice's samples, so they go before it.
        for (var i = voices.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
        if (voices.Count > 0) Raylib.UnloadSound(voices[0]);
    }

    public void Dispose()
    {
        if (!_ready) return;
        _log.Played -= Play;
        foreach (var e in _sounds.Values) Unload(e.Voices);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
