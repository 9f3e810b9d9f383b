namespace Database;

/// <summary>The id of one enabled-state flag; its key in the key-value store is "SAVE" + id.</summary>
public class SaveAsset : ScriptableObject
{
    [SerializeField] private int _id;

    public int id
    {
        get => _id;
        set => _id = value;
    }
}
