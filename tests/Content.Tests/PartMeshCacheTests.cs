using System.Security.Cryptography;
using Content.Catalogues;
using Content.Guns;
using Rifleworks.Testing;

namespace Content.Tests;

/// <summary>A family's part meshes kept in the data folder: read back exactly as they are made, made again when the file is unusable.</summary>
public class PartMeshCacheTests
{
    public static readonly TheoryData<string> GunIds = new(RifleTemplates.GunIds);

    /// <summary>One run of the game on <paramref name="dataFolder"/>: the template's part meshes by object path, and the run's errors.</summary>
    private static (Dictionary<string, Mesh> Meshes, IReadOnlyList<string> Errors, Dictionary<string, Mesh> Fresh) Run(string dataFolder, string gunId)
    {
        using var game = new TestGame(new GameHostOptions { Seed = 1, DataDirectory = dataFolder });
        var content = ContentAssets.Load(System.IO.Path.Combine(AppContext.BaseDirectory, "assets"));
        var template = RifleTemplates.Get(gunId);
        // The same family shaped from scratch in the same run, with no cache at all.
        var fresh = new RifleModel(RifleTemplates.FrameOf(gunId), content.Material).Build();
        return (MeshesOf(template), game.Errors, MeshesOf(fresh));
    }

    private static Dictionary<string, Mesh> MeshesOf(GameObject root) =>
        root.GetComponentsInChildren<MeshFilter>(includeInactive: true).ToDictionary(f => PathOf(f.transform), f => f.sharedMesh!);

    private static string PathOf(Transform t) => t.parent is null || t.parent.name == RifleTemplates.HOLDER_NAME ? t.name : PathOf(t.parent) + "/" + t.name;

    private static void AssertSameMeshes(Dictionary<string, Mesh> expected, Dictionary<string, Mesh> actual)
    {
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (path, e) in expected)
        {
            var a = actual[path];
            Assert.True(e.vertices.SequenceEqual(a.vertices) && e.normals.SequenceEqual(a.normals) && e.uv.SequenceEqual(a.uv)
                && e.triangles.SequenceEqual(a.triangles) && e.bounds == a.bounds && e.name == a.name, $"the mesh of {path} differs");
        }
    }

    private static string MeshFolder(string dataFolder) => System.IO.Path.Combine(dataFolder, "cache", PartMeshCache.CACHE_FOLDER);

    [Theory]
    [MemberData(nameof(GunIds))]
    public void A_second_start_reads_the_meshes_the_first_made_and_they_are_the_ones_made_from_scratch(string gunId)
    {
        using var folder = new DataFolder();
        // A file of an earlier build of the game, which the new one replaces.
        var stale = System.IO.Path.Combine(MeshFolder(folder.Path), gunId + "-0000.mesh");
        Directory.CreateDirectory(MeshFolder(folder.Path));
        File.WriteAllText(stale, "meshes of an older build");
        var first = Run(folder.Path, gunId);
        var file = PartMeshCache.FileOf(MeshFolder(folder.Path), gunId);
        Assert.True(File.Exists(file));
        Assert.Equal([file], Directory.GetFiles(MeshFolder(folder.Path)));
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, stamp);

        var second = Run(folder.Path, gunId);

        Assert.Empty(first.Errors);
        Assert.Empty(second.Errors);
        // Read, not made again: a made family would have rewritten its file.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
        AssertSameMeshes(first.Fresh, first.Meshes);
        AssertSameMeshes(second.Fresh, second.Meshes);
        Assert.NotEmpty(second.Meshes);
    }

    public static TheoryData<string> Damages => new("empty", "truncated", "byte flipped", "checksum flipped", "index past its mesh", "not a cache file");

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_logged_the_meshes_made_again_and_the_file_replaced(string damage)
    {
        using var folder = new DataFolder();
        Run(folder.Path, "Ar15");
        var file = PartMeshCache.FileOf(MeshFolder(folder.Path), "Ar15");
        var whole = File.ReadAllBytes(file);
        var bytes = (byte[])whole.Clone();
        switch (damage)
        {
            case "empty": bytes = []; break;
            case "truncated": bytes = bytes[..^40]; break;
            case "byte flipped": bytes[bytes.Length / 2] ^= 0x10; break;
            case "checksum flipped": bytes[^1] ^= 0x01; break;
            case "index past its mesh":
                // The last index of the last mesh points past its vertices, under a checksum that matches.
                BitConverter.TryWriteBytes(bytes.AsSpan(bytes.Length - 32 - 4), int.MaxValue);
                SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32)).CopyTo(bytes.AsSpan(bytes.Length - 32));
                break;
            default: bytes = "not meshes at all, but long enough to pass a first look at its size............"u8.ToArray(); break;
        }
        File.WriteAllBytes(file, bytes);

        var again = Run(folder.Path, "Ar15");

        Assert.Contains(again.Errors, e => e.Contains(file));
        AssertSameMeshes(again.Fresh, again.Meshes);
        Assert.Equal(whole, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_costs_only_the_making()
    {
        using var folder = new DataFolder();
        Directory.CreateDirectory(System.IO.Path.Combine(folder.Path, "cache"));
        File.WriteAllText(MeshFolder(folder.Path), "a file where the folder should be");

        var run = Run(folder.Path, "Ar308");

        Assert.Contains(run.Errors, e => e.Contains("cannot be cached"));
        AssertSameMeshes(run.Fresh, run.Meshes);
    }

    private sealed class DataFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("rw-meshes-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
