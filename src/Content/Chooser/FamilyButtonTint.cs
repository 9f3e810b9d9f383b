using Content.Interface;
using Game.Ui;
using Platform.UI;

namespace Content.Chooser;

/// <summary>Lights the family button of the family the chooser shows, so the player sees which one is picked.</summary>
public class FamilyButtonTint : MonoBehaviour
{
    [SerializeField] private Ar15_or_308UIManager? _manager;
    [SerializeField] private Button? _ar15;
    [SerializeField] private Button? _ar308;

    public void SetUp(Ar15_or_308UIManager manager, Button ar15, Button ar308)
    {
        _manager = manager;
        _ar15 = ar15;
        _ar308 = ar308;
    }

    protected override void LateUpdate()
    {
        if (_manager is null) return;
        var ar15 = _manager.IsAr15Selected;
        if (_ar15 is not null) Skin.Light(_ar15, ar15);
        if (_ar308 is not null) Skin.Light(_ar308, !ar15);
    }
}
