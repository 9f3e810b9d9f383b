using System.Buffers.Binary;

namespace Content.Audio;

/// <summary>Sound samples read from or written to a RIFF wave file of 16-bit PCM.</summary>
public readonly record struct WavData(float[] Samples, int SampleRate, int Channels);

/// <summary>
/// Writes and reads 16-bit PCM wave files: the cache format of the game's synthesized sounds, and a file
/// any sound editor opens. Reading rejects anything that is not such a file with a clear message.
/// </summary>
public static class WavFile
{
    private const int HEADER = 44;

    /// <summary>The whole file for interleaved samples in -1..1 (values beyond are clamped).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "One or two channels.");
        var dataBytes = samples.Length * 2;
        var bytes = new byte[HEADER + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HEADER + 2 * i)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }

    /// <summary>
    /// Reads a 16-bit PCM wave file; chunks other than "fmt " and "data" are skipped. Throws
    /// <see cref="InvalidDataException"/> for a truncated file or one in another format.
    /// </summary>
    public static WavData Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a wave file (no RIFF/WAVE header).");
        int rate = 0, channels = 0, bits = 0;
        var pos = 12;
        var haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            var body = pos + 8;
            if (size < 0 || body + (long)size > file.Length) throw new InvalidDataException("The wave file is cut short.");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("The wave format chunk is too short.");
                var format = BinaryPrimitives.ReadInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(file[(body + 14)..]);
                if (format != 1 || bits != 16) throw new InvalidDataException($"Only 16-bit PCM is read (format {format}, {bits} bits).");
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"Unusable wave format: {channels} channels at {rate} Hz.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("The wave data comes before its format.");
                var count = size / 2;
                var samples = new float[count];
                for (var i = 0; i < count; i++)
                    samples[i] = MathF.Max(-1f, BinaryPrimitives.ReadInt16LittleEndian(file[(body + 2 * i)..]) / (float)short.MaxValue);
                return new WavData(samples, rate, channels);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("The wave file has no sound data.");
    }
}
