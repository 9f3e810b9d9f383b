namespace Database;

/// <summary>Hands out the ids of <see cref="SaveAsset"/> records while they are authored; the game never calls it.</summary>
public class GlobalSaveAsset : ScriptableObject
{
    public int lastID = 1;

    [SerializeField] private SaveAsset? _selectedAsset;

    public SaveAsset? selectedAsset
    {
        get => _selectedAsset;
        set => _selectedAsset = value;
    }

    /// <summary>Adds one to <see cref="lastID"/> and returns the new value.</summary>
    public int GetNextID() => ++lastID;
}
