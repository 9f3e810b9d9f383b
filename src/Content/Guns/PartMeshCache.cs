using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Content.Art;

namespace Content.Guns;

/// <summary>
/// Keeps the part meshes of a rifle family in the data folder's <c>cache/meshes/</c>, so a later start
/// reads them instead of cutting every outline, bevel, rail tooth and knurl again (most of what making a
/// family's template costs). The meshes follow from the family's measurements and the code that shapes
/// them, so a file is named by a hash of the family id, the builds of the game's code and the camouflage
/// tiling; any new build of the game simply misses and makes them afresh. A file that is short, damaged
/// (its checksum does not match) or holds the wrong meshes is ignored and replaced; files are written
/// through a temporary file and a rename, so a crash never leaves half a file behind, and a folder that
/// cannot be written only costs the making on the next start. Writing a family's file removes its files
/// of earlier builds, so the folder holds one file a family.
/// <para>A start can read and check a file ahead, on a worker thread, as soon as the data folder is
/// known (<see cref="BeginRead"/>): that thread only reads bytes into arrays, and the template's build
/// takes them and makes the meshes on the game's thread, reporting what the read found wrong there, just
/// as it would have read the file itself.</para>
/// <para>A file: "RWMS", a version, the number of meshes, then per mesh its name, its vertex count and
/// the positions, normals and uvs as little-endian floats, its index count and the indices, and last
/// the SHA-256 of all that.</para>
/// </summary>
public static class PartMeshCache
{
    public const string CACHE_FOLDER = "meshes";
    private static readonly byte[] Magic = "RWMS"u8.ToArray();
    private const int VERSION = 1;
    private const int CHECKSUM = 32;

    /// <summary>The file a family's meshes are kept in, in <paramref name="folder"/>.</summary>
    public static string FileOf(string folder, string gunId) => Path.Combine(folder, gunId + "-" + Key(gunId) + ".mesh");

    /// <summary>The hash of everything a family's meshes are made from.</summary>
    public static string Key(string gunId) => ContentCache.Key(w =>
    {
        w.Write("part meshes");
        w.Write(VERSION);
        w.Write(gunId);
        w.Write(typeof(RifleModel).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        w.Write(typeof(Mesh).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        w.Write(RifleModel.CAMO_TILE);
        w.Write(RifleModel.ROUND_TWIST);
    });

    /// <summary>One mesh as the file holds it: plain arrays, which any thread may read into.</summary>
    private sealed record MeshData(string Name, Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, int[] Triangles);

    /// <summary>What reading a file gave: its meshes (null when there is no usable file) and what was wrong with it, to be logged.</summary>
    private sealed record FileRead(List<MeshData>? Meshes, string? Problem);

    /// <summary>Reads begun ahead, by file, each taken by the first build that asks for that file.</summary>
    private static readonly ConcurrentDictionary<string, Task<FileRead>> s_ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and checking the file of <paramref name="gunId"/> in <paramref name="folder"/> on a
    /// worker thread and returns at once; <see cref="TryLoad"/> takes what it read. Nothing is logged or
    /// made there: a missing or damaged file is found again, and reported, when the read is taken.
    /// </summary>
    public static void BeginRead(string folder, string gunId)
    {
        var file = FileOf(folder, gunId);
        _ = s_ahead.GetOrAdd(file, static f => Task.Run(() => Read(f)));
    }

    /// <summary>The read begun ahead for the family's file and not yet taken, if there is one.</summary>
    internal static Task? ReadAheadOf(string folder, string gunId) => s_ahead.TryGetValue(FileOf(folder, gunId), out var t) ? t : null;

    /// <summary>
    /// The meshes kept for <paramref name="gunId"/> in <paramref name="folder"/>, each named by its key,
    /// or null when there is no usable file (a damaged or unreadable one is logged). A read begun ahead
    /// for the file is taken (waited for if it is still going); otherwise the file is read now.
    /// </summary>
    public static List<Mesh>? TryLoad(string folder, string gunId)
    {
        var file = FileOf(folder, gunId);
        var read = s_ahead.TryRemove(file, out var ahead) ? Take(ahead, file) : Read(file);
        if (read.Problem is not null) Debug.LogError(read.Problem);
        return read.Meshes?.Select(m => new Mesh { name = m.Name, vertices = m.Vertices, normals = m.Normals, uv = m.Uvs, triangles = m.Triangles }).ToList();
    }

    /// <summary>A read begun ahead; one that failed in a way the read itself does not foresee is done again here.</summary>
    private static FileRead Take(Task<FileRead> ahead, string file)
    {
        try { return ahead.GetAwaiter().GetResult(); }
        catch (Exception) { return Read(file); }
    }

    /// <summary>Reads and checks a file into plain arrays; says nothing and touches no engine object, so it may run on any thread.</summary>
    private static FileRead Read(string file)
    {
        if (!File.Exists(file)) return new FileRead(null, null);
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length < Magic.Length + 8 + CHECKSUM || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)
                || !SHA256.HashData(bytes.AsSpan(0, bytes.Length - CHECKSUM)).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - CHECKSUM)))
                return new FileRead(null, $"Cached meshes {file} are damaged; making them again.");
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length - CHECKSUM));
            if (r.ReadInt32() != VERSION) return new FileRead(null, null);
            var count = r.ReadInt32();
            if (count < 0) return new FileRead(null, $"Cached meshes {file} are damaged; making them again.");
            var meshes = new List<MeshData>(Math.Min(count, 4096));
            for (var i = 0; i < count; i++)
            {
                var name = r.ReadString();
                var vertices = Read<Vector3>(r);
                var normals = Read<Vector3>(r);
                var uvs = Read<Vector2>(r);
                var triangles = Read<int>(r);
                if (normals.Length != vertices.Length || uvs.Length != vertices.Length || triangles.Length % 3 != 0
                    || !Indexes(triangles, vertices.Length))
                    return new FileRead(null, $"Cached meshes {file} hold a broken mesh '{name}'; making them again.");
                meshes.Add(new MeshData(name, vertices, normals, uvs, triangles));
            }
            return new FileRead(meshes, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return new FileRead(null, $"Cached meshes {file} cannot be read ({e.Message}); making them again.");
        }
    }

    /// <summary>Keeps <paramref name="meshes"/> as the family's file; a failure to write is logged, never thrown.</summary>
    public static void Save(string folder, string gunId, IReadOnlyList<Mesh> meshes)
    {
        var file = FileOf(folder, gunId);
        try
        {
            // Written straight to the file and hashed on the way (a family's file is a few megabytes,
            // which a copy in memory would add to a first start's peak).
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            AtomicFile.Write(file, s =>
            {
                using (var w = new BinaryWriter(new HashingStream(s, sha), System.Text.Encoding.UTF8, leaveOpen: true))
                {
                    w.Write(Magic);
                    w.Write(VERSION);
                    w.Write(meshes.Count);
                    foreach (var m in meshes)
                    {
                        w.Write(m.name ?? "");
                        Write(w, m.vertices);
                        Write(w, m.normals);
                        Write(w, m.uv);
                        Write(w, m.triangles);
                    }
                }
                s.Write(sha.GetHashAndReset());
            });
            foreach (var old in Directory.EnumerateFiles(folder, gunId + "-*.mesh"))
                if (!string.Equals(old, file, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The part meshes cannot be cached in {folder} ({e.Message}); they will be made again next start.");
        }
    }

    /// <summary>Whether every index names one of the mesh's vertices.</summary>
    private static bool Indexes(int[] triangles, int vertexCount)
    {
        foreach (var t in triangles)
            if ((uint)t >= (uint)vertexCount) return false;
        return true;
    }

    private static void Write<T>(BinaryWriter w, T[] items) where T : unmanaged
    {
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("The mesh cache is written little-endian.");
        w.Write(items.Length);
        w.Write(MemoryMarshal.AsBytes(items.AsSpan()));
    }

    /// <summary>Passes what is written on to a stream and into a hash.</summary>
    private sealed class HashingStream(Stream inner, IncrementalHash hash) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.AppendData(buffer);
            inner.Write(buffer);
        }

        public override void WriteByte(byte value) => Write([value]);
    }

    private static T[] Read<T>(BinaryReader r) where T : unmanaged
    {
        var count = r.ReadInt32();
        var size = Marshal.SizeOf<T>();
        if (count < 0 || (long)count * size > r.BaseStream.Length - r.BaseStream.Position) throw new EndOfStreamException("a mesh runs past the end of the file");
        var items = new T[count];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(items.AsSpan()));
        return items;
    }
}
