namespace Platform;

/// <summary>One play of a clip: what, when (game time and frame), how loud and where.</summary>
public sealed record AudioPlay(AudioClip Clip, string ClipName, float Time, int Frame, float Volume, Vector3? Position, AudioSource? Source);

/// <summary>
/// Every sound the game played in this run, in order. Tests read it; the desktop listens to
/// <see cref="Played"/> and sends each play to the sound device.
/// </summary>
public sealed class AudioLog
{
    private readonly List<AudioPlay> _plays = new();

    public static AudioLog Current => Of(GameHost.Current);

    public static AudioLog Of(GameHost host) => host.Service<AudioLog>();

    public IReadOnlyList<AudioPlay> Plays => _plays;

    /// <summary>Raised for each play as it happens.</summary>
    public event Action<AudioPlay>? Played;

    /// <summary>Plays whose clip has the given name.</summary>
    public IEnumerable<AudioPlay> Of(string clipName) => _plays.Where(p => p.ClipName == clipName);

    internal void Record(AudioClip clip, float volume, Vector3? position, AudioSource? source)
    {
        var host = GameHost.Current;
        var play = new AudioPlay(clip, clip.name, host.Time.time, host.Time.frameCount, volume, position, source);
        _plays.Add(play);
        Played?.Invoke(play);
    }

    public void Clear() => _plays.Clear();
}
