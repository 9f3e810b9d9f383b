using System.Collections;

namespace Game;

/// <summary>
/// A component with ordered set-up: <see cref="Init"/> initialises the editor-made earlier list one
/// entry at a time (waiting a frame at a time for each to report done), then runs the subclass's own
/// routine <see cref="InitMe"/>, then the later list, then reports <see cref="Initialized"/>.
/// </summary>
public abstract class SceneBehaviour : MonoBehaviour, IInitializable
{
    [SerializeField] protected List<Component?> _earlierInitializables = new();
    [SerializeField] protected List<Component?> _laterInitializables = new();

    /// <summary>True once a full pass of <see cref="Init"/> has completed.</summary>
    public bool Initialized { get; private set; }

    public IEnumerable<IInitializable> earlierInitializables => (_earlierInitializables ?? new()).Select(c => (IInitializable)c!);
    public IEnumerable<IInitializable> laterInitializables => (_laterInitializables ?? new()).Select(c => (IInitializable)c!);

    /// <summary>Starts initialisation on this component; callers poll <see cref="Initialized"/>. Not guarded: a second call runs a second pass.</summary>
    public void Init() => StartCoroutine(InitCor(() => Initialized = true));

    /// <summary>The subclass's own set-up routine, run between the two lists.</summary>
    protected abstract IEnumerator InitMe();

    private IEnumerator InitCor(Action? onFinished)
    {
        yield return InitList(_earlierInitializables, "earlier");
        yield return InitMe();
        yield return InitList(_laterInitializables, "later");
        onFinished?.Invoke();
    }

    private IEnumerator InitList(List<Component?>? list, string which)
    {
        if (list is null) yield break;
        for (var i = 0; i < list.Count; i++)
        {
            // A destroyed component counts as an empty entry, as the engine reports it.
            if (list[i] is not IInitializable entry || list[i]!.IsDestroyed)
                throw new InvalidOperationException($"Entry {i} of the {which} initialisation list of '{name}' is {(list[i] is null || list[i]!.IsDestroyed ? "empty" : $"a {list[i]!.GetType().Name}, which cannot be initialised")}.");
            entry.Init();
            while (!entry.Initialized) yield return null;
        }
    }

    protected IEnumerator MergeParallelEnumerator(params IEnumerator[]? routines) => EnumeratorTask.MergeParallelTask(this, routines);

    protected IEnumerator MergeSerialEnumerator(params IEnumerator[]? routines) => EnumeratorTask.MergeSerialTask(routines);

    /// <summary>Editor check: drops empty entries and entries that cannot be initialised, keeping the order of the rest.</summary>
    protected override void OnValidate()
    {
        _earlierInitializables?.RemoveAll(c => c is null || c.IsDestroyed || c is not IInitializable);
        _laterInitializables?.RemoveAll(c => c is null || c.IsDestroyed || c is not IInitializable);
    }

    /// <summary>Editor access to the lists, as the scene editor would fill them.</summary>
    public List<Component?> EarlierList => _earlierInitializables ??= new();
    public List<Component?> LaterList => _laterInitializables ??= new();
}
