/// <summary>
/// A part builder: one component per choosable aspect of a gun, with its display name and the side of
/// the gun it sits on. The gun builder gives it its gun when it initialises.
/// </summary>
public abstract class PartBuild : MonoBehaviour, IPartBuild
{
    [SerializeField] protected string buildName = string.Empty;
    [SerializeField] protected PartPosition partPosition;

    /// <summary>Set by the gun builder when it initialises.</summary>
    public Game.Gun? Gun { get; set; }

    /// <summary>A free slot.</summary>
    public object? Extra { get; set; }

    public PartPosition PartPosition => partPosition;

    public string Name => buildName;

    /// <summary>Editor set-up: display name and side of the gun.</summary>
    public void SetUpPart(string name, PartPosition position)
    {
        buildName = name ?? string.Empty;
        partPosition = position;
    }

    public abstract void Save();

    public abstract bool dirty { get; }

    public abstract void Revert();
}
