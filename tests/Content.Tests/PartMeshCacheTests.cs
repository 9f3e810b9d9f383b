using System.Security.Cryptography;
using Content.Catalogues;
using Content.Guns;
using Rifleworks.Testing;

namespace Content.Tests;

/// <summary>A family's part meshes kept in the data folder: read back exactly as they are made, made again when the file is unusable.</summary>
public class PartMeshCacheTests
{
    /// <summary>Each family, its file read when the template is made, or read ahead on a worker thread as a start does.</summary>
    public static TheoryData<string, bool> GunIds
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var id in RifleTemplates.GunIds) { data.Add(id, false); data.Add(id, true); }
            return data;
        }
    }

    /// <summary>
    /// One run of the game on <paramref name="dataFolder"/>: the template's part meshes by object path, and
    /// the run's errors; with <paramref name="readAhead"/>, the files are read ahead before the catalogues load.
    /// </summary>
    private static (Dictionary<string, Mesh> Meshes, IReadOnlyList<string> Errors, Dictionary<string, Mesh> Fresh) Run(string dataFolder, string gunId, bool readAhead = false)
    {
        using var game = new TestGame(new GameHostOptions { Seed = 1, DataDirectory = dataFolder });
        if (readAhead) RifleTemplates.ReadAhead();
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
    public void A_second_start_reads_the_meshes_the_first_made_and_they_are_the_ones_made_from_scratch(string gunId, bool readAhead)
    {
        using var folder = new TempFolder("rw-meshes-");
        // A file of an earlier build of the game, which the new one replaces.
        var stale = System.IO.Path.Combine(MeshFolder(folder.Path), gunId + "-0000.mesh");
        Directory.CreateDirectory(MeshFolder(folder.Path));
        File.WriteAllText(stale, "meshes of an older build");
        // Read ahead, the first start finds no file and makes the meshes as it would otherwise.
        var first = Run(folder.Path, gunId, readAhead);
        var file = PartMeshCache.FileOf(MeshFolder(folder.Path), gunId);
        Assert.True(File.Exists(file));
        Assert.Equal([file], Directory.GetFiles(MeshFolder(folder.Path)));
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, stamp);

        var second = Run(folder.Path, gunId, readAhead);

        Assert.Empty(first.Errors);
        Assert.Empty(second.Errors);
        // Read, not made again: a made family would have rewritten its file.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
        AssertSameMeshes(first.Fresh, first.Meshes);
        AssertSameMeshes(second.Fresh, second.Meshes);
        Assert.NotEmpty(second.Meshes);
    }

    public static TheoryData<string, bool> Damages
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var d in new[] { "empty", "truncated", "byte flipped", "checksum flipped", "index past its mesh", "not a cache file" })
            {
                data.Add(d, false);
                data.Add(d, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_logged_the_meshes_made_again_and_the_file_replaced(string damage, bool readAhead)
    {
        using var folder = new TempFolder("rw-meshes-");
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

        var again = Run(folder.Path, "Ar15", readAhead);

        Assert.Contains(again.Errors, e => e.Contains(file));
        AssertSameMeshes(again.Fresh, again.Meshes);
        Assert.Equal(whole, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_template_takes_the_meshes_read_ahead_and_the_read_only_once()
    {
        using var folder = new TempFolder("rw-meshes-");
        Run(folder.Path, "Ar308");
        var meshFolder = MeshFolder(folder.Path);
        var file = PartMeshCache.FileOf(meshFolder, "Ar308");
        using var game = new TestGame(new GameHostOptions { Seed = 1, DataDirectory = folder.Path });
        RifleTemplates.ReadAhead();
        var reading = PartMeshCache.ReadAheadOf(meshFolder, "Ar308")!;
        Assert.True(SpinWait.SpinUntil(() => reading.IsCompleted, TimeSpan.FromSeconds(60)), "the read ahead never ended");
        // Gone once read: a template made from what was read has nothing to make, so writes no file.
        File.Delete(file);
        var content = ContentAssets.Load(System.IO.Path.Combine(AppContext.BaseDirectory, "assets"));
        var template = RifleTemplates.Get("Ar308");

        Assert.Empty(game.Errors);
        Assert.False(File.Exists(file));
        AssertSameMeshes(MeshesOf(new RifleModel(RifleTemplates.FrameOf("Ar308"), content.Material).Build()), MeshesOf(template));
        Assert.Null(PartMeshCache.ReadAheadOf(meshFolder, "Ar308"));
        // The other family's read waits for its own template.
        Assert.NotNull(PartMeshCache.ReadAheadOf(meshFolder, "Ar15"));
        // Taken once: a later read of the family goes to the folder, which now has no file.
        Assert.Null(PartMeshCache.TryLoad(meshFolder, "Ar308"));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_costs_only_the_making()
    {
        using var folder = new TempFolder("rw-meshes-");
        Directory.CreateDirectory(System.IO.Path.Combine(folder.Path, "cache"));
        File.WriteAllText(MeshFolder(folder.Path), "a file where the folder should be");

        var run = Run(folder.Path, "Ar308");

        Assert.Contains(run.Errors, e => e.Contains("cannot be cached"));
        AssertSameMeshes(run.Fresh, run.Meshes);
    }
}
