/*
 * Checks that AtomicFile replaces a file completely or not at all, and that its cleanup removes
 * leftover temporary files only for the targets the caller selects.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void A_write_that_fails_part_way_leaves_the_old_file_whole_and_no_temporary_file()
    {
        using var temp = new TempFolder("rw-storage-");
        var path = temp.File("data.txt");
        var old = Enumerable.Range(0, 500).Select(i => "old line " + i).ToList();
        AtomicFile.WriteAllLines(path, old);

        var fresh = Enumerable.Range(0, 500).Select(i => "new line " + i).ToList();
        // The new lines come to over 6,000 characters, so a limit of 2000 breaks the write after
        // it has begun.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllLines(path, fresh, wrap: s => new FailingStream(s, 2000)));

        Assert.Equal(old, File.ReadAllLines(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void Stale_temporary_files_are_recognised_and_removed()
    {
        using var temp = new TempFolder("rw-storage-");
        File.WriteAllText(temp.File(".data_0_file.json.1a2b3c4d.tmp"), "half");
        File.WriteAllText(temp.File(".other.txt.1a2b3c4d.tmp"), "half");
        File.WriteAllText(temp.File("data_0_file.json"), "whole");
        // The filter is given the target's name without the leading dot, so "data_" matches the
        // first file. The finished data_0_file.json matches too but stays, as it is not a
        // temporary.
        Assert.Equal(1, AtomicFile.DeleteStaleTemporaries(temp.Path, n => n.StartsWith("data_", StringComparison.Ordinal)));
        Assert.Equal(new[] { ".other.txt.1a2b3c4d.tmp", "data_0_file.json" }, Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
