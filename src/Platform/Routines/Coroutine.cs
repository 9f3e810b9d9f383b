using System.Collections;

namespace Platform;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal int WaitFrame;
    internal double WaitUntilTime;
    internal object? WaitTarget;

    internal Coroutine(MonoBehaviour host, IEnumerator root)
    {
        Host = host;
        Root = root;
        Stack.Push(root);
    }

    /// <summary>The behaviour that hosts the routine.</summary>
    public MonoBehaviour Host { get; }

    internal IEnumerator Root { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind { None, NextFrame, Seconds, RealSeconds, EndOfFrame, Custom, Routine, Async }
}
