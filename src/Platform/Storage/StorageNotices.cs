using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// Storage problems the player should hear about, posted by the storage layer (which knows no
/// interface) and taken by the game's shared interface, which shows each one once. One per host;
/// safe from any thread.
/// </summary>
public sealed class StorageNotices
{
    /// <summary>The title the game shows over a storage notice.</summary>
    public const string TITLE = "Settings not saved";

    private readonly ConcurrentQueue<string> _unseen = new();

    /// <summary>The notices of the current host.</summary>
    public static StorageNotices Current => GameHost.Current.Service<StorageNotices>();

    /// <summary>Raised on the posting thread after a notice was queued.</summary>
    public event Action<string>? Posted;

    /// <summary>Queues a notice for the player.</summary>
    public void Post(string text)
    {
        _unseen.Enqueue(text);
        Posted?.Invoke(text);
    }

    /// <summary>The oldest notice not yet shown, which is then counted as shown.</summary>
    public bool TryTake(out string text)
    {
        var got = _unseen.TryDequeue(out var t);
        text = t ?? string.Empty;
        return got;
    }

    public bool HasUnseen => !_unseen.IsEmpty;
}
