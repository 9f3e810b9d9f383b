namespace Platform;

/// <summary>
/// A sound in memory: PCM float samples in -1..1, interleaved by channel. <see cref="samples"/> counts
/// frames (one sample per channel each).
/// </summary>
public sealed class AudioClip : Object
{
    private float[] _data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "A clip cannot have a negative length.");
        if (channels < 1 || channels > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip needs a positive sample rate.");
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = lengthSamples;
        _data = new float[lengthSamples * channels];
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false) =>
        new(name, lengthSamples, channels, frequency);

    public int channels { get; }
    public int frequency { get; }
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Grows on every <see cref="SetData"/>, so the desktop reloads the sound.</summary>
    public int Version { get; private set; }

    /// <summary>Copies interleaved samples in from frame <paramref name="offsetSamples"/>; values are clamped to -1..1.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        var start = offsetSamples * channels;
        if (start < 0 || start > _data.Length) return false;
        var n = Math.Min(data.Length, _data.Length - start);
        for (var i = 0; i < n; i++) _data[start + i] = Math.Clamp(data[i], -1f, 1f);
        Version++;
        return true;
    }

    /// <summary>Copies interleaved samples out from frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        var start = offsetSamples * channels;
        if (start < 0 || start > _data.Length) return false;
        Array.Copy(_data, start, data, 0, Math.Min(data.Length, _data.Length - start));
        return true;
    }

    /// <summary>The samples without copying, for the desktop's upload.</summary>
    public ReadOnlySpan<float> Data => _data;
}
