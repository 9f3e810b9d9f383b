using Microsoft.Data.Sqlite;

namespace Desktop;

/// <summary>
/// Work the runtime does once a process, begun on a worker thread while the game's thread reads the
/// command line: loading the settings store's database library (and its native engine) by opening a
/// database in memory, and loading the content's types, which the scene list looks through. The
/// game's thread then finds them loaded instead of waiting for them before its window opens. Nothing
/// of the game is touched (no file, no engine object); whatever fails here the game meets again, and
/// reports, in its own start.
/// </summary>
internal static class StartupWarmup
{
    public static Task Begin() => Task.Run(static () =>
    {
        try
        {
            using var db = new SqliteConnection("Data Source=:memory:");
            db.Open();
            using var query = db.CreateCommand();
            query.CommandText = "PRAGMA journal_mode;";
            _ = query.ExecuteScalar();
        }
        catch (Exception) { /* the settings store opens its own database and reports what is wrong */ }
        try { _ = typeof(Content.Boot.GameContent).Assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException) { /* the scene list meets it and says so */ }
    });
}
