using Game.Ui;
using Platform.UI;

namespace Content.Chooser;

/// <summary>Lights the family button of the family the chooser shows, so the player sees which one is picked.</summary>
public class FamilyButtonTint : MonoBehaviour
{
    [SerializeField] private Ar15_or_308UIManager? _manager;
    [SerializeField] private Image? _ar15;
    [SerializeField] private Image? _ar308;
    [SerializeField] private Color _selected;
    [SerializeField] private Color _idle;

    public void SetUp(Ar15_or_308UIManager manager, Image ar15, Image ar308, Color selected, Color idle)
    {
        _manager = manager;
        _ar15 = ar15;
        _ar308 = ar308;
        _selected = selected;
        _idle = idle;
    }

    protected override void LateUpdate()
    {
        if (_manager is null) return;
        var ar15 = _manager.IsAr15Selected;
        Paint(_ar15, ar15);
        Paint(_ar308, !ar15);
    }

    private void Paint(Image? button, bool selected)
    {
        if (button is null) return;
        button.color = selected ? _selected : _idle;
        if (button.GetComponentInChildren<Text>() is { } label) label.color = selected ? ChooserStyle.AccentInk : ChooserStyle.Ink;
    }
}
