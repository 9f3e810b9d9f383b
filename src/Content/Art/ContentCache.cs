using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Content.Art;

/// <summary>
/// Keeps pictures the game derives from its content (camouflage masks, the chooser's gun pictures) in
/// the data folder's <c>cache/</c>, so a later start reads them instead of making them again. A file is
/// named by a hash of everything the picture is made from, so changed content simply misses and is made
/// afresh; a file that is short, damaged (its checksum does not match) or of another size is ignored and
/// replaced. Files are written through a temporary file and a rename, so a crash never leaves half a
/// picture behind; a folder that cannot be written only costs the making on the next start.
/// <para>A file: "RWPX", width and height (two 32-bit little-endian numbers), the RGBA bytes row by row
/// (row 0 at the bottom), then the SHA-256 of all that.</para>
/// </summary>
public sealed class ContentCache
{
    private static readonly byte[] Magic = "RWPX"u8.ToArray();
    private const int HEADER = 12;
    private const int CHECKSUM = 32;

    public ContentCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    /// <summary>The cache of one kind of picture ("masks", "pictures") inside the game's data folder.</summary>
    public static ContentCache InDataFolder(string kind) => new(Path.Combine(Application.persistentDataPath, "cache", kind));

    public string Folder { get; }

    /// <summary>The file of a picture whose inputs hash to <paramref name="key"/>.</summary>
    public string FileOf(string key) => Path.Combine(Folder, key + ".rgba");

    /// <summary>
    /// The picture's RGBA bytes from its cached file, or made by <paramref name="make"/> (and cached)
    /// when the file is missing or unusable.
    /// </summary>
    public byte[] Load(string key, int width, int height, Func<byte[]> make, out bool fromCache)
    {
        var file = FileOf(key);
        if (TryRead(file, width, height) is { } cached)
        {
            fromCache = true;
            return cached;
        }
        fromCache = false;
        var rgba = make();
        if (rgba.Length != width * height * 4)
            throw new InvalidOperationException($"A {width}x{height} picture needs {width * height * 4} bytes, not {rgba.Length}.");
        try
        {
            AtomicFile.Write(file, s => Encode(s, width, height, rgba));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"A picture cannot be cached in {Folder} ({e.Message}); it will be made again next start.");
        }
        return rgba;
    }

    private static byte[]? TryRead(string file, int width, int height)
    {
        var (bytes, problem) = Read(file, width, height);
        if (problem is not null) Debug.LogError(problem);
        return bytes;
    }

    /// <summary>
    /// The picture's RGBA bytes from its cached file when it is there and whole, else null; says nothing,
    /// so it may run on a worker thread (whoever then makes the picture reads the file again and reports).
    /// </summary>
    public byte[]? TryReadQuietly(string key, int width, int height) => Read(FileOf(key), width, height).Bytes;

    private static (byte[]? Bytes, string? Problem) Read(string file, int width, int height)
    {
        if (!File.Exists(file)) return (null, null);
        try
        {
            // Read straight into the picture's own array: a start reads a dozen of these, and a copy of
            // each whole file would be as many large arrays more for the collector.
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var size = width * height * 4;
            Span<byte> head = stackalloc byte[HEADER];
            if (fs.Length != HEADER + size + CHECKSUM) return (null, NotThePicture(file, width, height));
            fs.ReadExactly(head);
            if (!head[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != width || BinaryPrimitives.ReadInt32LittleEndian(head[8..]) != height)
                return (null, NotThePicture(file, width, height));
            var rgba = new byte[size];
            fs.ReadExactly(rgba);
            Span<byte> sum = stackalloc byte[CHECKSUM];
            fs.ReadExactly(sum);
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha.AppendData(head);
            sha.AppendData(rgba);
            Span<byte> hash = stackalloc byte[CHECKSUM];
            sha.GetHashAndReset(hash);
            if (!hash.SequenceEqual(sum))
                return (null, $"Cached picture {file} is damaged; making it again.");
            return (rgba, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"Cached picture {file} cannot be read ({e.Message}); making it again.");
        }
    }

    private static string NotThePicture(string file, int width, int height) => $"Cached picture {file} is not a {width}x{height} picture; making it again.";

    private static void Encode(Stream s, int width, int height, byte[] rgba)
    {
        var head = new byte[HEADER];
        Magic.CopyTo(head, 0);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), width);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(8), height);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(head);
        sha.AppendData(rgba);
        s.Write(head);
        s.Write(rgba);
        s.Write(sha.GetHashAndReset());
    }

    /// <summary>A key for a cache file: the hex SHA-256 of the inputs written by <paramref name="inputs"/>.</summary>
    public static string Key(Action<BinaryWriter> inputs)
    {
        using var sha = SHA256.Create();
        using (var stream = new CryptoStream(Stream.Null, sha, CryptoStreamMode.Write, leaveOpen: true))
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            inputs(w);
        }
        return Convert.ToHexStringLower(sha.Hash!);
    }

    /// <summary>Colours as RGBA bytes, each channel clamped to 0..1 and rounded: what the graphics card is given anyway.</summary>
    public static byte[] ToBytes(ReadOnlySpan<Color> pixels)
    {
        var b = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            b[i * 4] = Channel(c.r); b[i * 4 + 1] = Channel(c.g); b[i * 4 + 2] = Channel(c.b); b[i * 4 + 3] = Channel(c.a);
        }
        return b;
    }

    /// <summary>RGBA bytes back into colours, into <paramref name="into"/> (one colour per four bytes).</summary>
    public static void ToColors(ReadOnlySpan<byte> rgba, Span<Color> into)
    {
        if (rgba.Length != into.Length * 4) throw new ArgumentException($"{rgba.Length} bytes do not make {into.Length} colours.", nameof(rgba));
        const float k = 1f / 255f;
        for (var i = 0; i < into.Length; i++)
            into[i] = new Color(rgba[i * 4] * k, rgba[i * 4 + 1] * k, rgba[i * 4 + 2] * k, rgba[i * 4 + 3] * k);
    }

    private static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}
