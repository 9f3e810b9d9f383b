using Rifleworks.Testing;

namespace Platform.Tests.Storage;

internal static class TempFolderOptions
{
    /// <summary>A host's options on this folder as its data folder.</summary>
    public static GameHostOptions Options(this TempFolder folder, bool editor = false) => new() { DataDirectory = folder.Path, Seed = 1, IsEditor = editor };
}
