using Database;
using Platform.UI;

namespace Game.Ui;

/// <summary>A preset slot: a save slot with a switch that makes the preset start locked.</summary>
public class SavePresetTileUI : SaveTileUI
{
    [SerializeField] private Toggle? _preLockedToggle;

    public void SetUp(InputField? nameField, Toggle? preLocked)
    {
        SetUp(nameField);
        _preLockedToggle = preLocked;
    }

    public bool PreLocked => _preLockedToggle?.isOn ?? false;

    public override GunSave GunSave
    {
        get => _gunSave;
        set
        {
            base.GunSave = value;
            _preLockedToggle?.SetIsOnWithoutNotify(value.preLocked);
        }
    }
}
