using Database;
using Platform.UI;

namespace Game.Ui;

/// <summary>One save slot: a name field with save and delete buttons. A slot is empty while its save has no name.</summary>
public class SaveTileUI : MonoBehaviour
{
    public event Action<SaveTileUI>? SaveClicked;
    public event Action<SaveTileUI>? DeleteClicked;

    [SerializeField] protected InputField? _nameTxt;
    [NonSerialized] protected GunSave _gunSave;

    public void SetUp(InputField? nameField) => _nameTxt = nameField;

    public InputField? NameField => _nameTxt;

    /// <summary>The typed name without leading or trailing spaces (a name of spaces only is empty).</summary>
    public string Text => (_nameTxt?.text ?? string.Empty).Trim();

    public bool IsEmpty => string.IsNullOrEmpty(_gunSave.name);

    public virtual GunSave GunSave
    {
        get => _gunSave;
        set
        {
            _nameTxt?.SetTextWithoutNotify(value.name ?? string.Empty);
            _gunSave = value;
        }
    }

    /// <summary>Bound to the save button.</summary>
    public void OnClickSave() => SaveClicked?.Invoke(this);

    /// <summary>Bound to the delete button.</summary>
    public void OnClickDelete() => DeleteClicked?.Invoke(this);
}
