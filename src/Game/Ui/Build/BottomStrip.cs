namespace Build;

/// <summary>Whether a panel holds the bottom strip of the building screen.</summary>
public enum BottomFillerState : int
{
    /// <summary>The panel has nothing to show there.</summary>
    NONE = 0,
    /// <summary>The panel's strip is showing.</summary>
    FILLED = 1,
    /// <summary>The panel gave the strip up and remembers what to show when it gets it back.</summary>
    CLEARED = 2,
}

/// <summary>A panel that can occupy the bottom strip and give it up for a while.</summary>
public interface IBottomFiller
{
    BottomFillerState BottomFillerState { get; }

    /// <summary>Gives the strip up, remembering what it showed.</summary>
    void Clear();

    /// <summary>Takes the strip again, showing what it showed before <see cref="Clear"/>.</summary>
    void Fill();
}

/// <summary>A panel that borrows the bottom strip and says when it is done with it.</summary>
public interface IBottomClearable
{
    /// <summary>Raised when the panel no longer needs the strip.</summary>
    event Action<IBottomClearable>? OnCompleteUseBottomSpace;
}

/// <summary>A panel that opens sub-menus of its own.</summary>
public interface ISubMenuContainer
{
    bool ShowingSubMenu { get; }

    /// <summary>Raised with the container and whether a sub-menu is now showing.</summary>
    event Action<ISubMenuContainer, bool>? OnSubMenuStateChanged;
}

public interface ICommand
{
    void Execute();
}

/// <summary>
/// One step of the back stack: an undo that finishes at once, or one that is handed a completion
/// to call when it has finished (possibly frames later).
/// </summary>
public sealed class UndoCommand : ICommand
{
    public event Action? OnFinished;

    public UndoCommand(Action undoAction) => UndoAction = undoAction;

    public UndoCommand(Action<Action> undoActionWithCallback) => UndoActionWithCallback = undoActionWithCallback;

    public Action? UndoAction { get; }

    public Action<Action>? UndoActionWithCallback { get; }

    /// <summary>Runs the undo; <see cref="OnFinished"/> is raised when it has finished.</summary>
    public void Execute()
    {
        if (UndoAction is not null)
        {
            UndoAction();
            OnFinished?.Invoke();
            return;
        }
        if (UndoActionWithCallback is not null)
        {
            // The subscribers of this moment are the ones told: a handler added later missed the start.
            var finished = OnFinished;
            UndoActionWithCallback(() => finished?.Invoke());
        }
    }
}
