namespace Platform;

/// <summary>
/// Plays clips from a scene object. Every play is recorded in the run's <see cref="AudioLog"/>;
/// <see cref="isPlaying"/> follows the clip's length in game time.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool playOnAwake;
    public bool mute;

    [NonSerialized] private float _playingUntil = float.NegativeInfinity;

    /// <summary>Starts the clip when the source is enabled with <see cref="playOnAwake"/> set.</summary>
    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    /// <summary>True from <see cref="Play"/> until the clip's length has passed, or until <see cref="Stop"/>.</summary>
    public bool isPlaying => !IsDestroyed && GameHost.Current.Time.time < _playingUntil;

    /// <summary>Plays <see cref="clip"/> from the start; logs a warning when there is none.</summary>
    public void Play()
    {
        if (clip is null) { Debug.LogWarning("AudioSource has no clip to play", this); return; }
        _playingUntil = GameHost.Current.Time.time + clip.length;
        if (!mute) AudioLog.Current.Record(clip, Math.Clamp(volume, 0f, 1f), transform.position, this);
    }

    public void Stop() => _playingUntil = float.NegativeInfinity;

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) { Debug.LogWarning("PlayOneShot was given no clip", this); return; }
        if (!mute) AudioLog.Current.Record(oneShot, Math.Clamp(volume * volumeScale, 0f, 1f), transform.position, this);
    }

    /// <summary>Plays a clip once at a world point with a volume (0..1), without a source object.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) { Debug.LogWarning("PlayClipAtPoint was given no clip"); return; }
        AudioLog.Current.Record(clip, Math.Clamp(volume, 0f, 1f), position, null);
    }
}
