namespace Platform;

/// <summary>One play of a clip: what, when (game time and frame), how loud and where.</summary>
public sealed record AudioPlay(AudioClip Clip, string ClipName, float Time, int Frame, float Volume, Vector3? Position, AudioSource? Source);

/// <summary>
/// The sounds the game played in this run: the last <see cref="CAPACITY"/> plays in order, and a
/// running count of every play, in all and per clip, since the run started. The range plays one shot
/// per round, so an afternoon of fire would otherwise keep every play (and the object that made it)
/// for the rest of the run. Tests and scripts ask the counts ("was the shot heard five times") and read
/// the recent plays; the desktop listens to <see cref="Played"/> and sends each play to the sound device.
/// </summary>
public sealed class AudioLog
{
    /// <summary>How many of the latest plays are kept.</summary>
    public const int CAPACITY = 512;

    private readonly Recent _recent;
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public AudioLog() : this(CAPACITY) { }

    /// <summary>A log that keeps the last <paramref name="capacity"/> plays (at least one).</summary>
    public AudioLog(int capacity) => _recent = new Recent(Math.Max(1, capacity));

    public static AudioLog Current => Of(GameHost.Current);

    public static AudioLog Of(GameHost host) => host.Service<AudioLog>();

    /// <summary>The latest plays, oldest first: every play of the run until there are more than the log keeps.</summary>
    public IReadOnlyList<AudioPlay> Plays => _recent;

    /// <summary>Every play since the run started (or the last <see cref="Clear"/>), also those no longer kept.</summary>
    public long Total { get; private set; }

    /// <summary>Raised for each play as it happens.</summary>
    public event Action<AudioPlay>? Played;

    /// <summary>The kept plays whose clip has the given name (see <see cref="CountOf"/> for all of them).</summary>
    public IEnumerable<AudioPlay> Of(string clipName) => _recent.Where(p => p.ClipName == clipName);

    /// <summary>How many times a clip of the given name was played since the run started, also plays no longer kept.</summary>
    public int CountOf(string clipName) => _counts.GetValueOrDefault(clipName);

    /// <summary>The name of every clip heard since the run started (or the last <see cref="Clear"/>).</summary>
    public IEnumerable<string> ClipNames => _counts.Keys;

    internal void Record(AudioClip clip, float volume, Vector3? position, AudioSource? source)
    {
        var host = GameHost.Current;
        var play = new AudioPlay(clip, clip.name, host.Time.time, host.Time.frameCount, volume, position, source);
        _recent.Add(play);
        Total++;
        _counts[play.ClipName] = CountOf(play.ClipName) + 1;
        Played?.Invoke(play);
    }

    /// <summary>Forgets every play and every count.</summary>
    public void Clear()
    {
        _recent.Clear();
        _counts.Clear();
        Total = 0;
    }

    /// <summary>A ring of the latest plays that reads as a list, oldest first.</summary>
    private sealed class Recent(int capacity) : IReadOnlyList<AudioPlay>
    {
        private readonly AudioPlay[] _ring = new AudioPlay[capacity];
        private int _start;

        public int Count { get; private set; }

        public AudioPlay this[int index] =>
            (uint)index < (uint)Count ? _ring[(_start + index) % _ring.Length] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(AudioPlay play)
        {
            if (Count < _ring.Length)
            {
                _ring[(_start + Count) % _ring.Length] = play;
                Count++;
                return;
            }
            // Full: the oldest play gives its place to the newest.
            _ring[_start] = play;
            _start = (_start + 1) % _ring.Length;
        }

        public void Clear()
        {
            Array.Clear(_ring);
            _start = 0;
            Count = 0;
        }

        public IEnumerator<AudioPlay> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
