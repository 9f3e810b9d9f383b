namespace Platform;

/// <summary>
/// An asynchronous scene load. <see cref="progress"/> grows with the scene builder's steps and stops
/// at 0.9 while <see cref="allowSceneActivation"/> is false; the scene is swapped in at the end of a
/// frame once activation is allowed, and then <see cref="isDone"/> is true and progress is 1.
/// </summary>
public sealed class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    /// <summary>Raised once when the operation is done.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
