public interface ISaveable
{
    void Save();
}

/// <summary>Something that knows whether it changed since it was last saved.</summary>
public interface IDirty
{
    bool dirty { get; }
}

/// <summary>Saved and reverted together with the rest of a gun.</summary>
public interface ISaveAndRevertable : ISaveable, IDirty
{
    /// <summary>Goes back to the last saved state.</summary>
    void Revert();
}

public interface IActivable
{
    bool active { get; set; }
}

public interface IRefreshable
{
    /// <summary>Redraws or re-reads after outside changes.</summary>
    void Refresh();
}

public interface IResolve
{
    /// <summary>Finishes pending work, then calls <paramref name="OnComplete"/>.</summary>
    void Resolve(Action OnComplete);
}

/// <summary>One choosable aspect of a gun.</summary>
public interface IPartBuild : ISaveAndRevertable
{
    Game.Gun? Gun { get; }
    PartPosition PartPosition { get; }
    string Name { get; }
}

/// <summary>A part builder with a list of items of which at most one is shown on the gun.</summary>
public interface IItemablePartBuild : IPartBuild
{
    event Action<IBuildItem>? OnItemUpdated;
    IBuildItem[] BuildItems { get; }
    int? Selected { get; }
    int? CurrentlyActive { get; }
    bool SelectItem(string itemId);
    void CommitSelection();
    IBuildItem? GetItem(string id);
    IBuildItem GetItem(int index);
    void RevertItem();
    void UnlockItem(string itemId, Action<bool>? onFinished);
}
