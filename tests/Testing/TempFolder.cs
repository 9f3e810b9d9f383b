namespace Rifleworks.Testing;

/// <summary>A fresh folder under the system's temporary folder for one test, deleted with everything in it at the end.</summary>
public sealed class TempFolder : IDisposable
{
    /// <param name="prefix">The start of the folder's name, which tells whose folder a leftover one was.</param>
    public TempFolder(string prefix = "rw-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
