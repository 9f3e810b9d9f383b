/*
 * Covers the game's sounds from synthesis to playable clip. SoundSynth makes the samples, WavFile
 * turns them into sixteen-bit wave bytes and back, SoundCache keeps those bytes on disk, and
 * GameSounds hands them out as clips. Fresh output of SoundSynth.Make is the yardstick throughout,
 * so these tests rely on it giving the same samples on each call. The cache and clip tests need a
 * running TestGame first, because the data folder and the error list they check belong to that
 * run.
 */
using Content.Audio;
using Rifleworks.Testing;

namespace Content.Tests.Audio;

public class SoundTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added sound is put through the theory below without
    /// an edit here.
    /// </summary>
    public static TheoryData<GameSound> AllSounds => new(Enum.GetValues<GameSound>());

    private static float Peak(float[] s) => s.Max(MathF.Abs);

    private static float Rms(ReadOnlySpan<float> s)
    {
        // Summed in double so that small squares are not lost in a long sound; the floor of 1
        // below makes an empty span give 0 instead of NaN.
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>Share of sign changes per sample: a rough measure of how bright a sound is.</summary>
    private static float Brightness(float[] s)
    {
        var n = 0;
        // Each comparison with 0 is evaluated before the !=, so this counts neighbours of
        // differing sign, with zero counted as positive. For 0.5, -0.5, -0.2, 0 there are 2
        // changes, and 2 / 4 gives 0.5.
        for (var i = 1; i < s.Length; i++) if (s[i - 1] < 0 != s[i] < 0) n++;
        return n / (float)s.Length;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_audible_within_range_repeatable_and_ends_silently(GameSound sound)
    {
        var a = SoundSynth.Make(sound);
        Assert.Equal(a, SoundSynth.Make(sound));
        Assert.All(a, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.InRange(Peak(a), 0.3f, 1f);
        Assert.InRange(a.Length / (float)SoundSynth.SAMPLE_RATE, 0.05f, 1.0f);
        Assert.True(MathF.Abs(a[^1]) < 1e-3f, "a sound that stops on a loud sample clicks");
    }

    [Fact]
    public void The_sounds_are_told_apart_as_a_player_hears_them()
    {
        var shot = SoundSynth.Make(GameSound.Shot);
        var silenced = SoundSynth.Make(GameSound.SilencedShot);
        // The open shot is the loudest and longest sound; the silencer takes away its crack.
        foreach (var other in Enum.GetValues<GameSound>().Where(s => s != GameSound.Shot))
        {
            var o = SoundSynth.Make(other);
            // Rms times length grows with both loudness and duration: 0.2 over 1000 samples scores
            // 200 and beats 0.3 over 500, which scores 150.
            Assert.True(Rms(shot) * shot.Length > Rms(o) * o.Length, $"{other} carries more energy than the shot");
            Assert.NotEqual(shot, o);
        }
        // Only the first 400 samples are compared, so the opening decides and not the tail. AsSpan
        // throws if either sound is shorter than that.
        Assert.True(Brightness(SoundSynth.Make(GameSound.SilencedShot).AsSpan(0, 400).ToArray()) < Brightness(shot.AsSpan(0, 400).ToArray()));
        Assert.True(silenced.Length < shot.Length);
        // Clicks are short.
        Assert.True(SoundSynth.Make(GameSound.TriggerClick).Length < 0.1f * SoundSynth.SAMPLE_RATE);
        Assert.True(SoundSynth.Make(GameSound.UiClick).Length < 0.1f * SoundSynth.SAMPLE_RATE);
    }

    [Fact]
    public void A_wave_file_keeps_the_samples_to_sixteen_bits_and_clamps_overloads()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, 0.123456f };
        var bytes = WavFile.Encode(samples, 22050);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // A header of 44 bytes, then two bytes for each sample: 44 + 8 * 2 = 60 here.
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        var back = WavFile.Decode(bytes);
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(1, back.Channels);
        var expected = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 1f, -1f, 0.123456f };
        // One sixteen-bit step, about 0.00003, is allowed either way, so both rounding and
        // truncation pass. The inputs 1.7 and -3 must come back as 1 and -1.
        for (var i = 0; i < samples.Length; i++) Assert.InRange(back.Samples[i], expected[i] - 1f / 32767, expected[i] + 1f / 32767);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not riff")]
    [InlineData("cut short")]
    [InlineData("eight bit")]
    [InlineData("no data")]
    public void A_broken_wave_file_is_refused_with_a_reason(string fault)
    {
        var good = WavFile.Encode(new float[100], 44100);
        // The good file is 244 bytes. "cut short" keeps the header and 16 of its 200 data bytes;
        // "eight bit" overwrites the bits-per-sample field at offset 34; "no data" ends before the
        // data chunk and sets the RIFF size to 36 - 8 = 28, so the missing chunk is the only fault
        // left to find.
        var bad = fault switch
        {
            "empty" => [],
            "not riff" => [.. "RIFX"u8.ToArray(), .. good[4..]],
            "cut short" => good[..60],
            "eight bit" => Patch(good, 34, 8),
            "no data" => Patch(good[..36], 4, 28),
            _ => throw new ArgumentException(fault),
        };
        // Throws accepts this exact exception type only, so an index error escaping from the
        // decoder fails the test.
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(bad));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    private static byte[] Patch(byte[] file, int at, short value)
    {
        // Works on a copy so that the caller's array stays intact; two bytes are replaced,
        // starting at the given offset.
        var copy = (byte[])file.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }

    [Fact]
    public void Sounds_are_made_once_and_then_read_from_the_cache_and_a_spoilt_file_is_made_again()
    {
        using var data = new TempFolder("rw-sounds-");
        // Declared after the folder and so disposed before it: the run ends before its data folder
        // goes.
        using var game = new TestGame(new GameHostOptions { DataDirectory = data.Path, Seed = 1 });
        var cache = SoundCache.InDataFolder();
        Assert.StartsWith(data.Path, cache.Folder);

        var made = cache.Load(GameSound.MagazineIn, out var fromCache);
        Assert.False(fromCache);
        Assert.True(File.Exists(cache.FileOf(GameSound.MagazineIn)));
        // With the version in the name, raising VERSION makes the cache look for a different file,
        // and sounds from an older synthesis are not picked up.
        Assert.Contains($"v{SoundSynth.VERSION}", Path.GetFileName(cache.FileOf(GameSound.MagazineIn)));

        // What is in the file is what comes back: write a marker signal in its place.
        var marker = Enumerable.Range(0, 500).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray();
        File.WriteAllBytes(cache.FileOf(GameSound.MagazineIn), WavFile.Encode(marker, SoundSynth.SAMPLE_RATE));
        var read = cache.Load(GameSound.MagazineIn, out fromCache);
        Assert.True(fromCache);
        Assert.Equal(500, read.Length);
        Assert.InRange(read[10], marker[10] - 1e-4f, marker[10] + 1e-4f);

        // The second case is a valid wave file at the wrong rate, so decoding without an error is
        // not enough: the cache has to compare the sample rate too.
        foreach (var spoilt in new[] { "garbage"u8.ToArray(), WavFile.Encode(marker, 8000) })
        {
            File.WriteAllBytes(cache.FileOf(GameSound.MagazineIn), spoilt);
            var again = cache.Load(GameSound.MagazineIn, out fromCache);
            Assert.False(fromCache);
            Assert.Equal(made, again);
            // The spoilt file must also be replaced on disk, or every later load would have to
            // make the sound again.
            Assert.Equal(made.Length, WavFile.Decode(File.ReadAllBytes(cache.FileOf(GameSound.MagazineIn))).Samples.Length);
        }
        // One message per spoilt file; the very first load, which found no file, must not report
        // anything.
        Assert.Equal(2, game.Errors.Count(e => e.Contains("making it again")));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_the_sound()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "rw-sounds-file-" + Guid.NewGuid().ToString("N")[..10]);
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            using var game = new TestGame();
            // No folder can be created beneath a plain file, so caching fails here whatever rights
            // the user has.
            var cache = new SoundCache(Path.Combine(blocker, "sounds"));
            var s = cache.Load(GameSound.UiClick, out var fromCache);
            Assert.False(fromCache);
            Assert.Equal(SoundSynth.Make(GameSound.UiClick), s);
            Assert.Contains(game.Errors, e => e.Contains("cannot be cached"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}

public class GameSoundsTests
{
    [Fact]
    public void Start_up_registers_every_sound_as_a_clip_once_per_run()
    {
        using var folder = new TempFolder("rw-clips-");
        using (var game = new TestGame(new GameHostOptions { DataDirectory = folder.Path, Seed = 1 }))
        {
            var clips = GameSounds.LoadAll();
            Assert.Equal(Enum.GetValues<GameSound>().Length, clips.Count);
            Assert.Same(clips, GameSounds.LoadAll());
            foreach (var (sound, clip) in clips)
            {
                Assert.Same(clip, Resources.Load<AudioClip>(GameSounds.PathOf(sound)));
                Assert.Equal(SoundSynth.SAMPLE_RATE, clip.frequency);
                Assert.Equal(1, clip.channels);
                var data = new float[clip.samples];
                clip.GetData(data, 0);
                // Exact equality holds in this first run because the clips carry the synthesised
                // samples, not ones rounded by a trip through the file.
                Assert.Equal(SoundSynth.Make(sound), data);
            }
            Assert.Equal(clips.Count, Directory.GetFiles(SoundCache.InDataFolder().Folder, "*.wav").Length);
        }
        // The next start reads the cached files: the clips match the synthesis to sixteen bits.
        using (var game = new TestGame(new GameHostOptions { DataDirectory = folder.Path, Seed = 1 }))
        {
            var shot = GameSounds.Clip(GameSound.Shot);
            var data = new float[shot.samples];
            shot.GetData(data, 0);
            var made = SoundSynth.Make(GameSound.Shot);
            Assert.Equal(made.Length, data.Length);
            // The margin is slightly wider than one sixteen-bit step of 1 / 32767.
            Assert.All(Enumerable.Range(0, made.Length), i => Assert.InRange(data[i] - made[i], -1f / 32000, 1f / 32000));
        }
    }
}
